/*
 * Builds a test scene in which each attack pattern can be run alone against a real player. Build
 * is the entry point: it lays the floor, then makes one bay and one empty pattern object per
 * index, and the methods below it fill those objects with hazards. Each pattern object is a child
 * of its bay, so hazard positions are local to the bay, with x = 0 at its middle. The same index
 * ties together Keys, Titles, bays and patterns. Family controllers and the switchboard then
 * receive references to the same pattern objects, and the player comes last.
 */
using Rostera.Content.Hazards;

namespace Rostera.Content;

/// A row of bays along a walkway, one attack pattern in each, every pattern under the sequencer
/// of its family. The number keys switch the bays on and off (1 to 9, then 0), the bay's sign
/// lights while it runs, and the player's stats are real, so every hazard moves and hurts.
public static class HazardGallery
{
    public const float BayWidth = 18, BayDepth = 16;
    /// <summary>
    /// Keys and Titles need at least this many entries, because Build and Bay index both with the
    /// bay number. The family wiring in Build also uses fixed indices 0 to 9, so changing the count
    /// means revising those lines too.
    /// </summary>
    public const int BayCount = 10;
    public const string SceneName = "HazardGallery";
    /// <summary>
    /// Works out to x = -92: the row of ten 18-wide bays starts at -90, and the player stands 2
    /// units before it, on the walkway side (negative z) of the pads.
    /// </summary>
    public static readonly Vector3 PlayerStart = new(-BayWidth * BayCount / 2 - 2, 0.05f, -5);
    /// <summary>
    /// The order is that of the bays, not of the digits' values: Alpha0 comes last and belongs to
    /// index 9.
    /// </summary>
    public static readonly Key[] Keys = { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7, Key.Alpha8, Key.Alpha9, Key.Alpha0 };
    public static readonly string[] Titles =
    {
        "BONE LANES", "BONE CROSSFIRE", "WAYPOINT BLASTER", "DUAL BLASTERS", "TRIPLE BLASTERS",
        "SAW BLADES", "RISING PILLARS", "WATCHERS", "CHOMPERS", "SENTINELS",
    };

