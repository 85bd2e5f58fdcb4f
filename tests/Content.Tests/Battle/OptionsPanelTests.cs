/*
 * Drives the pause menu's options by touch and key and checks that each setting reaches what it
 * controls: sound, camera, dialogue, HUD colours or key bindings. Fight builds a world with the
 * battle rig and a test voice, OpenOptions pauses and opens the panel, and Resume leaves it again.
 * Tests that need the game running call Resume first, since the panel is used while timeScale is
 * 0. Tap and Press each take two steps, one for down and one for up.
 */
using System.Numerics;
using Rostera.Content.Authoring;
using Rostera.Content.Battle;
using Rostera.Content.Menus;
using Rostera.Content.Hazards;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Content.Tests.Battle;

/// The fight's options panel, used as a player does: pause, Options, move a slider.
public class OptionsPanelTests
{
    const float Dt = 1f / 60f;

    /// Writes down the volume each sound starts at.
    sealed class StartedSounds : IAudioBackend
    {
        public readonly List<(string clip, float volume)> started = new();
        int next = 1;
        /// <summary>
        /// Notes the sound and hands out a new voice number, counting from 1, so no two sounds
        /// share one.
        /// </summary>
        public int Play(AudioClip clip, float volume, float pitch, bool loop) { started.Add((clip.name, volume)); return next++; }
        public void Stop(int voice) { }
        public void SetVolume(int voice, float volume) { }
        /// <summary>
        /// Sounds count as finished at once, so a test need not wait for one to end.
        /// </summary>
        public bool IsPlaying(int voice) => false;
        public void SetListenerVolume(float volume) { }
        public void Update(float unscaledDelta) { }
        public void Shutdown() { }
    }

