using Rostera.Content.Battle;
using Rostera.Content.Hazards;

namespace Rostera.Content.FirstBattle;

/// The back room: the player comes in from the south door, Vesko waits at the north end.
///
/// How the fight runs:
/// - a few steps in, the first zone has Vesko say hello and leaves the second zone where the
///   player stands; stepping out of it, he talks again, pushes the player back and the opening
///   attack begins (a trap in front of him, a bone line, three sets of blasters), with the music;
/// - when the opening is over the trap goes down and he talks a third time;
/// - each cut he dodges, with a MISS, and talks; the talk switches the running pattern off and
///   the push back after it starts the next, in the script's fixed order;
/// - the talk after the thirteenth cut starts the last round where the player stands; the
///   fourteenth cut sends him running, and the win scene follows seven seconds later;
/// - walking back out of the south door pushes the player back in; Escape leaves for the menu.
public static class FirstBattleScene
{
    public const string SceneName = "FirstBattle";
    public const float ArenaSouth = -16, ArenaNorth = 16, DoorHalfWidth = 2, CorridorEnd = -26;
    public const float PushBackZ = -9;
    public static readonly Vector3 PlayerStart = new(0, 0.05f, -14);
    public static readonly Vector3 VeskoAt = new(0, 0, 11);
    public const float FirstZoneZ = -11.5f, EscapeZoneZ = -19;

    public static void Build(World world)
    {
        GameLayers.Name();
        var paint = Palette.Of(world);
        var sounds = FirstBattleSounds.Of(world);
        world.Sun(50, 25, 1.0f);
        Room(world, paint);

        Services.Place(world);
        Scenes.Menus.MenuUi.FrameRate(world);
        var rig = OlderPlayerRig.Build(world, PlayerStart, 0);
        var battle = BattleRig.Surround(world, rig.Body, rig.Camera, PlayerStart, 0);
        var music = battle.Audio.GetComponent<AudioSource>()!;
        music.loop = true;
        // After the game manager's own set-up, so this label is the one it keeps.
        battle.GameManager.sceneObject.AddComponent<LegacyGameManagerController>(_ => battle.GameManager.gameoverSceneLabel = FirstBattleGameOver.SceneName);

        var spot = world.Obj("PushBackSpot", new Vector3(0, 0.05f, PushBackZ));
        rig.Body.AddComponent<PushBackReceiver>(p => p.pushBackSpot = spot.transform);
        var knifeDamage = battle.KnifeVolume.GetComponent<LIRRADMGController>();
        battle.KnifeVolume.AddComponent<VeskoCutSender>(c => c.damage = knifeDamage);

        var (box, _) = TextBox(world, battle.Hud);
        var patterns = FirstBattlePatterns.Build(world, world.Obj("Attacks", Vector3.Zero));
        var boneKiller = BoneLines.Killer(world);
        var figure = BackRoomVesko.Build(world, VeskoAt);

        var vesko = figure.Root.AddComponent<VeskoController>(v =>
        {
            v.veskoAnim = figure.Model;
            v.veskoEvadePos = figure.EvadeMarker;
            v.lBlueEye = figure.Eye;
            v.evadeDelay = 0.3f;
            v.blinkSfx = sounds.Blink;
            v.missTexter = MissText(world);
        });
        var script = figure.Root.AddComponent<NarrativeProgressionController>(n =>
        {
            (n.firstDialogueStarts, n.firstDialogueEnds) = FirstBattleLines.First;
            (n.secondDialogueStarts, n.secondDialogueEnds) = FirstBattleLines.Second;
            (n.thirdDialogueStarts, n.thirdDialogueEnds) = FirstBattleLines.Third;
            n.hitDialogue = FirstBattleLines.FirstCut;
            n.firstAttack = patterns.First;
            n.secondAttack = patterns.Cycle[0];
            n.thirdAttack = patterns.Cycle[1];
            n.fourthAttack = patterns.Cycle[2];
            n.fifthAttack = patterns.Cycle[3];
            n.sixthAttack = patterns.Cycle[4];
            n.seventhAttack = patterns.Cycle[5];
            n.midBattleAttack = patterns.MidBattle;
            n.boneKiller = boneKiller.sceneObject;
            n.borvalis = sounds.Borvalis;
            n.theChoice = sounds.TheChoice;
            n.fennoTune = sounds.FennoTune;
        });
        figure.Root.AddComponent<LegacyDialogueController>(t =>
        {
            t.textDialogueFile = FirstBattleLines.Text;
            t.textBoxxer = box;
            t.maxVoiceCounter = 0.05f;
            t.veskoVoice = sounds.Voice;
        });

        // The opening's end takes its trap and its spent blaster sets, with their floor marks, away.
        var end = new EventList();
        foreach (var leftover in patterns.OpeningLeftovers) end.On(leftover, "SetActive", false);
        patterns.Opening.endTriggeredEvents = end.On(script, nameof(NarrativeProgressionController.EndFirstAttack));

        Zones(world, script);
    }