    public static void Build(World world)
    {
        GameLayers.Name();
        var paint = Palette.Of(world);

        world.Sun(55, 25);

        // 18 * 10 + 12 = 192, so the floor runs from x = -96 to 96 and leaves 6 units beyond the
        // bays at either end, enough to hold the player's start at -92.
        float rowLength = BayWidth * BayCount + 12;
        world.Box("Floor", new(0, -0.5f, 4), new(rowLength, 1, 40), paint.Floor);
        world.Box("BackWall", new(0, 2, BayDepth + 1.5f), new(rowLength, 4, 1), paint.Wall);
        // The wall's front face is at z = 17 (centre 17.5, half a unit thick each way), so z =
        // 16.9 holds the title just clear of it.
        world.Sign("Title", "HAZARD GALLERY", new(PlayerStart.X + 4, 4.5f, BayDepth + 0.9f), 1.2f, paint.SignText);

        HazardSounds.Manager(world);
        // One killer serves both bone bays; it is kept here because their switch-off events are
        // wired to it further down.
        var boneKiller = BoneLines.Killer(world);
        var bays = new PatternSwitchboard.Bay[BayCount];
        var patterns = new SceneObject[BayCount];
        for (int i = 0; i < BayCount; i++)
        {
            var bay = Bay(world, i, out var sign);
            // The pattern object sits at the bay's origin and holds nothing yet. Switching it on
            // or off later takes all hazards placed under it along.
            patterns[i] = world.Obj(Titles[i], Vector3.Zero, bay);
            bays[i] = new PatternSwitchboard.Bay { title = Titles[i], key = Keys[i], sign = sign };
        }

        // Vesko's family: bone lines, and a hit clears the lanes.
        BoneLanes(world, patterns[0]);
        BoneCrossfire(world, patterns[1]);
        // The controller gets the very objects the switchboard toggles, so this array must be
        // built from patterns and not from copies.
        world.Obj("VeskoAttacks", Vector3.Zero).With<VeskoAttacksController>(v => v.m_BossAttack = new[] { patterns[0], patterns[1] });

        // The jester's arena: blasters.
        Blasters.Waypoint(world, "WaypointBlaster", patterns[2], new Vector3[] { new(-6, 1.2f, 14), new(6, 1.2f, 14), new(0, 1.2f, 10) },
            facing: 180, ATTACKCOLOR.Blue, beamLength: 8, shootOnTheWayTo: 1, shootStandingAt: 2);
        // The heads stand at z = 14.5 and face back to the walkway, so a beam 13 long stays within
        // the bay's depth of 16.
        Blasters.Dual(world, "DualBlasters", patterns[3], new(0, 1, 14.5f), 180, Blasters.LaserTemplate(world, "WhiteLaser", ATTACKCOLOR.White, 13));
        Blasters.Triple(world, "TripleBlasters", patterns[4], new(0, 1, 14.5f), 180, Blasters.LaserTemplate(world, "OrangeLaser", ATTACKCOLOR.Orange, 13), speed: 1.2f);
        world.Obj("ZindraArena", Vector3.Zero).With<ZindraArenaController>(a => a.bossAttacks = new[] { patterns[2], patterns[3], patterns[4] });

        // Quorm's family: saws, pillars, watchers and chompers.
        SawBlades(world, patterns[5]);
        RisingPillars(world, patterns[6]);
        Watchers(world, patterns[7]);
        ChomperRow(world, patterns[8]);
        world.Obj("QuormAttacks", Vector3.Zero).With<BossAttacksManagerScript>(m => m.m_BossAttack = new[] { patterns[5], patterns[6], patterns[7], patterns[8] });

        // Red's family: the sentinels and Red's own patterns, all started by its attacks manager.
        var red = RedBay(world, patterns[9]);

        // Bones are cleared when either bone bay goes off. The event names its method as text, and
        // nameof keeps that text right if BoneKill is renamed.
        for (int i = 0; i < 2; i++) bays[i].switchedOff = new EventList().On(boneKiller, nameof(BoneKillerController.BoneKill));
        // Stops at 9 on purpose: the last bay gets no pattern object and is driven by the two
        // events set next.
        for (int i = 0; i < 9; i++) bays[i].pattern = patterns[i];
        // Switching on the tenth bay calls the manager that RedBay returned, so RedBay has to run
        // before this wiring.
        bays[9].switchedOn = new EventList().On(red, nameof(RedAttacksManager.SetAttackActive));
        bays[9].switchedOff = new EventList().On(red, nameof(RedAttacksManager.DisableAttacks));
        world.Obj("Switchboard", Vector3.Zero).With<PatternSwitchboard>(s =>
        {
            s.bays = bays;
            s.litSign = paint.SignLit;
            s.darkSign = paint.SignText;
        });
        // Bays 0 to 8 start dark. Index 9 is left out because its object holds the sentinels and
        // must stay active for the manager to use them.
        for (int i = 0; i < 9; i++) patterns[i].SetActive(false);

        Scenes.Menus.MenuUi.FrameRate(world);
        var player = PlayerRig.Build(world, PlayerStart, facing: 60);
        // A child of the camera, so the knife follows the player's view. It is made before the
        // stats because they take a reference to it.
        var knife = world.Obj("KnifeDamage", new(0.35f, -0.35f, 0.8f), player.Camera).Tagged("LirraDMG").AddComponent<LIRRADMGController>();
        var stats = player.Body.AddComponent<PlayerStats>(s =>
        {
            s.m_LRRDMGCTRL = knife;
            s.timeBetweenKR = 0.5f;
        });
        LifeLabel(world, stats);
    }

    /// A bay's ground: its pad, and its sign at the walkway naming the pattern and its key.
    static SceneObject Bay(World world, int index, out Visual sign)
    {
        var paint = Palette.Of(world);
        // Centres the row on x = 0: index 0 gives -81, index 9 gives -81 + 162 = 81, and
        // neighbours are 18 apart.
        float x = -BayWidth * (BayCount - 1) / 2 + BayWidth * index;
        var bay = world.Obj($"Bay{index + 1}", new(x, 0, 0));
        // The pad is 1.5 narrower than its bay, which leaves a strip of floor between neighbours,
        // and its centre at half the depth makes it run from z = 0 to 16. Even and odd indices
        // alternate materials so the bays can be told apart.
        world.Obj("Pad", new(0, 0.005f, BayDepth / 2), bay).Drawn(Shape.Box, new(BayWidth - 1.5f, 0.01f, BayDepth), index % 2 == 0 ? paint.Stone : paint.Ledge);
        world.Obj("Threshold", new(0, 0.01f, -0.3f), bay).Drawn(Shape.Box, new(BayWidth - 1.5f, 0.02f, 0.3f), paint.Yellow);
        // The Visual goes back through the out parameter so that Build can give it to the
        // switchboard, which also holds the lit and dark materials. The null-forgiving mark relies
        // on Sign having put a Visual on its object.
        sign = world.Sign("Sign", PatternSwitchboard.KeyLabel(Keys[index]) + "  " + Titles[index], new(0, 3.2f, -0.6f), 0.55f, paint.SignText, bay)
            .GetComponent<Visual>()!;
        return bay;
    }

