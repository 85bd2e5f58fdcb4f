/*
 * Assembles everything a battle scene needs around a player and wires the parts to each other.
 * Build places the shared services and a PlayerRig, then passes its body and camera to Surround,
 * which a scene with another player rig can call directly. Surround makes the knife, sounds, HUD,
 * dialogue box and game manager through private helpers, then links the components that need one
 * another. The order matters: later HUD children are drawn over earlier ones, the speaker plate
 * looks up a dialogue box that must already exist, and the hit flash gets its stats only after
 * they are made. Widgets report to their controllers through handlers bound by method name.
 */
using Rostera.Content.Authoring;
using Rostera.Content.Menus;
using Rostera.Content.Scenes.Menus;
using Rostera.Content.Sounds;

namespace Rostera.Content.Battle;

/// A voice the audio manager can sound while a speaker talks, and the font the dialogue box types its lines in.
public sealed record Voice(string Label, AudioClip Blip, float Interval = 0.07f, Font? Font = null);

/// What `BattleRig.Surround` puts around a player.
public sealed record BattleSurround(PlayerStats Stats, LIRRAController Knife, SceneObject KnifeVolume, GameManagerController GameManager,
    DialogueController Dialogue, AudioManagerController Audio, SceneObject Hud, SceneObject Fader, SceneObject ResetPoint,
    HitFlash Flash, ColourHint Hint);

/// Everything a battle scene needs around its arena: the player with life, karma and the
/// knife, the HUD with pause and options, the dialogue box, the audio cues, the game manager.
public sealed class BattleRig
{
    /// <summary>
    /// The scene class is written with its namespace because this constant has the same name and
    /// would hide it inside this class.
    /// </summary>
    public const string GameOverScene = Scenes.Menus.GameOverScene.SceneName;
    public const string CreditsScene = Scenes.Menus.CreditsScene.SceneName;
    /// <summary>
    /// Depth of the knife's damage volume in world units; it also decides how far ahead of the
    /// camera the volume is centred.
    /// </summary>
    public const float KnifeReach = 1.6f;

    public required PlayerRig Player { get; init; }
    public required PlayerStats Stats { get; init; }
    public required LIRRAController Knife { get; init; }
    public required SceneObject KnifeVolume { get; init; }
    public required GameManagerController GameManager { get; init; }
    public required DialogueController Dialogue { get; init; }
    public required AudioManagerController Audio { get; init; }
    public required SceneObject Hud { get; init; }
    public required SceneObject Fader { get; init; }
    public required SceneObject ResetPoint { get; init; }
    public required HitFlash Flash { get; init; }
    public required ColourHint Hint { get; init; }

    /// <summary>
    /// The position and facing are used twice: to place the player, and again in Surround for the
    /// reset point. Passing different values to the two would send a reset player somewhere other
    /// than the start.
    /// </summary>
    public static BattleRig Build(World world, Vector3 at, float facing, params Voice[] voices)
    {
        // Surround does not place the services or the frame rate object, so a scene that calls it
        // directly has to see to them itself.
        Services.Place(world);
        MenuUi.FrameRate(world);
        var player = PlayerRig.Build(world, at, facing);
        var s = Surround(world, player.Body, player.Camera, at, facing, voices);
        return new BattleRig
        {
            Player = player, Stats = s.Stats, Knife = s.Knife, KnifeVolume = s.KnifeVolume, GameManager = s.GameManager,
            Dialogue = s.Dialogue, Audio = s.Audio, Hud = s.Hud, Fader = s.Fader, ResetPoint = s.ResetPoint, Flash = s.Flash, Hint = s.Hint,
        };
    }

