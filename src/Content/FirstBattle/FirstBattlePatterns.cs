using Rostera.Content.Hazards;

namespace Rostera.Content.FirstBattle;

/// The first battle's attacks, laid across the room between the push-back spot and Vesko.
/// Every one of them also reaches the push-back spot, so nobody waits a pattern out there.
/// All start switched off; the script switches them.
public sealed class FirstBattlePatterns
{
    public const float HalfWidth = 10;
    const float LaneFrom = -HalfWidth + 0.5f, LaneLength = 2 * HalfWidth - 1, LaneWidth = 2.2f;
    /// The lane through the push-back spot.
    const float SpotZ = FirstBattleScene.PushBackZ;
    /// The lane where a player stands to cut Vesko: a cut holds the player for about a second,
    /// so it is best made when nothing is coming.
    const float CutZ = 8.6f;

    public required SceneObject First { get; init; }
    public required SceneObject[] Cycle { get; init; }   // second to seventh
    public required SceneObject MidBattle { get; init; }
    public required SceneObject StartBonedZone { get; init; }
    public required FirstAttackController Opening { get; init; }
    /// What the opening leaves behind that its end should take away: the trap and the blaster sets.
    public required SceneObject[] OpeningLeftovers { get; init; }

    sealed class Looks
    {
        public required SceneObject LowWhite, TallBlue, TallOrange, WhiteLaser, OrangeLaser, BlueLaser;
    }

    public static FirstBattlePatterns Build(World world, SceneObject parent)
    {
        var looks = new Looks
        {
            LowWhite = FirstBattleHazards.BoneLine(world, "LowWhiteBones", blue: false, LaneWidth, 0.7f, damage: 6),
            TallBlue = FirstBattleHazards.BoneLine(world, "TallBlueBones", blue: true, LaneWidth, 2.4f, damage: 6),
            TallOrange = BoneLines.Template(world, "TallOrangeBones", ATTACKCOLOR.Orange, LaneWidth, 2.4f, damage: 6),
            WhiteLaser = Blasters.LaserTemplate(world, "WhiteLaser", ATTACKCOLOR.White, LaneLength, damage: 5),
            OrangeLaser = Blasters.LaserTemplate(world, "OrangeLaser", ATTACKCOLOR.Orange, LaneLength, damage: 5),
            BlueLaser = Blasters.LaserTemplate(world, "BlueLaser", ATTACKCOLOR.Blue, 28, damage: 5),
        };

        SceneObject Pattern(string name) => world.Obj(name, Vector3.Zero, parent);
        var first = Pattern("FirstAttack");
        var (opening, zone, sets) = BuildOpening(world, first, looks);
        var cycle = new[]
        {
            WhiteFences(world, Pattern("WhiteFences"), looks),
            BlueWalls(world, Pattern("BlueWalls"), looks),
            BlasterRows(world, Pattern("BlasterRows"), looks),
            OrangeSweep(world, Pattern("OrangeSweep"), looks),
            DriftingBars(world, Pattern("DriftingBars")),
            Crossfire(world, Pattern("Crossfire"), looks),
        };
        var mid = LastRound(world, Pattern("LastRound"), looks);

        first.SetActive(false);
        foreach (var p in cycle) p.SetActive(false);
        mid.SetActive(false);
        return new FirstBattlePatterns { First = first, Cycle = cycle, MidBattle = mid, StartBonedZone = zone, Opening = opening, OpeningLeftovers = sets.Append(zone).ToArray() };
    }

    static void Lane(World world, string name, SceneObject pattern, float z, SceneObject line, float every, float speed, bool fromEast, float delay = 0) =>
        FirstBattleHazards.Lane(world, name, pattern, z, LaneFrom, LaneLength, LaneWidth, line, every, speed, fromEast, delay);

    /// A blaster on the west or east wall shooting across the room at `z`.
    static void SideBlaster(World world, string name, SceneObject pattern, float z, bool fromEast, SceneObject laser, ATTACKCOLOR color, float every, float delay)
    {
        var blaster = FirstBattleHazards.Blaster(world, name + "Blaster", laser, down: 1.1f);
        FirstBattleHazards.BlasterSpot(world, name, pattern, new Vector3(fromEast ? HalfWidth - 0.5f : -HalfWidth + 0.5f, 0, z), fromEast ? 270 : 90,
            blaster, color, LaneLength, every, delay);
    }

    /// A blaster on the south wall shooting up the room at `x`.
    static void SouthBlaster(World world, string name, SceneObject pattern, float x, SceneObject laser, ATTACKCOLOR color, float every, float delay)
    {
        var blaster = FirstBattleHazards.Blaster(world, name + "Blaster", laser, down: 1.1f);
        FirstBattleHazards.BlasterSpot(world, name, pattern, new Vector3(x, 0, FirstBattleScene.ArenaSouth + 0.5f), 0, blaster, color, 28, every, delay);
    }