    /// <summary>
    /// Lanes start at x = -7 and are 14 long, inside the pad's half width of 8.25. They are 4.5
    /// apart and 3 wide, so 1.5 units of ground stay free between them.
    /// </summary>
    static void BoneLanes(World world, SceneObject pattern)
    {
        // White hurts whether the player moves or not, and these bones are only 0.6 high against
        // 2.2 for the coloured ones.
        var white = BoneLines.Template(world, "WhiteBones", ATTACKCOLOR.White, width: 3, height: 0.6f);
        var blue = BoneLines.Template(world, "BlueBones", ATTACKCOLOR.Blue, width: 3, height: 2.2f);
        var orange = BoneLines.Template(world, "OrangeBones", ATTACKCOLOR.Orange, width: 3, height: 2.2f);
        BoneLines.Lane(world, "LaneA", pattern, new(-7, 0, 4), 14, 3, front: new BoneBurst(white, every: 1.5f), back: new BoneBurst(blue, every: 2.5f));
        BoneLines.Lane(world, "LaneB", pattern, new(-7, 0, 8.5f), 14, 3, front: new BoneBurst(blue, every: 2), back: new BoneBurst(orange, every: 2, speed: 6));
        BoneLines.Lane(world, "LaneC", pattern, new(-7, 0, 13), 14, 3, front: null, back: new BoneBurst(white, every: 1, burst: 4));
    }

    static void BoneCrossfire(World world, SceneObject pattern)
    {
        var white = BoneLines.Template(world, "ThinWhiteBones", ATTACKCOLOR.White, width: 2.5f, height: 0.5f, bones: 6);
        var orange = BoneLines.Template(world, "ThinOrangeBones", ATTACKCOLOR.Orange, width: 2.5f, height: 2.2f, bones: 6);
        var blue = BoneLines.Template(world, "ThinBlueBones", ATTACKCOLOR.Blue, width: 2.5f, height: 2.2f, bones: 6);
        // Each pair is (front, back), and null means no bones from that end, so the lanes
        // alternate sides. The cast in the first pair is needed: a bare null in every pair would
        // leave the compiler no element type to infer.
        var bursts = new[]
        {
            (new BoneBurst(orange, every: 0.8f, burst: 3, pause: 2, speed: 10), (BoneBurst?)null),
            (null, new BoneBurst(white, every: 1.2f, speed: 9)),
            (new BoneBurst(blue, every: 1.6f, speed: 7), null),
            (null, new BoneBurst(orange, every: 0.9f, burst: 4, pause: 2, speed: 10)),
        };
        // Lane depths come out as 3, 6.5, 10 and 13.5; at a width of 2.5 that leaves 1 unit
        // between lanes.
        for (int i = 0; i < bursts.Length; i++)
            BoneLines.Lane(world, $"Lane{i + 1}", pattern, new(-7, 0, 3 + 3.5f * i), 14, 2.5f, bursts[i].Item1, bursts[i].Item2);
    }

    static void SawBlades(World world, SceneObject pattern)
    {
        // The floor saws come up one after another while the pattern runs.
        var saws = new List<SceneObject>();
        ATTACKCOLOR[] colors = { ATTACKCOLOR.White, ATTACKCOLOR.Blue, ATTACKCOLOR.Orange };
        for (int i = 0; i < colors.Length; i++)
        {
            var saw = MovingHazards.SawBlade(world, $"FloorSaw{i + 1}", pattern, new(-4 + 4 * i, 0.4f, 5), 90, 1.8f, colors[i], 300 + 60 * i);
            // Each saw starts inactive, since the enabler below brings it up; left active, all
            // three would be there as soon as the pattern is switched on.
            saw.SetActive(false);
            saws.Add(saw);
        }
        pattern.AddComponent<OffsetObjectEnabler>(e =>
        {
            e.enemyAttacks = saws;
            // One delay per saw, in the order of the list, so a fourth colour needs a fourth
            // entry.
            e.time2EnableAttack = new[] { 0.2f, 0.6f, 0.6f };
        });
        // Placed at zero because the carriage takes this saw as its rider and the waypoints say
        // where it goes.
        var rider = MovingHazards.SawBlade(world, "RidingSaw", pattern, Vector3.Zero, 90, 1.2f, ATTACKCOLOR.White, 480);
        MovingHazards.Traveller(world, "SawCarriage", pattern, new Vector3[] { new(-6, 0.7f, 10), new(6, 0.7f, 10), new(6, 0.7f, 13), new(-6, 0.7f, 13) }, rider);
    }

