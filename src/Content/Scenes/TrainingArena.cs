using Rostera.Content.Battle;

namespace Rostera.Content;

/// The battle test bed: the battle rig in a walled arena with one station per rule, each under
/// a sign. From the start, looking north: a row of hazard tiles (white, blue, orange, karma)
/// and the teleporter pad; behind them the talking guide and the knife dummy; west the crouch
/// tunnel and the ad corner; east the steps up to the ledge, where the teleporter lands; north
/// the shuttle platform to ride.
public static class TrainingArena
{
    public const string SceneName = "TrainingArena";
    public const float HalfSize = 20;
    public static readonly Vector3 PlayerStart = new(0, 0.05f, -18);
    public const string GuideVoice = "Guide";

    /// The hazard row, along z = HazardRowZ.
    public const float HazardRowZ = -8;
    public static readonly Vector3 WhiteHazard = new(-12, 0, HazardRowZ);
    public static readonly Vector3 BlueHazard = new(-8, 0, HazardRowZ);
    public static readonly Vector3 OrangeHazard = new(-4, 0, HazardRowZ);
    public static readonly Vector3 KarmaHazard = new(4, 0, HazardRowZ);
    public static readonly Vector3 Teleporter = new(9, 0, HazardRowZ);
    public static readonly Vector3 TeleportGoal = new(12, 1.55f, 2);
    public static readonly Vector3 Guide = new(-3, 0, 6);
    public static readonly Vector3 Dummy = new(3, 0, 6);
    /// The middle of the three ad pads; the banner pad is 3 west of it, the rewarded pad 3 east.
    public static readonly Vector3 AdPads = new(-15, 0, 10);
    public static readonly Vector3 PlatformFrom = new(-7, 0.125f, 13);
    public static readonly Vector3 PlatformTo = new(7, 0.125f, 13);

    /// The guide's lines, one block each.
    public static readonly string[] GuideLines =
    {
        "Oh! A visitor. Welcome to the test bed, Lirra. I am the guide. Mostly I am a sign.",
        "The tiles behind you bite by colour. White bites whenever you touch it. Blue bites only while you walk. Orange bites only while you stand still.",
        "The tile with the magenta rim gives karma. Your life turns magenta and drains, one point at a time, down to 1. Never lower. A karma hit at 1 is another story.",
        "Hungry? Press E for a cupcake. Click or press J to cut the dummy. The pad by the stairs takes you up to the ledge, and the platform up north gives free rides.",
        "That is everything I know. Come back any time. I will be here. Signs rarely leave.",
    };

    public static void Build(World world)
    {
        GameLayers.Name();
        var paint = Palette.Of(world);
        var bed = BedPaint.Of(world);

        world.Sun(50, 30);

        // The floor's top is y = 0; everything below stands on it.
        world.Box("Floor", new(0, -0.5f, 0), new(2 * HalfSize, 1, 2 * HalfSize), paint.Floor);
        world.WallRing("Walls", Vector3.Zero, HalfSize, height: 3, thickness: 1, paint.Wall);

        // East: six steps of a quarter unit (under the mover's step height) up to a ledge at 1.5.
        world.Stairs("Steps", new(10, 0, -6), count: 6, rise: 0.25f, run: 0.8f, width: 4, paint.Stone);
        world.Box("Ledge", new(10, 0.75f, 1.8f), new(8, 1.5f, 6), paint.Ledge);
        world.Prop("Beacon", Shape.Sphere, new(10, 2.1f, 3.5f), new(0.6f, 0.6f, 0.6f), paint.Glow);

        // West: a tunnel whose roof is lower than a standing player and higher than a crouching one.
        var tunnel = world.Obj("CrouchTunnel", new(-10, 0, 0));
        world.Box("LeftSide", new(-2.25f, 0.75f, 0), new(0.5f, 1.5f, 8), paint.Wall, tunnel);
        world.Box("RightSide", new(2.25f, 0.75f, 0), new(0.5f, 1.5f, 8), paint.Wall, tunnel);
        world.Box("LowCeiling", new(0, 1.5f + 0.25f, 0), new(5, 0.5f, 8), paint.Ceiling, tunnel, GameLayers.Ceiling);
        world.Sign("CrouchSign", "CROUCH (C)", new(0, 2.6f, -4.2f), 0.5f, paint.SignText, tunnel);

        HazardRow(world, bed);
        TeleporterStation(world, bed);
        world.Sign("HealSign", "CUPCAKE: PRESS E", new(0, 3.5f, HazardRowZ), 0.4f, paint.SignText);
        world.Sign("HealHint", "heals you up to full, six in your pocket", new(0, 2.95f, HazardRowZ), 0.22f, bed.Hint);
        GuideStation(world, bed);
        DummyStation(world, bed);
        AdCorner(world, bed);
        ShuttlePlatform(world, paint, bed);

        // Landmarks to steer by.
        world.CornerPillars("CornerPillars", HalfSize - 1.5f, height: 6, paint.Red, paint.Green, paint.Blue, paint.Yellow);
        world.Sign("Title", "BATTLE TEST BED", new(0, 4.2f, HalfSize - 0.2f), 1.2f, paint.SignText);

        BattleRig.Build(world, PlayerStart, 0, new Voice(GuideVoice, BattleSounds.Of(world).SignVoice));
    }

