using Rostera.Content.Hazards;

namespace Rostera.Content.Scenes.Tollan;

/// Tollan's attack patterns, laid over the kitchen floor between the push-back spot and him,
/// in the order of the first pass: noodle-bone lanes, hot plates and boiling pots, a blaster
/// grill, pizza-cutter saws and a pair of gliding heads. Each covers the whole way to him, so
/// every return from the push spot crosses it, and each shows what hurts before it does: lane
/// strips and lines already on their way, plates and lids on the floor, opening jaws, blades.
/// Every pattern starts switched off.
public static class TollanPatterns
{
    /// The kitchen is this wide (x from -HalfWidth to HalfWidth); lanes run across it.
    public const float HalfWidth = 9;
    /// Rows cross the kitchen at these z, between the push-back spot and Tollan.
    public static readonly float[] LaneZ = { 0, 4, 8, 12, 16, 20 };
    const float LaneWidth = 2.4f;

    public static SceneObject[] Build(World world, SceneObject parent, float tollanZ)
    {
        var patterns = new[]
        {
            world.Obj("NoodleLanes", Vector3.Zero, parent),
            world.Obj("HotPlates", Vector3.Zero, parent),
            world.Obj("BlasterGrill", Vector3.Zero, parent),
            world.Obj("PizzaCutters", Vector3.Zero, parent),
            world.Obj("GlidingHeads", Vector3.Zero, parent),
        };
        NoodleLanes(world, patterns[0]);
        HotPlates(world, patterns[1]);
        BlasterGrill(world, patterns[2], tollanZ);
        PizzaCutters(world, patterns[3]);
        GlidingHeads(world, patterns[4]);
        foreach (var p in patterns) p.SetActive(false);
        return patterns;
    }

    /// A lane of bone lines across row `row`; its first line leaves as soon as the pattern starts.
    static void Lane(World world, string name, SceneObject pattern, int row, BoneBurst? front, BoneBurst? back)
    {
        var lane = BoneLines.Lane(world, name, pattern, new Vector3(-HalfWidth + 0.5f, 0, LaneZ[row]), 2 * HalfWidth - 1, LaneWidth, front, back);
        foreach (var spawner in lane.GetComponentsInChildren<FrontBackSimpleSpawnerController>(includeInactive: true))
            spawner.spawnTimer = spawner.time2Spawn;
    }

    /// Name of a gate's warning strip, which lights up before its wall comes up.
    public const string GateWarning = "GateWarning";
    /// How long a gate's strip warns before its wall is up.
    public const float WarningTime = 0.7f;
    const float GateDepth = 0.8f;

    /// A wall across the whole of row `row` that comes up out of the floor for `holdFor`
    /// seconds every `cycle` seconds, first at `riseAt` (no earlier than the warning time). Its
    /// strip lies on the floor all the time and lights up in the wall's colour just before.
    static void Gate(World world, string name, SceneObject pattern, int row, ATTACKCOLOR color, float riseAt, float holdFor, float cycle,
        float height = 3.6f, float damage = 6)
    {
        if (riseAt < WarningTime || riseAt + holdFor > cycle)
            throw new InvalidOperationException($"TollanBattle: gate '{pattern.name}/{name}' must rise no earlier than {WarningTime} s and sink within its {cycle} s cycle.");
        var gate = world.Obj(name, new Vector3(0, 0, LaneZ[row]), pattern);
        var strip = world.Assets.Get("content/tollan/gate-strip", () => new Material("gate-strip", new Color(0.22f, 0.2f, 0.2f)));
        world.Obj("Strip", new Vector3(0, 0.012f, 0), gate).Drawn(Shape.Box, new Vector3(2 * HalfWidth, 0.02f, GateDepth + 0.4f), strip);
        var look = Hazard.Look(world, color);
        world.Obj(GateWarning, new Vector3(0, 0.02f, 0), gate).Drawn(Shape.Box, new Vector3(2 * HalfWidth, 0.03f, GateDepth + 0.4f), look).SetActive(false);
        var size = new Vector3(2 * HalfWidth, height, GateDepth);
        var center = new Vector3(0, height / 2, 0);
        var wall = world.Obj("Wall", Vector3.Zero, gate).Drawn(Shape.Box, size, look, center).Hurts(color, size, center, damage);
        wall.SetActive(false);

        float up = riseAt, down = riseAt + holdFor, warn = riseAt - WarningTime;
        const float e = 0.001f, slide = 0.25f;
        AnimationCurve Step(params (float from, float to)[] on)
        {
            var keys = new List<Keyframe> { new(0, 0) };
            foreach (var (from, to) in on) keys.AddRange(new[] { new Keyframe(from - e, 0), new Keyframe(from, 1), new Keyframe(to - e, 1), new Keyframe(to, 0) });
            keys.Add(new Keyframe(cycle, 0));
            return new AnimationCurve(keys.ToArray());
        }
        var clip = new AnimationClip($"{name}-gate", cycle, loop: true)
            .Track(GateWarning, TrackProperty.Active, Step((warn, up)))
            .Track("Wall", TrackProperty.Active, Step((up, down)))
            // It slides up out of the floor and back down into it.
            .Track("Wall", TrackProperty.LocalPosition, AnimationCurve.Constant(0, cycle, 0),
                new AnimationCurve(new Keyframe(0, -height), new Keyframe(up, -height), new Keyframe(up + slide, 0), new Keyframe(down - slide, 0), new Keyframe(down, -height), new Keyframe(cycle, -height)),
                AnimationCurve.Constant(0, cycle, 0));
        gate.Animated(Hazard.Looping(clip));
    }