    /// The scripted opening: the trap comes up in front of Vesko, a bone line runs across the
    /// room, then three sets of blasters drop in; when it is over the trap goes and Vesko talks.
    static (FirstAttackController, SceneObject, SceneObject[]) BuildOpening(World world, SceneObject pattern, Looks looks)
    {
        var zone = FirstBattleHazards.BonedZone(world, "StartBonedZone", pattern, new Vector3(0, 0, 6.5f), new Vector3(2 * HalfWidth, 3, 4));
        zone.SetActive(false);

        const float pathZ = -4;
        var spawner = world.Obj("PathSpawner", new Vector3(LaneFrom, 0, pathZ), pattern).Facing(90);
        world.Obj("Path", new Vector3(0, 0.01f, pathZ), pattern).Drawn(Shape.Box, new Vector3(LaneLength, 0.02f, LaneWidth), Palette.Of(world).Stone);
        var end = world.Obj("PathEnd", new Vector3(HalfWidth - 0.2f, 0, pathZ), pattern).Zone(new Vector3(0.6f, 3, LaneWidth), new Vector3(0, 1.5f, 0));
        var line = FirstBattleHazards.BoneLine(world, "OpeningBones", blue: false, LaneWidth, 0.7f, damage: 8);

        SceneObject Set(string name) => world.Obj(name, Vector3.Zero, pattern);
        var set1 = Set("FirstBlasterSet");
        SideBlaster(world, "West1", set1, SpotZ, fromEast: false, looks.WhiteLaser, ATTACKCOLOR.White, every: 99, delay: 0);
        SideBlaster(world, "West2", set1, 0, fromEast: false, looks.WhiteLaser, ATTACKCOLOR.White, every: 99, delay: 0.3f);
        var set2 = Set("SecondBlasterSet");
        SideBlaster(world, "East1", set2, -6.5f, fromEast: true, looks.OrangeLaser, ATTACKCOLOR.Orange, every: 99, delay: 0);
        SideBlaster(world, "East2", set2, 2, fromEast: true, looks.OrangeLaser, ATTACKCOLOR.Orange, every: 99, delay: 0.3f);
        var set3 = Set("ThirdBlasterSet");
        SouthBlaster(world, "South1", set3, 0, looks.BlueLaser, ATTACKCOLOR.Blue, every: 99, delay: 0);
        SouthBlaster(world, "South2", set3, -5, looks.BlueLaser, ATTACKCOLOR.Blue, every: 99, delay: 0.2f);
        SouthBlaster(world, "South3", set3, 5, looks.BlueLaser, ATTACKCOLOR.Blue, every: 99, delay: 0.2f);
        foreach (var set in new[] { set1, set2, set3 }) set.SetActive(false);

        var attack = pattern.AddComponent<FirstAttackController>(a =>
        {
            a.startBonedZone = zone;
            a.boneLines = line;
            a.pathSpawner = spawner.transform;
            a.firstBlasterSet = set1;
            a.secondBlasterSet = set2;
            a.thirdBlasterSet = set3;
            a.time2Spawn1stSet = 1.5f;
            a.time2Spawn2ndSet = 2;
            a.time2Spawn3rdSet = 4;
            a.time2EndInvisible = 8;
            a.boneSpeed = 9;
        });
        end.AddComponent<FstAttackChildController>(c => c.fstAttackParent = pattern);
        return (attack, zone, new[] { set1, set2, set3 });
    }

    /// Low white bones: jump them or slip between.
    static SceneObject WhiteFences(World world, SceneObject p, Looks l)
    {
        Lane(world, "Lane1", p, SpotZ, l.LowWhite, every: 2.2f, speed: 7, fromEast: false);
        Lane(world, "Lane2", p, -2, l.LowWhite, every: 1.8f, speed: 8, fromEast: true, delay: 0.6f);
        Lane(world, "Lane3", p, 4, l.LowWhite, every: 1.6f, speed: 7, fromEast: false, delay: 1.1f);
        Lane(world, "Lane4", p, CutZ, l.LowWhite, every: 2.4f, speed: 8, fromEast: true, delay: 0.2f);
        return p;
    }

    /// Tall blue bones: stand still and let them through.
    static SceneObject BlueWalls(World world, SceneObject p, Looks l)
    {
        Lane(world, "Lane1", p, SpotZ, l.TallBlue, every: 2.6f, speed: 6, fromEast: false);
        Lane(world, "Lane2", p, -3, l.TallBlue, every: 2.4f, speed: 6, fromEast: true, delay: 0.8f);
        Lane(world, "Lane3", p, 3, l.TallBlue, every: 2.8f, speed: 5, fromEast: false, delay: 1.5f);
        Lane(world, "Lane4", p, CutZ, l.TallBlue, every: 2.2f, speed: 6, fromEast: true, delay: 0.4f);
        return p;
    }