    /// The first zone says hello and leaves the second one on the player; stepping out of that
    /// one starts the fight. The escaping zone in the doorway is armed from then on.
    static void Zones(World world, NarrativeProgressionController script)
    {
        var escaping = world.Obj("EscapingZone", new Vector3(0, 0, EscapeZoneZ)).Zone(new Vector3(2 * DoorHalfWidth, 3, 2), new Vector3(0, 1.5f, 0));
        escaping.AddComponent<EscapingZoneController>();
        escaping.SetActive(false);

        var second = world.Obj("SecondDialogueTrigger", new Vector3(0, -40, 0)).Zone(new Vector3(2.4f, 3, 2.4f), new Vector3(0, 1.5f, 0));
        var secondTrigger = second.AddComponent<TriggerZoneController>();
        secondTrigger.triggerExitEventReceiver = new EventList()
            .On(secondTrigger, nameof(TriggerZoneController.DisableTrigger))
            .On(escaping, "SetActive", true)
            .On(script, nameof(NarrativeProgressionController.SecondDialogue));

        var first = world.Obj("FirstDialogueTrigger", new Vector3(0, 0, FirstZoneZ)).Zone(new Vector3(2 * FirstBattlePatterns.HalfWidth, 3, 1.5f), new Vector3(0, 1.5f, 0));
        first.AddComponent<FirstDialogueTriggerController>(f =>
        {
            f.m_secondDialogueTrigger = second;
            f.triggeredEvents = new EventList()
                .On(first, "SetActive", false)
                .On(script, nameof(NarrativeProgressionController.FirstDialogue));
        });
    }

    /// The typer's box over the HUD: its text is the object tagged "Typer".
    static (SceneObject box, Text text) TextBox(World world, SceneObject hud)
    {
        var box = world.Panel("TextBoxxer", hud, new Vector2(0.5f, 1f), new Vector2(900, 130), Ui.Shade, new Vector2(0, -105));
        var text = world.Label("TyperText", box, new Vector2(0.5f, 0.5f), new Vector2(860, 96), "", 30, TextAnchor.UpperLeft, new Vector2(0, 4));
        text.sceneObject.Tagged("Typer");
        world.Label("Hint", box, new Vector2(1f, 1f), new Vector2(300, 24), "any key or tap to go on", 16, TextAnchor.MiddleRight, new Vector2(-160, -14), new Color(0.7f, 0.7f, 0.8f));
        return (box, text);
    }

    static SceneObject MissText(World world)
    {
        var miss = world.CreateTemplate("MissText");
        world.Obj("Text", new Vector3(0, 3.1f, 0), miss).AddComponent<Visual>(v =>
        {
            v.shape = Shape.TextBillboard;
            v.text = "MISS";
            v.textHeight = 0.8f;
            v.material = world.Assets.Get("content/first-battle/miss", () => new Material("miss", new Color(1f, 0.3f, 0.3f), unlit: true));
            v.castShadow = false;
        });
        miss.AddComponent<MISSController>();
        return miss;
    }

    /// The room, the door to the south and the corridor behind it, and Vesko's corner.
    static void Room(World world, Palette paint)
    {
        float half = FirstBattlePatterns.HalfWidth, length = ArenaNorth - ArenaSouth, middle = (ArenaNorth + ArenaSouth) / 2;
        const float height = 5, thick = 1;
        world.Box("Floor", new(0, -0.5f, middle), new(2 * half, 1, length), paint.Floor);
        world.Box("WestWall", new(-half - thick / 2, height / 2, middle), new(thick, height, length), paint.Wall);
        world.Box("EastWall", new(half + thick / 2, height / 2, middle), new(thick, height, length), paint.Wall);
        world.Box("NorthWall", new(0, height / 2, ArenaNorth + thick / 2), new(2 * half + 2 * thick, height, thick), paint.Wall);
        float side = half - DoorHalfWidth;
        world.Box("SouthWallWest", new(-DoorHalfWidth - side / 2, height / 2, ArenaSouth - thick / 2), new(side, height, thick), paint.Wall);
        world.Box("SouthWallEast", new(DoorHalfWidth + side / 2, height / 2, ArenaSouth - thick / 2), new(side, height, thick), paint.Wall);
        world.Box("Lintel", new(0, height - 0.75f, ArenaSouth - thick / 2), new(2 * DoorHalfWidth, 1.5f, thick), paint.Wall);

        float corridor = ArenaSouth - CorridorEnd, corridorMiddle = (ArenaSouth + CorridorEnd) / 2;
        world.Box("CorridorFloor", new(0, -0.5f, corridorMiddle), new(2 * DoorHalfWidth, 1, corridor), paint.Stone);
        world.Box("CorridorWest", new(-DoorHalfWidth - thick / 2, 2, corridorMiddle), new(thick, 4, corridor), paint.Ledge);
        world.Box("CorridorEast", new(DoorHalfWidth + thick / 2, 2, corridorMiddle), new(thick, 4, corridor), paint.Ledge);
        world.Box("CorridorEnd", new(0, 2, CorridorEnd - thick / 2), new(2 * DoorHalfWidth, 4, thick), paint.Wall);
        world.Sign("Exit", "EXIT", new(0, 3.2f, CorridorEnd + 0.1f), 0.6f, paint.SignLit).Facing(0);

        world.Prop("Rug", Shape.Box, new(0, 0.01f, VeskoAt.Z + 1.5f), new(6, 0.02f, 4), paint.Red);
        world.Box("Armchair", new(5.5f, 0.45f, VeskoAt.Z + 2.5f), new(2, 0.9f, 2), paint.Platform);
        world.Box("ArmchairBack", new(5.5f, 1.2f, VeskoAt.Z + 3.4f), new(2, 1, 0.3f), paint.Platform);
        world.Sign("Title", "THE BACK ROOM", new(0, 4.2f, ArenaNorth - 0.1f), 0.8f, paint.SignText);
    }
}