    /// Each tile's volume hurts by its colour; damages are large enough to read off the HUD.
    static void HazardRow(World world, BedPaint bed)
    {
        Hazard(world, bed, "WhiteHazard", WhiteHazard, bed.White, bed.WhiteGlow, ATTACKCOLOR.White, karma: false, damage: 10, every: 0.5f,
            "WHITE", "hurts whenever you touch it");
        Hazard(world, bed, "BlueHazard", BlueHazard, bed.Blue, bed.BlueGlow, ATTACKCOLOR.Blue, karma: false, damage: 6, every: 0.5f,
            "BLUE", "hurts only while you move");
        Hazard(world, bed, "OrangeHazard", OrangeHazard, bed.Orange, bed.OrangeGlow, ATTACKCOLOR.Orange, karma: false, damage: 6, every: 0.5f,
            "ORANGE", "hurts only while you stand still");
        // A white tile that deals karma: the hit is drained later, so its rim is the karma colour.
        var karma = Hazard(world, bed, "KarmaHazard", KarmaHazard, bed.White, bed.WhiteGlow, ATTACKCOLOR.White, karma: true, damage: 30, every: 0.6f,
            "WHITE KARMA", "hurts always, then drains life down to 1", bed.KarmaGlow);
        world.Prop("Rim", Shape.Box, new(0, 0.02f, 0), new(3.5f, 0.04f, 3.5f), bed.KarmaGlow, karma);
    }