    /// The battle around a player another rig built (the older first-person rig): life, karma
    /// and the knife on its body and camera, the HUD, the dialogue box, the cues, the manager.
    public static BattleSurround Surround(World world, SceneObject body, SceneObject camera, Vector3 at, float facing, params Voice[] voices)
    {
        var sounds = BattleSounds.Of(world);
        // The holder is the damage component on the knife's volume; it is kept here because the
        // player's stats need it further down.
        var (knife, volume, holder) = ArmsAndKnife(world, body, camera, sounds);
        var audio = AudioCues(world, sounds, voices);
        var hud = world.Canvas("HUD", sortingOrder: 10);
        // First under the HUD, so the flash lies beneath every other widget.
        var flash = HitEdges(world, hud, body, camera);
        // One font serves the whole dialogue box: that of the first voice that has one. With no
        // voices, or none with a font, this is null and the label uses the default font.
        var dialogue = DialogueBox(world, hud, Array.Find(voices, v => v.Font is not null)?.Font);
        // Made at the world's root and not under the body, so it stays at the starting place while
        // the player moves away.
        var resetPoint = world.Obj("PlayerResetPoint", at).Facing(facing);
        // The camera component is looked up because the view options change its field of view; the
        // parameter accepts null if the camera object has none.
        var (gm, fader) = GameManagerWithHud(world, hud, resetPoint, camera.GetComponent<Camera>(), dialogue);

        var stats = body.AddComponent<PlayerStats>(s =>
        {
            s.m_LRRDMGCTRL = holder;
            s.timeBetweenKR = 0.25f;
        });
        // The flash had to be created before the other widgets to lie beneath them, when no stats
        // existed yet, so the link is made here. Leaving this out would leave the flash with no
        // stats to read.
        flash.stats = stats;
        // Has to come after the dialogue box is built, since the speaker plate is attached to it
        // by name.
        var hint = Readouts(world, hud, stats, dialogue);
        var tally = world.CreateObject("FightTally").AddComponent<Results.FightTally>(t =>
        {
            t.stats = stats;
            t.gameManager = gm;
        });
        var rushTime = world.Label("RushTime", hud, new Vector2(0.5f, 0f), new Vector2(360, 34), "", 26, TextAnchor.MiddleCenter, new Vector2(0, 34), new Color(1f, 0.85f, 0.4f));
        // The clock sits on the tally's own object and takes its figures from the tally, writing
        // to the empty label made above.
        tally.sceneObject.AddComponent<Results.RushClock>(c =>
        {
            c.tally = tally;
            c.label = rushTime;
        });

        // Riding: the feet's volume parents the player to a platform's "Platform" volume.
        world.Obj("PlatformRider", new Vector3(0, 0.1f, 0), body)
            .Zone(new Vector3(0.6f, 0.3f, 0.6f))
            .AddComponent<LirraPlatformAttacherController>(p => p.receivingObject = body);

        return new BattleSurround(stats, knife, volume, gm, dialogue, audio, hud, fader, resetPoint, flash, hint);
    }

    /// A strip along each edge of the screen, lit in the colour of a hit on the side it came from.
    static HitFlash HitEdges(World world, SceneObject hud, SceneObject body, SceneObject camera)
    {
        // A full-screen parent holds the four strips, so the flash stays a single layer at the
        // bottom of the HUD's drawing order.
        var edges = world.Cover("HitFlash", hud);
        // The strips must not catch the pointer, or touches near the screen's edges would land on
        // them.
        Image Edge(string name, Vector2 anchor, Vector2 size) => world.Rect(name, edges, anchor, size).AddComponent<Image>(i => i.raycastTarget = false);
        // Sizes follow the 1280×720 reference: the side strips run the full 720 down and the top
        // and bottom ones the full 1280 across, so they overlap in the corners.
        var left = Edge("Left", new Vector2(0, 0.5f), new Vector2(70, 720));
        var right = Edge("Right", new Vector2(1, 0.5f), new Vector2(70, 720));
        var top = Edge("Top", new Vector2(0.5f, 0), new Vector2(1280, 60));
        var bottom = Edge("Bottom", new Vector2(0.5f, 1), new Vector2(1280, 60));
        // The camera's transform is the view that a hit's side is judged against, so left and
        // right follow where the player looks. The stats are filled in later by Surround.
        return body.AddComponent<HitFlash>(f =>
        {
            f.view = camera.transform;
            f.left = left;
            f.right = right;
            f.top = top;
            f.bottom = bottom;
        });
    }

