using Rostera.Content.Battle;
using Rostera.Content.Hazards;
using Rostera.Content.Scenes.Tollan;

namespace Rostera.Content;

/// Tollan's kitchen: a long tiled hall the player enters from the south, Tollan in his tall hat
/// at the north end, and between them the floor his patterns run over.
///
/// How the fight runs:
/// - the mat at the door is his greeting; its end frees the player to walk up to him over
///   the still floor;
/// - the mat before him is his second talk, whose end keeps the player held: the pasta comes
///   out, throws the player back to the push spot (the first pattern starts) and the pasta
///   talk holds the player there until it is closed;
/// - each cut costs him the knife's damage, stops the pattern, lights his eyes and plays his
///   hurt clip, whose pasta throws the player back to the push spot into the next pattern;
/// - the cut that leaves him at his critical floor defeats him: his defeat talk opens a second
///   later, and closing it fades the kitchen out to the credits.
public static class TollanBattle
{
    public const string SceneName = "TollanBattle";
    public const string VoiceLabel = "Tollan";
    /// 680 life and a floor of 230: fourteen cuts at 30 leave 260, the fifteenth defeats him.
    public const int KnifeDamage = 30;

    public const float HallStart = -24, HallEnd = 36;
    public static readonly Vector3 PlayerStart = new(0, 0.05f, -20);
    public static readonly Vector3 TollanAt = new(0, 0, 27);
    public static readonly Vector3 PushPoint = new(0, 0.05f, -9);
    /// He greets the player at the door and talks again when the player stands before him,
    /// where the pasta reaches.
    public const float GreetingZ = -12, SecondMeetingZ = 23;

    public static void Build(World world)
    {
        GameLayers.Name();
        world.Sun(50, 20, 1.1f);
        Kitchen(world);

        var rig = BattleRig.Build(world, PlayerStart, 0, new Voice(VoiceLabel, TollanLines.Voice(world), 0.075f, TollanLines.Font));
        rig.Stats.m_LIRRADMGVAL = KnifeDamage;

        var figure = TollanFigure.Build(world, TollanAt, 180);
        var attacks = world.Obj("TollanAttacks", Vector3.Zero);
        var patterns = TollanPatterns.Build(world, attacks, TollanAt.Z);
        // The first pass plays the five in order; after it the noodle lanes, the warm-up, stay away.
        attacks.AddComponent<VeskoAttacksController>(a =>
        {
            a.m_BossAttack = patterns;
            a.m_StartAtAttack = 1;
        });
        var boneKiller = BoneLines.Killer(world);
        var pushPositioner = world.Obj("PlayerPushPositioner", PushPoint).Facing(0);

        // His voice shares his object, so the box's messages reach both; it listens for a tag
        // nothing carries, so only his controller counts the knife.
        var lines = TollanLines.Asset(world);
        var voice = figure.Root.AddComponent<UberBossPawnTemplate>(u =>
        {
            u.CSSO = Stats();
            u.evadeFields.playerDamageLabel = "TollanVoice";
            u.voiceLabel = VoiceLabel;
            u.dial_SO = lines;
            u.narrativeRoot = TollanLines.Tree(lines);
        });
        voice.firstInteractionTriggeredEvents = new EventList().On(voice, nameof(UberBossPawnTemplate.DoDialogue));

        var tollan = figure.Root.AddComponent<TollanController>(t =>
        {
            t.m_TollanLEye = figure.LeftEye;
            t.m_TollanREye = figure.RightEye;
            t.m_Spaghettore = figure.Pasta;
            t.m_TollanAttacksManager = attacks;
            t.headupsDisplayer = figure.Display;
            t.m_PlayerPushPositioner = pushPositioner;
        });

        // The pasta's lash sounds the push, and clears the lines of the pattern just stopped.
        figure.Cues.animLabeledEvents = new[]
        {
            new AnimatedEntityController.LabeledEventGroup
            {
                label = TollanFigure.PushCue,
                triggeredEvents = new EventList()
                    .On(rig.Audio, nameof(AudioManagerController.TriggerAudioEvent), "PushBack")
                    .On(boneKiller, "BoneKill"),
            },
        };

        MeetingMat(world, "GreetingMat", GreetingZ, tollan.sceneObject);
        MeetingMat(world, "SecondMeetingMat", SecondMeetingZ, tollan.sceneObject);
    }

    /// His life for the voice's own first frame, the same as his controller's, so the shared
    /// display maximum stays his whatever order the two start in.
    static CHARACTERSTATS_SO Stats() => new()
    {
        NAME = "Tollan",
        MAXLIFEVALUE = TollanController.m_MaxLife,
        CRITICALLIFEVALUE = 230,
    };