    static SceneObject Hazard(World world, BedPaint bed, string name, Vector3 at, Material volume, Material glow, ATTACKCOLOR color, bool karma, float damage, float every,
        string title, string rule, Material? titleColour = null)
    {
        var station = world.Obj(name, at);
        world.Prop("Tile", Shape.Box, new(0, 0.03f, 0), new(3, 0.06f, 3), glow, station);
        // Bones standing in the tile, so it reads as something to stay out of.
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -0.8f : 0.8f, z = i < 2 ? -0.8f : 0.8f;
            world.Prop($"Bone{i + 1}", Shape.Capsule, new(x, 0.7f, z), new(0.22f, 1.4f, 0.22f), glow, station);
        }
        world.Prop("Glow", Shape.Box, new(0, 0.75f, 0), new(3, 1.5f, 3), volume, station);
        // A static trigger without a body: the player's mover is the body of the contact.
        world.Obj("DamageVolume", new(0, 0.75f, 0), station).OnLayer(GameLayers.Hazard).Zone(new(3, 1.5f, 3))
            .AddComponent<EnemyDamageController>(d =>
            {
                d.m_DamageValue = damage;
                d.m_time2ReceiveDamage = every;
                d.m_IsKarma = karma;
                d.attackColor = color;
            });
        // High enough that the signs further back never sit on the same line.
        world.Sign("Title", title, new(0, 3.5f, 0), 0.5f, titleColour ?? glow, station);
        world.Sign("Rule", rule, new(0, 2.95f, 0), 0.24f, bed.Hint, station);
        return station;
    }

    static void TeleporterStation(World world, BedPaint bed)
    {
        var goal = world.Obj("TeleportGoal", TeleportGoal).Facing(250);
        world.Prop("Mark", Shape.Cylinder, new(0, 0.02f, 0), new(1.4f, 0.04f, 1.4f), bed.Teleport, goal);
        world.Sign("Sign", "TELEPORT GOAL", new(0, 2.4f, 0), 0.35f, bed.Teleport, goal);

        var pad = world.Obj("Teleporter", Teleporter);
        world.Prop("Pad", Shape.Cylinder, new(0, 0.04f, 0), new(2.4f, 0.08f, 2.4f), bed.Teleport, pad);
        world.Prop("Ring", Shape.Cylinder, new(0, 1.2f, 0), new(2.4f, 0.05f, 2.4f), bed.TeleportHaze, pad);
        world.Obj("Volume", new(0, 0.75f, 0), pad).Zone(new(2.2f, 1.5f, 2.2f))
            .AddComponent<PlayerTeleporterController>(t => t.m_TeleporterGoalPosition = goal);
        world.Sign("Title", "TELEPORTER", new(0, 3.5f, 0), 0.5f, bed.Teleport, pad);
        world.Sign("Rule", "to the ledge", new(0, 2.95f, 0), 0.24f, bed.Hint, pad);
    }

    static void GuideStation(World world, BedPaint bed)
    {
        var guide = world.Obj("Guide", Guide);
        world.Prop("Post", Shape.Cylinder, new(0, 0.8f, 0), new(0.18f, 1.6f, 0.18f), bed.Wood, guide);
        world.Prop("Board", Shape.Box, new(0, 1.55f, 0), new(1.6f, 0.9f, 0.12f), bed.Board, guide);
        world.Prop("Eye", Shape.Sphere, new(-0.35f, 1.7f, -0.08f), new(0.18f, 0.18f, 0.08f), bed.Ink, guide);
        world.Prop("Eye2", Shape.Sphere, new(0.35f, 1.7f, -0.08f), new(0.18f, 0.18f, 0.08f), bed.Ink, guide);
        world.Sign("Title", "TALKING SIGN", new(0, 2.6f, 0), 0.4f, bed.Board, guide);
        world.Sign("Rule", "walk up to talk, click to go on", new(0, 2.2f, 0), 0.2f, bed.Hint, guide);
        world.Obj("TalkZone", new(0, 1, 0), guide).Zone(new(3.4f, 2, 3.4f))
            .AddComponent<TalkingSign>(s =>
            {
                s.blocks = GuideLines;
                s.voiceLabel = GuideVoice;
            });
    }

    static void DummyStation(World world, BedPaint bed)
    {
        var dummy = world.Obj("KnifeDummy", Dummy);
        world.Prop("Stand", Shape.Cylinder, new(0, 0.05f, 0), new(1, 0.1f, 1), bed.Wood, dummy);
        var body = world.Obj("Body", new(0, 1, 0), dummy);
        var look = body.AddComponent<Visual>(v =>
        {
            v.shape = Shape.Capsule;
            v.size = new(0.7f, 1.8f, 0.7f);
            v.material = bed.Straw;
        });
        body.AddComponent<BoxCollider>(c => c.size = new(0.7f, 2, 0.7f));
        world.Sign("Title", "KNIFE DUMMY", new(0, 2.9f, 0), 0.4f, bed.Straw, dummy);
        world.Sign("Rule", "click or press J close up", new(0, 2.5f, 0), 0.2f, bed.Hint, dummy);
        var count = world.Sign("Cuts", "CUTS: 0", new(0, 2.15f, 0), 0.24f, bed.Hint, dummy).GetComponent<Visual>()!;
        body.AddComponent<KnifeDummy>(k =>
        {
            k.body = look;
            k.hitMaterial = bed.Hit;
            k.counter = count;
        });
    }

    /// Pads that ask for ads, so the overlays can be looked at in play.
    static void AdCorner(World world, BedPaint bed)
    {
        var corner = world.Obj("AdCorner", AdPads);
        world.Sign("Title", "ADS", new(0, 3.9f, 0), 0.6f, bed.Ad, corner);
        AdPad(world, bed, corner, "BannerPad", new(-3, 0, 0), AdKind.Banner, "BANNER", "on and off");
        AdPad(world, bed, corner, "InterstitialPad", new(0, 0, 0), AdKind.Interstitial, "AD BREAK", "click X to close");
        AdPad(world, bed, corner, "RewardedPad", new(3, 0, 0), AdKind.Rewarded, "REWARDED", "watch to the end");
    }

    static void AdPad(World world, BedPaint bed, SceneObject corner, string name, Vector3 at, AdKind kind, string title, string rule)
    {
        var pad = world.Obj(name, at, corner);
        world.Prop("Pad", Shape.Box, new(0, 0.03f, 0), new(2, 0.06f, 2), bed.Ad, pad);
        world.Obj("Volume", new(0, 0.75f, 0), pad).Zone(new(2, 1.5f, 2)).AddComponent<AdKiosk>(k => k.kind = kind);
        world.Sign("Title", title, new(0, 2.5f, 0), 0.35f, bed.Ad, pad);
        world.Sign("Rule", rule, new(0, 2.1f, 0), 0.2f, bed.Hint, pad);
    }

    /// North: a low platform shuttling east and west; step on and it carries you.
    static void ShuttlePlatform(World world, Palette paint, BedPaint bed)
    {
        // A quarter unit high, so the player steps on without jumping.
        var platform = world.Box("MovingPlatform", PlatformFrom, new(3, 0.25f, 3), paint.Platform)
            .With<MovingPlatform>(m =>
            {
                m.from = PlatformFrom;
                m.to = PlatformTo;
                m.travelTime = 5;
                m.restTime = 1.5f;
            });
        // Its zone marks it as rideable for the rider on the player's feet.
        world.Obj("RideZone", new(0, 0.3f, 0), platform).Tagged("Platform").Zone(new(2.8f, 0.3f, 2.8f));
        world.Sign("Sign", "PLATFORM: STEP ON", new(0, 2.4f, 0), 0.35f, bed.Teleport, platform);
    }

    /// The test bed's own colours: the hazard colours of the colour rule, and the stations'.
    sealed class BedPaint
    {
        public readonly Material White = new("hazard-white", new Color(1f, 1f, 1f, 0.22f), emission: new Color(0.3f, 0.3f, 0.3f));
        public readonly Material WhiteGlow = new("hazard-white-glow", new Color(0.95f, 0.95f, 0.95f), emission: new Color(0.5f, 0.5f, 0.5f));
        public readonly Material Blue = new("hazard-blue", new Color(0.1f, 0.7f, 1f, 0.25f), emission: new Color(0.05f, 0.3f, 0.45f));
        public readonly Material BlueGlow = new("hazard-blue-glow", new Color(0.1f, 0.7f, 1f), emission: new Color(0.05f, 0.35f, 0.5f));
        public readonly Material Orange = new("hazard-orange", new Color(1f, 0.5f, 0f, 0.25f), emission: new Color(0.3f, 0.08f, 0f));
        public readonly Material OrangeGlow = new("hazard-orange-glow", new Color(1f, 0.5f, 0f), emission: new Color(0.3f, 0.08f, 0f));
        public readonly Material KarmaGlow = new("hazard-karma-glow", new Color(0.93f, 0.2f, 1f), emission: new Color(0.45f, 0.1f, 0.5f));
        public readonly Material Teleport = new("teleport", new Color(0.45f, 1f, 0.6f), emission: new Color(0.2f, 0.5f, 0.3f));
        public readonly Material TeleportHaze = new("teleport-haze", new Color(0.45f, 1f, 0.6f, 0.35f), emission: new Color(0.2f, 0.5f, 0.3f));
        public readonly Material Wood = new("wood", new Color(0.45f, 0.3f, 0.18f));
        public readonly Material Board = new("board", new Color(0.95f, 0.85f, 0.55f), emission: new Color(0.15f, 0.12f, 0.05f));
        public readonly Material Ink = new("ink", new Color(0.08f, 0.08f, 0.1f));
        public readonly Material Straw = new("straw", new Color(0.85f, 0.72f, 0.35f));
        public readonly Material Hit = new("dummy-hit", new Color(1f, 0.25f, 0.2f), emission: new Color(0.6f, 0.1f, 0.05f));
        public readonly Material Ad = new("ad", new Color(1f, 0.85f, 0.2f), emission: new Color(0.4f, 0.3f, 0.05f));
        public readonly Material Hint = new("hint", new Color(0.85f, 0.88f, 0.95f), unlit: true);

        BedPaint() { }

        public static BedPaint Of(World world) => world.Assets.Get("content/test-bed/paint", () => new BedPaint());
    }
}