    /// What the HUD tells besides life: the cupcakes left, who is speaking, and the colour
    /// rule the first time each colour shows up.
    static ColourHint Readouts(World world, SceneObject hud, PlayerStats stats, DialogueController dialogue)
    {
        // Holds the three readout components on an object of its own, apart from the widgets they
        // write to.
        var readouts = world.CreateObject("BattleReadouts");
        var items = world.Label("ItemsLeft", hud, new Vector2(0.5f, 1f), new Vector2(220, 30), "", 22, TextAnchor.MiddleRight, new Vector2(-380, -40), new Color(1f, 0.85f, 0.9f));
        readouts.AddComponent<ItemCounter>(c =>
        {
            c.stats = stats;
            c.label = items;
        });

        // The plate is a child of the dialogue box, so it shows and hides with it, and the
        // negative y lifts it above the box's top edge. Renaming the box without changing this
        // lookup would make it fail on null.
        var plate = world.Panel("SpeakerPlate", hud.transform.Find("DialogueBox")!.sceneObject, new Vector2(0, 0), new Vector2(240, 40), Ui.Shade, new Vector2(16, -46));
        var name = world.Label("SpeakerName", plate, new Vector2(0.5f, 0.5f), new Vector2(220, 34), "", 24, TextAnchor.MiddleLeft, default, new Color(1f, 0.9f, 0.5f));
        readouts.AddComponent<SpeakerName>(n =>
        {
            n.dialogue = dialogue;
            n.label = name;
        });

        var panel = world.Panel("ColourHint", hud, new Vector2(0.5f, 0), new Vector2(900, 46), Ui.Shade, new Vector2(0, 132));
        var line = world.Label("ColourHintText", panel, new Vector2(0.5f, 0.5f), new Vector2(880, 40), "", 24);
        // Gets both the panel and its text line, so it can hide the backing as well as change the
        // words.
        return readouts.AddComponent<ColourHint>(h =>
        {
            h.label = line;
            h.panel = panel;
        });
    }