    /// Blasters drop onto the walls in turn and fire across the room.
    static SceneObject BlasterRows(World world, SceneObject p, Looks l)
    {
        SideBlaster(world, "Row1", p, SpotZ, fromEast: false, l.WhiteLaser, ATTACKCOLOR.White, every: 4, delay: 0.6f);
        SideBlaster(world, "Row2", p, -4, fromEast: true, l.OrangeLaser, ATTACKCOLOR.Orange, every: 4, delay: 1.9f);
        SideBlaster(world, "Row3", p, 1.5f, fromEast: false, l.WhiteLaser, ATTACKCOLOR.White, every: 4, delay: 3.2f);
        SideBlaster(world, "Row4", p, CutZ, fromEast: true, l.OrangeLaser, ATTACKCOLOR.Orange, every: 3, delay: 2.5f);
        return p;
    }

    /// Tall orange bones: keep walking through them.
    static SceneObject OrangeSweep(World world, SceneObject p, Looks l)
    {
        Lane(world, "Lane1", p, SpotZ, l.TallOrange, every: 2.4f, speed: 7, fromEast: true);
        Lane(world, "Lane2", p, -4, l.TallOrange, every: 2.2f, speed: 7, fromEast: false, delay: 0.7f);
        Lane(world, "Lane3", p, 1, l.TallOrange, every: 2.6f, speed: 6, fromEast: true, delay: 1.3f);
        Lane(world, "Lane4", p, CutZ, l.TallOrange, every: 2.0f, speed: 7, fromEast: false, delay: 0.3f);
        return p;
    }

    /// Bars of white bones drift down the room from behind Vesko, one half of it at a time.
    static SceneObject DriftingBars(World world, SceneObject p)
    {
        float length = FirstBattleScene.ArenaNorth - FirstBattleScene.ArenaSouth;
        var bar = FirstBattleHazards.DriftingBones(world, "DriftingBar", blue: false, HalfWidth, 1.2f, speed: -5, lifetime: length / 5 + 0.5f, damage: 6);
        foreach (var (x, delay) in new[] { (-HalfWidth / 2, 0f), (HalfWidth / 2, 1.6f) })
            world.Obj(x < 0 ? "WestBars" : "EastBars", new Vector3(x, 0, FirstBattleScene.ArenaNorth - 0.8f), p)
                .With<PlatformSpawner>(s =>
                {
                    s.platform = bar;
                    s.startDealy = delay;
                    s.time2Wait = 3.2f;
                });
        return p;
    }

    /// Orange bones along the back, blue ones in the middle, white at his feet, blue beams up the room.
    static SceneObject Crossfire(World world, SceneObject p, Looks l)
    {
        Lane(world, "Lane1", p, SpotZ, l.TallOrange, every: 2.5f, speed: 6, fromEast: true);
        Lane(world, "Lane2", p, 0, l.TallBlue, every: 2.3f, speed: 7, fromEast: false, delay: 0.9f);
        Lane(world, "Lane3", p, CutZ, l.LowWhite, every: 2.1f, speed: 8, fromEast: false, delay: 0.6f);
        SouthBlaster(world, "Beam1", p, -3.5f, l.BlueLaser, ATTACKCOLOR.Blue, every: 4.5f, delay: 1.2f);
        SouthBlaster(world, "Beam2", p, 3.5f, l.BlueLaser, ATTACKCOLOR.Blue, every: 4.5f, delay: 3.4f);
        return p;
    }

    /// Everything at once, and white bones right at his feet.
    static SceneObject LastRound(World world, SceneObject p, Looks l)
    {
        Lane(world, "Lane1", p, SpotZ, l.TallOrange, every: 2.2f, speed: 7, fromEast: false);
        Lane(world, "Lane2", p, -2.5f, l.TallBlue, every: 2.4f, speed: 6, fromEast: true, delay: 0.5f);
        Lane(world, "Lane3", p, 3, l.LowWhite, every: 1.5f, speed: 8, fromEast: false, delay: 0.9f);
        Lane(world, "Lane4", p, CutZ, l.LowWhite, every: 1.7f, speed: 7, fromEast: true, delay: 0.4f);
        SideBlaster(world, "Row1", p, -6, fromEast: true, l.OrangeLaser, ATTACKCOLOR.Orange, every: 3.5f, delay: 1.5f);
        SideBlaster(world, "Row2", p, 5.5f, fromEast: false, l.WhiteLaser, ATTACKCOLOR.White, every: 3.5f, delay: 2.6f);
        return p;
    }
}