    /// <summary>
    /// Start times grow by 0.4 per column and 0.3 per row, from 0 to 4 * 0.4 + 2 * 0.3 = 2.2
    /// seconds. With the hold of 1.2 the last pillar reaches 3.4, within the cycle of 4.
    /// </summary>
    static void RisingPillars(World world, SceneObject pattern)
    {
        // A wave of pillars runs diagonally across the bay.
        for (int row = 0; row < 3; row++)
            for (int column = 0; column < 5; column++)
                MovingHazards.RisingPillar(world, $"Pillar{row + 1}{column + 1}", pattern, new(-6 + 3 * column, 0, 4 + 4 * row), 2.2f,
                    ATTACKCOLOR.Orange, riseAt: 0.4f * column + 0.3f * row, holdFor: 1.2f, cycle: 4);
    }

    static void Watchers(World world, SceneObject pattern)
    {
        MovingHazards.Watcher(world, "WatcherL", pattern, new(-5, 1.3f, 12), ATTACKCOLOR.Blue, gaze: 9);
        MovingHazards.Watcher(world, "WatcherM", pattern, new(0, 1.3f, 14), ATTACKCOLOR.Blue, gaze: 9);
        MovingHazards.Watcher(world, "WatcherR", pattern, new(5, 1.3f, 12), ATTACKCOLOR.Orange, gaze: 7);
    }

    /// <summary>
    /// Chompers stand at x = -4, 0 and 4 and start 0.7 apart (0, 0.7, 1.4). Group needs the
    /// finished array, so it is called after the loop.
    /// </summary>
    static void ChomperRow(World world, SceneObject pattern)
    {
        ATTACKCOLOR[] colors = { ATTACKCOLOR.White, ATTACKCOLOR.Blue, ATTACKCOLOR.Orange };
        var chompers = new SceneObject[colors.Length];
        for (int i = 0; i < colors.Length; i++)
            chompers[i] = Chompers.Chomper(world, $"Chomper{i + 1}", pattern, -4 + 4 * i, high: 5, low: 0.9f, fromZ: 14, toZ: 5, colors[i], delay: 0.7f * i);
        Chompers.Group(world, pattern, chompers);
    }

    /// Red's two sentinels and its ten patterns; the manager starts them, so the bay's pattern
    /// object itself stays on.
    static RedAttacksManager RedBay(World world, SceneObject bay)
    {
        // Both sentinels and the ten patterns draw on this one set of ammo, so a change to it
        // shows in all of them.
        var ammo = Sentinels.Ammo(world);
        var left = Sentinels.Sentinel(world, "LSentinel", bay, new(-5, 0, 11), 180, ammo);
        var right = Sentinels.Sentinel(world, "RSentinel", bay, new(5, 0, 11), 180, ammo, counterClockwise: true);
        var patterns = Sentinels.RedPatterns(world, bay, new(0, 0, 6), ammo);
        // The manager hangs at the scene's root rather than in the bay, and Build wires the tenth
        // key's events to the component returned here.
        return world.Obj("RedAttacks", Vector3.Zero).AddComponent<RedAttacksManager>(r =>
        {
            r.m_AttackPatterns = patterns;
            r.m_LSentinel = left.sceneObject;
            r.m_RSentinel = right.sceneObject;
        });
    }

    /// The player's life in a corner, until the battle HUD is built.
    static void LifeLabel(World world, PlayerStats stats)
    {
        var canvas = world.Obj("Canvas", Vector3.Zero).With<Canvas>();
        var life = world.Obj("Life", Vector3.Zero, canvas);
        life.AddComponent<UiRect>(r => r.At(new(0, 0), new(260, 40), new(24, 20)));
        var text = life.AddComponent<Text>(t =>
        {
            t.text = "";
            t.fontSize = 28;
        });
        // The readout joins the two ends, the stats to read and the label to fill, so both must
        // exist before this call.
        canvas.AddComponent<LifeReadout>(l =>
        {
            l.stats = stats;
            l.label = text;
        });
    }
}