    /// First-person arms holding the knife; the swing animation sweeps it across the view.
    static (LIRRAController, SceneObject, LIRRADMGController) ArmsAndKnife(World world, SceneObject body, SceneObject camera, BattleSounds sounds)
    {
        var palette = Palette.Of(world);
        var arms = world.Obj("Arms", new Vector3(0.3f, -0.3f, 0.55f), camera);
        // Held point forward and a little up and inwards, so the blade reads as a knife and not a plank.
        var hold = world.Obj("Hold", Vector3.Zero, arms);
        // The resting tilt is on this inner object because the swing animates the rotation of the
        // arms above it. On the arms themselves the animation would overwrite it.
        hold.transform.localRotation = MathUtil.Euler(-14, -10, 0);
        world.Prop("Grip", Shape.Box, Vector3.Zero, new Vector3(0.045f, 0.05f, 0.13f), palette.Wall, hold);
        world.Prop("Guard", Shape.Box, new Vector3(0, 0, 0.07f), new Vector3(0.1f, 0.025f, 0.02f), palette.Stone, hold);
        world.Prop("Blade", Shape.Box, new Vector3(0, 0, 0.22f), new Vector3(0.014f, 0.045f, 0.28f), Steel(world), hold);
        // The empty path targets the arms object that carries the animator. The three curves are
        // x, y and z in degrees: x stays at 0 while y goes to -70 and z to 35. They peak at 0.12 s
        // and take the remaining 0.23 s to return, so the strike is quicker than the recovery.
        var swing = new AnimationClip("swing", 0.35f)
            .Track("", TrackProperty.LocalEulerAngles,
                AnimationCurve.Linear(0, 0, 0.35f, 0),
                new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.12f, -70), new Keyframe(0.35f, 0)),
                new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.12f, 35), new Keyframe(0.35f, 0)));
        // The Attack trigger leads to Swing with no source state named, and Swing goes back to
        // Idle by itself at its end.
        var animator = arms.AddComponent<Animator>(a => a.runtimeAnimatorController = new AnimatorController("arms")
            .Trigger("Attack")
            .State("Idle", new AnimationClip("idle", 1f, loop: true))
            .State("Swing", swing)
            .Transition(null, "Swing", AnimatorController.When("Attack"))
            .TransitionAtEnd("Swing", "Idle"));

        // The damage volume reaches a little ahead of the player; it opens only during a swing.
        var volume = world.Obj("KnifeDamage", new Vector3(0, 0, KnifeReach / 2 + 0.2f), camera).Tagged("LirraDMG");
        // The centre is 1.6 / 2 + 0.2 = 1 unit ahead, so a box 1.6 deep covers from 0.2 to 1.8
        // units in front of the camera. As a child of the camera it also tilts when the player
        // looks up or down.
        var collider = volume.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(1.2f, 1.4f, KnifeReach); });
        var holder = volume.AddComponent<LIRRADMGController>();
        // A source for the knife alone, so its volume can differ from the other sounds on the
        // body. It is handed over by reference below, since the body may carry further sources.
        var source = body.AddComponent<AudioSource>(s => s.volume = 0.7f);
        var knife = body.AddComponent<LIRRAController>(k =>
        {
            k.lirraAnim = animator;
            k.knifeDMG = collider;
            k.knifeSfxSource = source;
            k.knifeSfx = sounds.KnifeSwing;
        });
        return (knife, volume, holder);
    }

    /// <summary>
    /// Kept in the world's assets under this key, so repeated calls share one material.
    /// </summary>
    static Material Steel(World world) => world.Assets.Get("content/battle/steel", () => new Material("steel", new Color(0.8f, 0.83f, 0.88f), emission: new Color(0.1f, 0.1f, 0.12f)));

    static AudioManagerController AudioCues(World world, BattleSounds sounds, Voice[] voices)
    {
        var o = world.CreateObject("AudioManager").Tagged("AudioManager");
        // The first source plays a scene's music (the first battle finds it by that place);
        // cues and voices each have their own, so each is heard through its volume slider.
        o.AddComponent<AudioSource>(s => s.channel = AudioChannel.Music);
        // Stays on the default channel, unlike the music source before it and the voice source
        // after it. Adding a source ahead of the music one would change which is found first.
        var source = o.AddComponent<AudioSource>();
        var voiceSource = o.AddComponent<AudioSource>(s => s.channel = AudioChannel.Voice);
        // Pairs a label with an event that plays one clip on the cue source. The method is named
        // as text, so the compiler will not notice if PlayOneShot is renamed.
        AudioEventFieldsGroup Cue(string label, AudioClip clip) => new()
        {
            eventLabel = label,
            audioTriggeredEvents = new EventList().OnObject(source, "PlayOneShot", clip),
        };
        return o.AddComponent<AudioManagerController>(a =>
        {
            a.audioEvents.audioEventFields = new[]
            {
                Cue("PlayerDamaged", sounds.PlayerDamaged),
                Cue("PlayerDead", sounds.PlayerDead),
                Cue("GetItem", sounds.GetItem),
                Cue("BlasterAttack", sounds.BlasterAttack),
                Cue("EnemyDamaged", sounds.EnemyDamaged),
                Cue("PushBack", sounds.PushBack),
            };
            // One entry per voice, in the order given; with no voices the array is simply empty.
            // The interval is passed on unchanged, so a voice that leaves it out gets 0.07.
            a.characterVoices.characterVoiceFields = Array.ConvertAll(voices, v => new CharacterVoiceFieldsGroup
            {
                voiceLabel = v.Label,
                time2PlayVoice = v.Interval,
                voiceTriggeredEvents = new EventList().OnObject(voiceSource, "PlayOneShot", v.Blip),
            });
        });
    }

    static DialogueController DialogueBox(World world, SceneObject hud, Font? font)
    {
        var box = world.Panel("DialogueBox", hud, new Vector2(0.5f, 1f), new Vector2(900, 170), Ui.Shade, new Vector2(0, -120));
        // A null font is allowed here and makes the label use the default one.
        var text = world.Label("DialogueText", box, new Vector2(0.5f, 0.5f), new Vector2(860, 140), "", 28, TextAnchor.UpperLeft, font: font);
        world.Label("Hint", box, new Vector2(1f, 1f), new Vector2(260, 24), "tap or click to go on", 16, TextAnchor.MiddleRight, new Vector2(-140, -16), new Color(0.7f, 0.7f, 0.8f));
        // Hidden until there is something to say. The controller is put on a separate object
        // below, so hiding the box does not switch the controller off too.
        box.SetActive(false);
        return world.CreateObject("DialogueController").AddComponent<DialogueController>(d =>
        {
            d.dialogueBox = box;
            d.dialogueText = text;
        });
    }

    /// <summary>
    /// Builds the HUD's life display, item box, pause and options panels, then the manager and the
    /// view controllers that use them. The widgets come first because the controllers take them as
    /// references, and the click and change handlers come last because they need the controllers.
    /// </summary>
    static (GameManagerController, SceneObject) GameManagerWithHud(World world, SceneObject hud, SceneObject resetPoint, Camera? camera, DialogueController dialogue)
    {
        var topLeft = new Vector2(0, 0);
        // Made first, so they lie beneath the text they back; the high-contrast HUD shows them.
        var solid = new Color(0.02f, 0.02f, 0.03f, 0.95f);
        var backings = new[]
        {
            world.Panel("HudBackingTop", hud, topLeft, new Vector2(340, 84), solid, new Vector2(112, 24)),
            world.Panel("HudBackingBottom", hud, new Vector2(0.5f, 1f), new Vector2(820, 52), solid, new Vector2(0, -27)),
        };
        // Panels catch the pointer by default, so these plain backings have that turned off; they
        // also start hidden.
        foreach (var b in backings) { b.GetComponent<Image>()!.raycastTarget = false; b.SetActive(false); }
        var name = world.Label("CharacterName", hud, topLeft, new Vector2(200, 34), "", 28, TextAnchor.MiddleLeft, new Vector2(130, 40));
        world.Label("LevelCaption", hud, topLeft, new Vector2(50, 34), "LV", 22, TextAnchor.MiddleLeft, new Vector2(246, 41));
        var level = world.Label("CharacterLevel", hud, topLeft, new Vector2(120, 34), "", 28, TextAnchor.MiddleLeft, new Vector2(278, 40));
        var item = world.Label("EquippedItem", hud, topLeft, new Vector2(240, 28), "", 22, TextAnchor.MiddleLeft, new Vector2(150, 74));

        var bottom = new Vector2(0.5f, 1f);
        world.Label("HPCaption", hud, bottom, new Vector2(60, 30), "HP", 24, TextAnchor.MiddleRight, new Vector2(-200, -40));
        // The dark bar behind the life bars is always full, to show the whole length. The fill has
        // to be set here because Bar leaves it alone.
        world.Bar("BarBack", hud, bottom, new Vector2(300, 26), new Color(0.5f, 0.08f, 0.1f), new Vector2(0, -40)).fillAmount = 1;
        // The KR bar is drawn behind the HP bar: the magenta strip is life that karma will drain.
        var kr = world.Bar("KRBar", hud, bottom, new Vector2(300, 26), new Color(0.93f, 0.2f, 1f), new Vector2(0, -40));
        // Has the same place and size as the KR bar, so only the part of KR beyond HP is seen.
        // With HP at 0.6 and KR at 0.7, the strip runs from 180 to 210 of the 300 units.
        var hp = world.Bar("HPBar", hud, bottom, new Vector2(300, 26), new Color(1f, 0.9f, 0.15f), new Vector2(0, -40));
        var life = world.Label("LifeText", hud, bottom, new Vector2(160, 30), "", 24, TextAnchor.MiddleLeft, new Vector2(240, -40));

        // Kept from catching the pointer because it sits in the middle of the screen, over
        // whatever is touched there.
        var crosshair = world.Rect("Crosshair", hud, new Vector2(0.5f, 0.5f), new Vector2(28, 28)).AddComponent<Image>(i =>
        {
            i.sprite = new Sprite("crosshair", SpriteShape.Crosshair);
            i.raycastTarget = false;
        });

        // The box for item messages is separate from the dialogue box, and it belongs to the game
        // manager instead of the dialogue controller.
        var itemBox = world.Panel("ItemBox", hud, bottom, new Vector2(700, 80), Ui.Shade, new Vector2(0, -110));
        var itemText = world.Label("ItemText", itemBox, new Vector2(0.5f, 0.5f), new Vector2(660, 60), "", 26, TextAnchor.MiddleLeft);
        itemBox.SetActive(false);

        var pauseButton = world.Button("PauseButton", hud, new Vector2(1, 0), new Vector2(110, 44), "II", new Vector2(-70, 36));

        // Created after the life display and crosshair so that it covers them. It is filled while
        // active and hidden once complete.
        var pause = world.Cover("PausePanel", hud);
        pause.AddComponent<Image>(i => i.color = Ui.Shade);
        pause.AddComponent<Panel>();
        world.Label("Title", pause, new Vector2(0.5f, 0.3f), new Vector2(600, 80), "PAUSED", 56);
        var resume = world.Button("Resume", pause, new Vector2(0.5f, 0.5f), new Vector2(320, 60), "Resume");
        // The three buttons are 60 high and 80 apart, which leaves a gap of 20 between them.
        var toOptions = world.Button("Options", pause, new Vector2(0.5f, 0.5f), new Vector2(320, 60), "Options", new Vector2(0, 80));
        var quit = world.Button("QuitToMenu", pause, new Vector2(0.5f, 0.5f), new Vector2(320, 60), "Quit to menu", new Vector2(0, 160));
        pause.SetActive(false);

        var options = world.Cover("OptionsPanel", hud);
        options.AddComponent<Image>(i => i.color = Ui.Shade);
        options.AddComponent<Panel>();
        world.Label("Title", options, new Vector2(0.5f, 0.17f), new Vector2(600, 80), "OPTIONS", 56);
        // Two columns: the view on the left, the sound on the right.
        Vector2 Left(int row) => new(0.23f, 0.29f + row * 0.1f);
        // A row is a tenth of the height, 72 units at the reference size, which must hold a
        // 32-high slider and the caption above it. Row 3, for example, is anchored at 0.59.
        Vector2 Right(int row) => new(0.77f, 0.29f + row * 0.1f);
        var sliderSize = new Vector2(380, 32);
        // The range is in touch sensitivity units, the same scale on which the player rig starts
        // at 30, the middle of this slider.
        var sensitivity = world.Slider("CameraSensitivity", options, Left(0), sliderSize, "Camera sensitivity", 10, 50);
        var resolution = world.Slider("RenderScale", options, Left(1), sliderSize, "Render scale", 0.5f, 1f);
        var master = world.Slider("MasterVolume", options, Right(0), sliderSize, "Master volume", 0, 1);
        var music = world.Slider("MusicVolume", options, Right(1), sliderSize, "Music", 0, 1);
        var effects = world.Slider("EffectsVolume", options, Right(2), sliderSize, "Effects", 0, 1);
        var voices = world.Slider("VoiceVolume", options, Right(3), sliderSize, "Voices", 0, 1);
        // On the panel itself, holding the four sliders whose change events are bound to it just
        // below.
        var mix = options.AddComponent<SoundMixController>(m =>
        {
            m.masterSlider = master;
            m.musicSlider = music;
            m.effectsSlider = effects;
            m.voiceSlider = voices;
        });
        // Using nameof keeps these bindings in step with renames, though the handler is still
        // looked up by name, so its parameters must suit the event.
        master.onValueChanged.On(mix, nameof(SoundMixController.ChangeMasterVolume));
        music.onValueChanged.On(mix, nameof(SoundMixController.ChangeMusicVolume));
        effects.onValueChanged.On(mix, nameof(SoundMixController.ChangeEffectsVolume));
        voices.onValueChanged.On(mix, nameof(SoundMixController.ChangeVoiceVolume));
        // The limits come from PlayerOptions, so the slider and the stored option share one range.
        var fieldOfView = world.Slider("FieldOfView", options, Left(2), sliderSize, "Field of view", PlayerOptions.MinFieldOfView, PlayerOptions.MaxFieldOfView);
        var textSpeed = world.Dropdown("TextSpeed", options, Left(3), sliderSize, "Text speed", PlayerOptions.TextSpeeds);
        var invertLook = world.Toggle("InvertLook", options, Left(4), new Vector2(380, 34), "Invert vertical look");
        var marks = world.Toggle("HazardMarks", options, Right(4), new Vector2(380, 34), "Hazard marks (stripes: stand still)");
        var contrast = world.Toggle("HighContrastHud", options, Right(5), new Vector2(380, 34), "High-contrast HUD");
        var toControls = world.Button("Controls", options, Left(5), new Vector2(380, 44), "Controls");
        var back = world.Button("Back", options, new Vector2(0.5f, 0.9f), new Vector2(320, 60), "Back");
        // Built after the other option widgets because it has to cover them when open.
        var bindings = ControlsPanel(world, options);
        toControls.onClick.On(bindings, nameof(KeyBindingsController.OpenControls));
        // Hidden only after the controls panel inside it has been built and bound.
        options.SetActive(false);

        var fader = ScreenFader.Build(world, hud);

        // The manager lives on its own tagged object, outside the HUD, so it keeps running
        // whichever panels are hidden.
        var gm = world.CreateObject("GameManager").Tagged("GameManager").AddComponent<GameManagerController>(g =>
        {
            g.m_RenderSettingsAsset = world.App.RenderPipeline;
            g.persistenValuesSO = MenuAssets.PersistentValues(world);
            g.playerResetPostion = resetPoint.transform;
            g.cameraSensitivitySlider = sensitivity;
            g.m_RenderResolutionSlider = resolution;
            g.m_CharacterDisplayTextGUI = name;
            g.m_LevelDisplayTextGUI = level;
            g.m_ItemDisplayTextGUI = item;
            g.m_PlayerLifeTexter = life;
            g.m_HPBar = hp;
            g.m_KRBar = kr;
            // These lines go with the item box assigned below, not with the dialogue box.
            g.interactionLines_SO = ItemLines(world);
            g.m_DialogueTexter = itemText;
            g.m_DialogueBox = itemBox;
            g.crosshair = crosshair;
            // The crosshair's own sprite is kept as the default, so the manager can restore it
            // after showing the interactive one.
            g.defaultCrosshair = crosshair.sprite!;
            g.interactiveCrosshair = new Sprite("crosshair-interactive", SpriteShape.Circle);
            g.pausePanel = pause;
            g.optionsPanel = options;
            g.screenFader = fader;
            // Editions with a results screen show the fight's figures before the credits.
            g.creditsSceneLabel = world.Edition.Find(ResultsScene.SceneName) is not null ? ResultsScene.SceneName : CreditsScene;
            g.gameoverSceneLabel = GameOverScene;
        });

        // Shares the manager's object, so like the manager it is unaffected when the options panel
        // closes. It gets the dialogue controller because text speed is among its options.
        var view = gm.sceneObject.AddComponent<ViewOptionsController>(v =>
        {
            v.playerCamera = camera;
            v.dialogue = dialogue;
            v.fieldOfViewSlider = fieldOfView;
            v.textSpeedDropdown = textSpeed;
            v.invertLookToggle = invertLook;
            v.hazardMarksToggle = marks;
        });
        marks.onValueChanged.On(view, nameof(ViewOptionsController.ChangeHazardMarks));
        // Receives the backings made at the start, which are inactive until this controller shows
        // them.
        var highContrast = gm.sceneObject.AddComponent<HighContrastHudController>(c =>
        {
            c.hud = hud;
            c.backings = backings;
            c.highContrastToggle = contrast;
        });
        contrast.onValueChanged.On(highContrast, nameof(HighContrastHudController.ChangeHighContrast));
        fieldOfView.onValueChanged.On(view, nameof(ViewOptionsController.ChangeFieldOfView));
        textSpeed.onValueChanged.On(view, nameof(ViewOptionsController.ChangeTextSpeed));
        invertLook.onValueChanged.On(view, nameof(ViewOptionsController.ChangeInvertLook));

        // The pause button and Resume call the same toggle, so each relies on the manager's
        // current state to decide between pausing and resuming. Options and Back share the other
        // toggle in the same way.
        pauseButton.onClick.On(gm, nameof(GameManagerController.TogglePause));
        resume.onClick.On(gm, nameof(GameManagerController.TogglePause));
        toOptions.onClick.On(gm, nameof(GameManagerController.ToggleOptions));
        back.onClick.On(gm, nameof(GameManagerController.ToggleOptions));
        quit.onClick.On(gm, nameof(GameManagerController.QuitToMenu));
        sensitivity.onValueChanged.On(gm, nameof(GameManagerController.GetCameraSensitivity));
        resolution.onValueChanged.On(gm, nameof(GameManagerController.ChangeGameResolution));
        return (gm, fader);
    }

    /// Over the options: a button per action showing its keys and pad buttons; press one, then
    /// the new key or button. Escape or Back returns to the options.
    static KeyBindingsController ControlsPanel(World world, SceneObject options)
    {
        // A child of the options panel, so closing the options hides this too.
        var panel = world.Cover("ControlsPanel", options);
        // Fully opaque, unlike the shaded panels, because the option widgets stay active
        // underneath and would show through.
        panel.AddComponent<Image>(i => i.color = new Color(0.03f, 0.03f, 0.05f, 1f));
        var front = panel.AddComponent<Panel>();
        world.Label("Title", panel, new Vector2(0.5f, 0.08f), new Vector2(600, 60), "CONTROLS", 48);
        world.Label("Hint", panel, new Vector2(0.5f, 0.15f), new Vector2(900, 28),
            "Choose an action, then press its new key or pad button. A key another action had swaps over.", 20, color: new Color(0.8f, 0.8f, 0.9f));
        var actions = KeyBindings.Actions;
        // Both arrays run parallel to the actions: index i is the same action in the captions, the
        // rows and the argument passed on a click. Changing the order in one place only would
        // rebind the wrong action.
        var captions = new Text[actions.Length];
        var rows = new Button[actions.Length];
        for (int i = 0; i < actions.Length; i++)
        {
            // Rows are 0.068 of the height apart, about 49 units at 720, for buttons 42 high. The
            // tenth row is at 0.832; an eleventh would be at 0.9, the height of the buttons below,
            // so more than ten actions need a tighter layout.
            rows[i] = world.Button("Bind" + actions[i], panel, new Vector2(0.5f, 0.22f + i * 0.068f), new Vector2(860, 42), "", fontSize: 22);
            // The button is made with an empty caption, and its label is fetched by the name that
            // Button gives it, so the controller can write the current keys there.
            captions[i] = rows[i].sceneObject.transform.Find("Caption")!.sceneObject.GetComponent<Text>()!;
        }
        var reset = world.Button("ResetBindings", panel, new Vector2(0.5f, 0.9f), new Vector2(320, 56), "Reset to defaults", new Vector2(-180, 0));
        var back = world.Button("ControlsBack", panel, new Vector2(0.5f, 0.9f), new Vector2(320, 56), "Back", new Vector2(180, 0));
        // Assigned here because the panel component was added before its Back button existed.
        front.back = back;
        // Placed on the options object and not on the controls panel, which starts hidden and has
        // to be opened by this controller.
        var controller = options.AddComponent<KeyBindingsController>(c =>
        {
            c.controlsPanel = panel;
            c.captions = captions;
        });
        // The row's index goes along as the argument, so one handler serves all rows and knows
        // which action was chosen.
        for (int i = 0; i < rows.Length; i++) rows[i].onClick.On(controller, nameof(KeyBindingsController.Choose), i);
        reset.onClick.On(controller, nameof(KeyBindingsController.ResetToDefaults));
        back.onClick.On(controller, nameof(KeyBindingsController.CloseControls));
        // Starts closed; the Controls button in the options opens it through the returned
        // controller.
        panel.SetActive(false);
        return controller;
    }

    /// Line 0 is unused; lines 1 to 4 are what the item box says.
    static DIALOGUELINES_SO ItemLines(World world) => world.Assets.Get("content/item-lines", () => new DIALOGUELINES_SO
    {
        characterLabel = "Items",
        dialogueLines = new[]
        {
            "",
            "* You eat a cupcake. It tastes like a birthday.",
            "* You eat a cupcake. Sprinkles everywhere.",
            "* You eat a cupcake. You feel ready.",
            "* Your pockets are empty. No cupcakes left.",
        },
    });
}