    static SceneObject Bones(World world, string name, ATTACKCOLOR color) =>
        BoneLines.Template(world, name, color, LaneWidth, color == ATTACKCOLOR.White ? 1.4f : 2.2f);

    /// The warm-up: four lanes of lines from alternating sides, white to slip between and orange
    /// to walk through, and two gates: a blue one to wait out and a white one to wait for.
    static void NoodleLanes(World world, SceneObject pattern)
    {
        var white = Bones(world, "TollanWhiteBones", ATTACKCOLOR.White);
        var orange = Bones(world, "TollanOrangeBones", ATTACKCOLOR.Orange);
        Lane(world, "Lane1", pattern, 0, new BoneBurst(white, every: 1.2f, burst: 7, pause: 1.5f, speed: 7), null);
        Gate(world, "SteamGate", pattern, 1, ATTACKCOLOR.Blue, riseAt: 0.8f, holdFor: 2.6f, cycle: 4.4f);
        Lane(world, "Lane3", pattern, 2, null, new BoneBurst(white, every: 1.0f, burst: 6, pause: 2, speed: 8));
        Lane(world, "Lane4", pattern, 3, new BoneBurst(orange, every: 1.4f, speed: 7), null);
        Gate(world, "PlateGate", pattern, 4, ATTACKCOLOR.White, riseAt: 2.4f, holdFor: 2f, cycle: 4.4f);
        Lane(world, "Lane6", pattern, 5, null, new BoneBurst(white, every: 1.1f, burst: 8, pause: 1.5f, speed: 7));
    }

    /// Two white hot plates come up straight across the kitchen, out of step with each other:
    /// wait for them. Between them orange pots boil up in waves: keep walking over those. Each
    /// pot's lid lies on the floor all the time, so the rows read before they rise.
    static void HotPlates(World world, SceneObject pattern)
    {
        var lid = world.Assets.Get("content/tollan/pot-lid", () => new Material("pot-lid", new Color(0.55f, 0.3f, 0.1f), emission: new Color(0.25f, 0.1f, 0f)));
        Gate(world, "NearPlate", pattern, 1, ATTACKCOLOR.White, riseAt: 0.8f, holdFor: 2.6f, cycle: 4.8f);
        Gate(world, "FarPlate", pattern, 4, ATTACKCOLOR.White, riseAt: 2.2f, holdFor: 2.4f, cycle: 4.8f);
        foreach (int row in new[] { 0, 2, 3, 5 })
            for (int column = 0; column < 9; column++)
            {
                var foot = new Vector3((column - 4) * 1.9f, 0, LaneZ[row]);
                world.Obj($"Lid{row + 1}{column + 1}", foot + new Vector3(0, 0.015f, 0), pattern).Drawn(Shape.Cylinder, new Vector3(1.1f, 0.03f, 1.1f), lid);
                MovingHazards.RisingPillar(world, $"Pot{row + 1}{column + 1}", pattern, foot, 1.8f, ATTACKCOLOR.Orange,
                    riseAt: 0.2f * column + 0.5f * row, holdFor: 1.6f, cycle: 4.2f);
            }
    }