    /// A doormat across the hall that tells Tollan, once, that the player has arrived.
    static void MeetingMat(World world, string name, float z, SceneObject tollan)
    {
        var mat = world.Assets.Get("content/tollan/mat", () => new Material("tollan-mat", new Color(0.45f, 0.2f, 0.12f)));
        world.Prop(name + "Rug", Shape.Box, new Vector3(0, 0.01f, z), new Vector3(2 * TollanPatterns.HalfWidth - 2, 0.02f, 1.6f), mat);
        world.Obj(name, new Vector3(0, 0, z)).Zone(new Vector3(2 * TollanPatterns.HalfWidth, 3, 1.5f), new Vector3(0, 1.5f, 0))
            .AddComponent<PlayerMetTriggerController>(p => p.m_ReceivingNPC = tollan);
    }

    sealed class Look
    {
        public readonly Material Tiles = new("kitchen-tiles", new Color(0.42f, 0.36f, 0.3f));
        public readonly Material Field = new("kitchen-field", new Color(0.3f, 0.27f, 0.25f));
        public readonly Material Wall = new("kitchen-wall", new Color(0.55f, 0.42f, 0.3f));
        public readonly Material Trim = new("kitchen-trim", new Color(0.25f, 0.32f, 0.3f));
        public readonly Material Stove = new("kitchen-stove", new Color(0.2f, 0.2f, 0.23f));
        public readonly Material Flame = new("kitchen-flame", new Color(1f, 0.6f, 0.2f), emission: new Color(0.9f, 0.4f, 0.05f), unlit: true);
        public readonly Material Copper = new("kitchen-copper", new Color(0.8f, 0.45f, 0.25f), emission: new Color(0.1f, 0.05f, 0f));
        public readonly Material Sign = new("kitchen-sign", new Color(1f, 0.85f, 0.55f), unlit: true);
    }

    /// The hall: tiles to the field's edge, a darker floor under the patterns, warm walls with
    /// stoves and hanging pots along them, and his name over his end.
    static void Kitchen(World world)
    {
        var look = world.Assets.Get("content/tollan/kitchen", () => new Look());
        float halfWidth = TollanPatterns.HalfWidth, length = HallEnd - HallStart, middle = (HallEnd + HallStart) / 2;
        const float height = 7, thick = 1;
        world.Box("Floor", new(0, -0.5f, middle), new(2 * halfWidth, 1, length), look.Tiles);
        float fieldStart = TollanPatterns.LaneZ[0] - 2, fieldEnd = TollanPatterns.LaneZ[^1] + 2;
        world.Prop("FieldFloor", Shape.Box, new(0, 0.005f, (fieldStart + fieldEnd) / 2), new(2 * halfWidth, 0.01f, fieldEnd - fieldStart), look.Field);
        world.Box("WestWall", new(-halfWidth - thick / 2, height / 2, middle), new(thick, height, length), look.Wall);
        world.Box("EastWall", new(halfWidth + thick / 2, height / 2, middle), new(thick, height, length), look.Wall);
        world.Box("SouthWall", new(0, height / 2, HallStart - thick / 2), new(2 * halfWidth + 2 * thick, height, thick), look.Wall);
        world.Box("NorthWall", new(0, height / 2, HallEnd + thick / 2), new(2 * halfWidth + 2 * thick, height, thick), look.Wall);
        world.Prop("WestTrim", Shape.Box, new(-halfWidth + 0.05f, 1.2f, middle), new(0.1f, 0.3f, length), look.Trim);
        world.Prop("EastTrim", Shape.Box, new(halfWidth - 0.05f, 1.2f, middle), new(0.1f, 0.3f, length), look.Trim);

        // Stoves along both walls before the field, out of the patterns' way.
        for (int i = 0; i < 3; i++)
            foreach (float side in new[] { -1f, 1f })
            {
                float z = -20 + i * 6;
                var stove = world.Box($"Stove{(side < 0 ? "W" : "E")}{i + 1}", new(side * (halfWidth - 0.8f), 0.5f, z), new(1.4f, 1, 2.2f), look.Stove);
                world.Prop("Flame", Shape.Cone, new(0, 0.65f, 0), new(0.5f, 0.35f, 0.5f), look.Flame, stove);
                world.Prop("Pot", Shape.Cylinder, new(0, 1.05f, 0), new(0.9f, 0.6f, 0.9f), look.Copper, stove);
            }
        // His worktop behind him, with the pot he never stops stirring.
        world.Box("Worktop", new(0, 0.5f, TollanAt.Z + 5.5f), new(12, 1, 1.6f), look.Stove);
        world.Prop("GreatPot", Shape.Cylinder, new(-3.5f, 1.6f, TollanAt.Z + 5.5f), new(2f, 1.2f, 2f), look.Copper);
        // Over the door, behind the player: floating text is drawn over everything, so it
        // must never hang behind him.
        world.Sign("Title", "TOLLAN'S KITCHEN", new(0, 5.4f, HallStart + 0.1f), 0.9f, look.Sign);
        world.Sign("Motto", "EVERYONE EATS", new(0, 4.5f, HallStart + 0.1f), 0.45f, look.Sign);
    }
}