    /// <summary>
    /// The rig handed out belongs to the first load of the scene. After another LoadSceneNow it
    /// still points at the old objects, so a test that reloads has to look things up again, for
    /// instance through PlayerCameraLook.Instance.
    /// </summary>
    static World Fight(out BattleRig rig, out Voice voice)
    {
        BattleRig? built = null;
        var blip = new AudioClip("test-blip", new float[100]);
        voice = new Voice("Tester", blip);
        // A lambda cannot capture an out parameter, so the scene callback uses this local copy.
        var v = voice;
        var edition = new Edition("test", new[]
        {
            new SceneDefinition(0, "Bed", w =>
            {
                w.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), Palette.Of(w).Floor);
                built = BattleRig.Build(w, new Vector3(0, 0.05f, 0), 0, v);
            }),
        });
        var world = new World(edition, 3);
        world.LoadSceneNow(0);
        world.StepSeconds(0.3f);
        rig = built!;
        return world;
    }

    /// <summary>
    /// towardsRight is the share of the widget's width at which the finger lands: on a slider 0 is
    /// the lowest value and 1 the highest. With x 100 and width 200, 0.5 touches at x 200.
    /// </summary>
    static void Tap(World w, string widget, float towardsRight = 0.5f)
    {
        var r = w.Ui.RectOf(w.FindByName(widget)!);
        w.Input.Device.TouchDown(0, InputDevice.FromTopLeft(new Vector2(r.x + r.width * towardsRight, r.y + r.height / 2), w.App.screenHeight));
        w.Step(Dt);
        w.Input.Device.TouchUp(0);
        w.Step(Dt);
    }

    static void OpenOptions(World w)
    {
        w.Input.Device.Press(Key.Escape);
        w.Step(Dt);
        w.Input.Device.Release(Key.Escape);
        w.Step(Dt);
        Tap(w, "Options");
        // Fails here if the panel did not open, rather than later at some slider that cannot be
        // reached.
        Assert.True(w.FindByName("OptionsPanel")!.activeInHierarchy);
    }

    [Fact]
    public void The_volume_sliders_reach_the_sounds_a_fight_plays()
    {
        using var w = Fight(out var rig, out var voice);
        var backend = new StartedSounds();
        // Swapped in before the cues are triggered, so that their starting volumes are written
        // down.
        w.Audio.Backend = backend;
        OpenOptions(w);
        Tap(w, "MasterVolume", towardsRight: 0.5f);
        Tap(w, "EffectsVolume", towardsRight: 0f);
        Tap(w, "VoiceVolume", towardsRight: 1f);
        Assert.Equal(0.5f, w.Audio.MasterVolume, 2);

        var cues = AudioManagerController.Instance!;
        cues.TriggerAudioEvent("PlayerDamaged");
        cues.StartVoiceTalking(voice.Label);
        w.Step(Dt);
        w.Step(Dt);
        var hurt = backend.started.First(s => s.clip != voice.Blip.name);
        var blip = backend.started.First(s => s.clip == voice.Blip.name);
        Assert.Equal(0f, hurt.volume);
        // Master times channel: 0.5 * 1 for the voice gives 0.5, while 0.5 * 0 for the effects
        // gives the 0 above.
        Assert.Equal(0.5f, blip.volume, 2);
    }

    [Fact]
    public void The_panel_opens_on_the_mix_the_player_already_has()
    {
        using var w = Fight(out _, out _);
        w.Audio.MasterVolume = 0.25f;
        w.Audio.SetChannelVolume(AudioChannel.Music, 0.75f);
        OpenOptions(w);
        Assert.Equal(0.25f, w.FindByName("MasterVolume")!.GetComponent<Slider>()!.value);
        Assert.Equal(0.75f, w.FindByName("MusicVolume")!.GetComponent<Slider>()!.value);
        // Opening the panel must not write a value of its own back into the mix.
        Assert.Equal(0.25f, w.Audio.MasterVolume);
    }

    /// <summary>
    /// Back leaves the options and Escape then ends the pause; the check on timeScale guards the
    /// callers, which go on to measure movement or typing.
    /// </summary>
    static void Resume(World w)
    {
        Tap(w, "Back");
        w.Input.Device.Press(Key.Escape);
        w.Step(Dt);
        w.Input.Device.Release(Key.Escape);
        w.Step(Dt);
        Assert.Equal(1, w.Time.timeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Invert_vertical_look_turns_the_view_down_when_the_stick_goes_up(bool invert)
    {
        using var w = Fight(out _, out _);
        OpenOptions(w);
        if (invert) Tap(w, "InvertLook");
        Resume(w);
        w.Input.Device.SetAxis(Rostera.Engine.Input.LookYAxis, 1);
        w.StepSeconds(0.2f);
        // The axis keeps its value until it is set again, so it is put back to 0 before the view
        // is read.
        w.Input.Device.SetAxis(Rostera.Engine.Input.LookYAxis, 0);
        float up = PlayerCameraLook.Instance!.transform.forward.Y;
        // The margin of 0.05 on both sides makes a view that did not move fail in either case.
        Assert.True(invert ? up < -0.05f : up > 0.05f, $"forward.Y {up}");
    }

    [Fact]
    public void The_field_of_view_slider_widens_the_players_camera_and_the_next_fight_starts_with_it()
    {
        using var w = Fight(out _, out _);
        var camera = PlayerCameraLook.Instance!.sceneObject.GetComponent<Camera>()!;
        Assert.Equal(PlayerOptions.DefaultFieldOfView, camera.fieldOfView);
        OpenOptions(w);
        Tap(w, "FieldOfView", towardsRight: 1f);
        Assert.Equal(PlayerOptions.MaxFieldOfView, camera.fieldOfView, 1);

        // Loading the scene again builds a new camera, so the wide view can only come from a
        // setting that outlives the scene.
        w.LoadSceneNow(0);
        w.Step(Dt);
        Assert.Equal(PlayerOptions.MaxFieldOfView, PlayerCameraLook.Instance!.sceneObject.GetComponent<Camera>()!.fieldOfView, 1);
    }

    // Frames per character at 60 frames a second: the box types at most one a frame and drops
    // the surplus, so 0.08 s, the own 0.04 s and 0.02 s take 5, 3 and 2 frames.
    [Theory]
    [InlineData(0, 5f)]
    [InlineData(1, 3f)]
    [InlineData(2, 2f)]
    public void The_text_speed_sets_the_frames_each_character_takes(int speed, float framesPerCharacter)
    {
        using var w = Fight(out _, out _);
        OpenOptions(w);
        var list = w.FindByName("TextSpeed")!.GetComponent<Dropdown>()!;
        list.value = speed;
        Resume(w);
        const string line = "A line of forty characters to be typed.";
        var box = DialogueController.Instance!;
        box.DialogueStart(w.CreateObject("Speaker"), line, false);
        int frames = 0;
        // The slowest speed needs about 5 * 39 = 195 frames. The limit of 1000 turns text that
        // never completes into a failed comparison instead of an endless loop.
        while (box.dialogueText!.text.Length < line.Length && frames < 1000) { w.Step(Dt); frames++; }
        // Compared to one decimal, which leaves room for a stray frame: 118 frames for 39
        // characters give 3.03 and still pass as 3.
        Assert.Equal(framesPerCharacter, frames / (float)line.Length, 1);
    }

    [Fact]
    public void The_high_contrast_hud_backs_the_text_and_makes_boxes_solid_and_off_gives_the_colours_back()
    {
        using var w = Fight(out _, out _);
        var itemBox = w.FindByName("ItemBox")!.GetComponent<Image>()!;
        var caption = w.FindByName("HPCaption")!.GetComponent<Text>()!;
        // Taken before the switch is touched, as the reference for the colours that must come
        // back.
        var (box, ink) = (itemBox.color, caption.color);
        OpenOptions(w);
        Tap(w, "HighContrastHud");
        Assert.True(w.FindByName("HudBackingBottom")!.activeSelf);
        Assert.Equal(1f, itemBox.color.a);
        Assert.Equal(Color.white, caption.color);

        Tap(w, "HighContrastHud");
        Assert.False(w.FindByName("HudBackingBottom")!.activeSelf);
        Assert.Equal(box, itemBox.color);
        Assert.Equal(ink, caption.color);
    }

    static void Press(World w, Key k)
    {
        w.Input.Device.Press(k);
        w.Step(Dt);
        w.Input.Device.Release(k);
        w.Step(Dt);
    }

    /// <summary>
    /// Returns the gain along Z, which is forward for a player built with a turn of 0. The key is
    /// released and one more step run so that it does not carry over into the next measurement.
    /// </summary>
    static float WalkedForward(World w, BattleRig rig, Key k)
    {
        float z = rig.Player.Body.transform.position.Z;
        w.Input.Device.Press(k);
        w.StepSeconds(0.5f);
        w.Input.Device.Release(k);
        w.Step(Dt);
        return rig.Player.Body.transform.position.Z - z;
    }

    static string Caption(World w, string row) => w.FindByName(row)!.transform.Find("Caption")!.sceneObject.GetComponent<Text>()!.text;

    [Fact]
    public void A_walk_rebound_on_the_controls_list_moves_the_player_and_the_old_key_no_longer_does()
    {
        using var w = Fight(out var rig, out _);
        OpenOptions(w);
        Tap(w, "Controls");
        Assert.StartsWith("Walk forward:  W, Up", Caption(w, "BindWalkForward"));
        Tap(w, "BindWalkForward");
        Assert.Contains("press a key", Caption(w, "BindWalkForward"));
        Press(w, Key.I);
        // A capture replaces the first key of the action and leaves the second, here Up, in place.
        Assert.StartsWith("Walk forward:  I, Up", Caption(w, "BindWalkForward"));
        Tap(w, "ControlsBack");
        Resume(w);
        Assert.True(WalkedForward(w, rig, Key.I) > 0.5f);
        Assert.Equal(0, WalkedForward(w, rig, Key.W), 2);
    }

    [Fact]
    public void Escape_gives_up_a_capture_then_backs_out_of_the_list_and_reset_brings_the_defaults_back()
    {
        using var w = Fight(out _, out _);
        OpenOptions(w);
        Tap(w, "Controls");
        Tap(w, "BindJump");
        // W already belongs to walking forward, so the two actions trade keys: Jump gets W and
        // Walk forward gets Space.
        Press(w, Key.W);
        Assert.StartsWith("Jump:  W", Caption(w, "BindJump"));
        Assert.StartsWith("Walk forward:  Space, Up", Caption(w, "BindWalkForward"));

        Tap(w, "BindCut");
        Press(w, Key.Escape);
        Assert.True(w.FindByName("ControlsPanel")!.activeInHierarchy);   // only the capture ended
        Assert.StartsWith("Cut:  Left click, J", Caption(w, "BindCut"));

        Tap(w, "ResetBindings");
        Assert.True(w.Input.bindings.SameAs(new KeyBindings()));
        // With no capture running, the same key now closes the list, one level only: the options
        // stay open and the game stays paused.
        Press(w, Key.Escape);
        Assert.False(w.FindByName("ControlsPanel")!.activeInHierarchy);
        Assert.True(w.FindByName("OptionsPanel")!.activeInHierarchy);
        Assert.Equal(0, w.Time.timeScale);
    }

    [Fact]
    public void The_enter_that_picks_an_action_from_the_keyboard_is_not_taken_as_its_new_key()
    {
        using var w = Fight(out _, out _);
        OpenOptions(w);
        Tap(w, "Controls");
        Assert.Same(w.FindByName("BindWalkForward")!.GetComponent<Button>(), w.Ui.Focused);
        Press(w, Key.Enter);
        // Press has run both the down and the up step of Enter, so a capture still waiting here
        // shows that neither was taken as the new key.
        Assert.Equal(PlayerAction.WalkForward, w.Input.capturing);
        Press(w, Key.K);
        Assert.Equal(new[] { Key.K, Key.UpArrow }, w.Input.bindings.Keys(PlayerAction.WalkForward));
        Assert.True(w.FindByName("ControlsPanel")!.activeInHierarchy);
    }
}