    /// Three heads behind Tollan sweep blue lasers down the kitchen (stand still as they pass),
    /// white lines cross three rows and a white gate closes a fourth.
    static void BlasterGrill(World world, SceneObject pattern, float tollanZ)
    {
        // The beams stop short of the push-back spot.
        var laser = Blasters.LaserTemplate(world, "TollanBlueLaser", ATTACKCOLOR.Blue, length: tollanZ + 6);
        Blasters.Triple(world, "TripleBlasters", pattern, new Vector3(0, 1.1f, tollanZ + 4), 180, laser, speed: 1.1f, sweep: 3);
        var white = Bones(world, "TollanGrillBones", ATTACKCOLOR.White);
        Lane(world, "Lane1", pattern, 0, new BoneBurst(white, every: 1.6f, burst: 6, pause: 2, speed: 7), null);
        Lane(world, "Lane2", pattern, 2, null, new BoneBurst(white, every: 1.4f, burst: 6, pause: 2, speed: 7));
        Gate(world, "GrillGate", pattern, 3, ATTACKCOLOR.White, riseAt: 1.2f, holdFor: 2.4f, cycle: 4f);
        Lane(world, "Lane3", pattern, 5, new BoneBurst(white, every: 1.5f, burst: 6, pause: 2, speed: 8), null);
    }

    /// White pizza cutters run across four rows, an orange one spins in a fifth, and a blue
    /// gate closes the last but one.
    static void PizzaCutters(World world, SceneObject pattern)
    {
        int[] whiteRows = { 0, 2, 3, 5 };
        for (int i = 0; i < whiteRows.Length; i++)
        {
            float z = LaneZ[whiteRows[i]];
            float from = i % 2 == 0 ? -HalfWidth + 1.5f : HalfWidth - 1.5f;
            var saw = MovingHazards.SawBlade(world, $"Cutter{i + 1}", pattern, Vector3.Zero, 90, 1.8f, ATTACKCOLOR.White, 420);
            MovingHazards.Traveller(world, $"CutterCarriage{i + 1}", pattern, new Vector3[] { new(from, 0.9f, z), new(-from, 0.9f, z) }, saw,
                legTime: 1.3f + 0.3f * i, wait: 0.3f);
        }
        MovingHazards.SawBlade(world, "MiddleCutter", pattern, new Vector3(0, 0.9f, LaneZ[1]), 90, 1.8f, ATTACKCOLOR.Orange, 360);
        Gate(world, "SteamGate", pattern, 4, ATTACKCOLOR.Blue, riseAt: 1.0f, holdFor: 2.8f, cycle: 4.4f);
    }

    /// Two heads glide from wall to wall over the floor, each with an orange beam pointing down
    /// the kitchen: walk through a beam, never stop in one. A white gate closes the second row,
    /// and blue and white lines cross the first and the last.
    static void GlidingHeads(World world, SceneObject pattern)
    {
        const float beam = 5;
        float near = LaneZ[2] + beam / 2 + 1, far = LaneZ[4] + beam / 2 + 1;
        var heads = new[]
        {
            Blasters.Waypoint(world, "NearHead", pattern, new Vector3[] { new(-HalfWidth + 1, 1.1f, near), new(HalfWidth - 1, 1.1f, near) }, 180,
                ATTACKCOLOR.Orange, beam, legTime: 2.6f, wait: 0.4f, shootingTime: 2.4f, shootOnTheWayTo: 1, shootStandingAt: 0),
            Blasters.Waypoint(world, "FarHead", pattern, new Vector3[] { new(HalfWidth - 1, 1.1f, far), new(-HalfWidth + 1, 1.1f, far) }, 180,
                ATTACKCOLOR.Orange, beam, legTime: 2.2f, wait: 0.4f, shootingTime: 2f, shootOnTheWayTo: 1, shootStandingAt: 0),
        };
        // Their eyes glow the colour of their beams, so a head tells what it fires before it does.
        foreach (var head in heads)
            foreach (var eye in new[] { "LEye", "REye" })
                head.transform.Find(eye)!.sceneObject.GetComponent<Visual>()!.material = Hazard.Look(world, ATTACKCOLOR.Orange);
        Lane(world, "Lane1", pattern, 0, null, new BoneBurst(Bones(world, "TollanHeadBlueBones", ATTACKCOLOR.Blue), every: 1.4f, burst: 6, pause: 2, speed: 7));
        Gate(world, "PlateGate", pattern, 1, ATTACKCOLOR.White, riseAt: 1.0f, holdFor: 2.4f, cycle: 4f);
        Lane(world, "Lane2", pattern, 5, new BoneBurst(Bones(world, "TollanHeadWhiteBones", ATTACKCOLOR.White), every: 1.2f, burst: 6, pause: 2, speed: 8), null);
    }
}
