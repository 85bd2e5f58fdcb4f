using Rostera.Content.Hazards;

namespace Rostera.Content.Scenes.Quorm;

/// Quorm's attack patterns, laid along his corridor between the push-back spot and the few
/// metres of clear floor in front of him. Every hazard shows where it will hurt before it
/// does: chompers drop in from above their lane's floor strip, flowers turn over a disc of
/// their colour, hands rise on a shadow that comes a second before them, walls and saws are
/// seen coming down the corridor. Blue hurts a player who moves, orange one who stands, white
/// always. Something orange reaches the push-back spot in each pattern, so nobody can stand
/// there and wait.
public static class QuormPatterns
{
    public const float HalfWidth = 4.5f;
    /// The corridor's hazards stay south of this z; north of it the floor in front of him is clear.
    public const float ClearFrom = 23;
    const float High = 5, Low = 0.9f;

    public static readonly string[] Titles = { "JAWS", "HAND FLOWERS", "CROSS JAWS", "SAW ALLEY" };

    /// The patterns the sequencer switches, in the order of the first pass; every one starts off.
    public static SceneObject[] Build(World world, SceneObject parent, float pushZ)
    {
        var patterns = new SceneObject[Titles.Length];
        for (int i = 0; i < patterns.Length; i++) patterns[i] = world.Obj(Titles[i], Vector3.Zero, parent);
        Jaws(world, patterns[0], pushZ);
        HandFlowers(world, patterns[1], pushZ);
        CrossJaws(world, patterns[2], pushZ);
        SawAlley(world, patterns[3], pushZ);
        foreach (var p in patterns) p.SetActive(false);
        return patterns;
    }

    /// A dim copy of a hazard colour for the floor marks that warn of it.
    static Material Mark(World world, ATTACKCOLOR color) => world.Assets.Get($"content/quorm/mark/{color}", () =>
    {
        var c = Hazard.Look(world, color).color;
        return new Material($"quorm-mark-{color}", new Color(c.r * 0.55f, c.g * 0.55f, c.b * 0.55f), emission: new Color(c.r * 0.2f, c.g * 0.2f, c.b * 0.2f));
    });

    static void FloorMark(World world, string name, SceneObject parent, Vector3 at, Vector2 size, ATTACKCOLOR color) =>
        world.Obj(name, new Vector3(at.X, 0.015f, at.Z), parent).Drawn(Shape.Box, new Vector3(size.X, 0.02f, size.Y), Mark(world, color));

    static readonly ATTACKCOLOR[] Colours = { ATTACKCOLOR.White, ATTACKCOLOR.Blue, ATTACKCOLOR.Orange };

    /// Heads drop into three lanes and lunge down them at the player, block after block down
    /// the corridor; in every block each lane has its own colour.
    static void Jaws(World world, SceneObject pattern, float pushZ)
    {
        const float block = 11, lunge = 8;
        var chompers = new List<SceneObject>();
        int k = 0;
        for (float from = ClearFrom - 3; from - lunge > pushZ - 3; from -= block, k++)
            for (int lane = 0; lane < 3; lane++)
            {
                float x = -3 + 3 * lane;
                // The block nearest the push-back spot has orange down the middle, onto the spot.
                var color = from - block - lunge < pushZ ? (lane == 1 ? ATTACKCOLOR.Orange : Colours[lane == 0 ? 0 : 1]) : Colours[(lane + k) % 3];
                float to = from - lunge;
                float delay = (lane * 0.7f + k * 1.3f) % 2.7f;
                var chomper = Chompers.Chomper(world, $"Chomper{k + 1}{lane + 1}", pattern, x, High, Low, from, to, color, delay);
                chompers.Add(chomper);
                FloorMark(world, $"Lane{k + 1}{lane + 1}", pattern, new Vector3(x, 0, (from + to) / 2), new Vector2(1.3f, lunge + 1.3f), color);
            }
        Chompers.Group(world, pattern, chompers.ToArray());
        HandGate(world, pattern, pushZ + 30, 0.2f);
        HandGate(world, pattern, pushZ + 46, 2.6f);
        HandGate(world, pattern, pushZ + 62, 1.4f);
    }

    /// Flowers of hands turn over their discs, one after another, and white hands rise in a row
    /// across the middle a second after their shadows.
    static void HandFlowers(World world, SceneObject pattern, float pushZ)
    {
        var flowers = new List<SceneObject>();
        int k = 0;
        for (float z = pushZ + 4; z < ClearFrom - 4; z += 11, k++)
        {
            var color = k == 0 ? ATTACKCOLOR.Orange : Colours[k % 3];
            float radius = color == ATTACKCOLOR.White ? 3.4f : 4.3f;
            flowers.Add(Flower(world, $"Flower{k + 1}", pattern, new Vector3(0, 0, z), color, petals: color == ATTACKCOLOR.White ? 2 : 3, radius, speed: 0.7f + 0.1f * (k % 4)));
        }
        var hands = new List<SceneObject>();
        for (float z = pushZ + 9.5f; z < ClearFrom - 4; z += 22) hands.Add(Hands(world, pattern, z));
        // The flowers open one after another from the push-back end; the hands come with the second.
        var groups = new List<AttackEnablerController.AttackFields>();
        for (int i = 0; i < flowers.Count; i++)
        {
            var group = new List<SceneObject> { flowers[i] };
            if (i == 1) group.AddRange(hands);
            // The first waits a second, so a player pushed back onto its disc sees it before it turns.
            groups.Add(new() { attackObjects = group.ToArray(), time2EnableAttack = i == 0 ? 1f : 0.4f });
        }
        pattern.AddComponent<AttackEnablerController>(e => e.enemyAttacks = groups);
        // Between the flowers, never over a stem.
        HandGate(world, pattern, pushZ + 31.5f, 0.6f);
        HandGate(world, pattern, pushZ + 53.5f, 2.2f);
    }

    /// A white stem with `petals` arms of hands turning about it over a disc of its colour. Off
    /// until its pattern's enabler switches it on.
    static SceneObject Flower(World world, string name, SceneObject parent, Vector3 at, ATTACKCOLOR color, int petals, float radius, float speed)
    {
        var look = Hazard.Look(world, color);
        var skin = world.Assets.Get("content/quorm/look-hand", () => new Material("quorm-hand", new Color(0.78f, 0.76f, 0.72f)));
        // The disc is the pattern's, so it shows from the pattern's start, before its flower opens.
        world.Obj($"{name}Disc", at + new Vector3(0, 0.012f, 0), parent).Drawn(Shape.Cylinder, new Vector3(2 * radius, 0.02f, 2 * radius), Mark(world, color));
        var flower = world.Obj(name, at, parent);
        world.Slab("Stem", new Vector3(0, 1.1f, 0), new Vector3(0.6f, 2.2f, 0.6f), ATTACKCOLOR.White, flower);
        var turning = world.Obj("Petals", Vector3.Zero, flower);
        for (int i = 0; i < petals; i++)
        {
            var petal = world.Obj($"Petal{i + 1}", Vector3.Zero, turning);
            petal.transform.localRotation = MathUtil.Euler(0, i * 360f / petals, 0);
            float length = radius - 0.4f;
            world.Slab("Arm", new Vector3(0, 0.9f, 0.4f + length / 2), new Vector3(0.5f, 0.6f, length), color, petal, damage: 6);
            world.Obj("Hand", new Vector3(0, 1f, radius - 0.2f), petal).Drawn(Shape.Sphere, new Vector3(0.6f, 0.5f, 0.5f), skin);
        }
        var spin = new AnimationClip($"quorm-flower-{name}", 4f, loop: true)
            .Track("Petals", TrackProperty.LocalEulerAngles, null, AnimationCurve.Linear(0, 0, 4f, 360));
        var animator = flower.AddComponent<Animator>(a => a.runtimeAnimatorController = Hazard.Looping(spin));
        flower.AddComponent<QuormHandFlowerController>(f =>
        {
            f.m_HandFlowerAnim = animator;
            f.m_HandFlowerSpeed = speed;
        });
        flower.SetActive(false);
        return flower;
    }

    /// Two sets of hands that take turns rising across the corridor at `z`; each set's shadow
    /// comes a second before it and both go together.
    static SceneObject Hands(World world, SceneObject parent, float z)
    {
        var rig = world.Obj("Hands", new Vector3(0, 0, z), parent);
        var sets = new[] { new[] { -3.2f, 3.2f }, new[] { 0f } };
        for (int s = 0; s < sets.Length; s++)
        {
            var shadows = world.Obj($"Shadows{s + 1}", Vector3.Zero, rig);
            var hands = world.Obj($"Slams{s + 1}", Vector3.Zero, rig);
            var marks = new List<SceneObject>();
            var slams = new List<SceneObject>();
            foreach (float x in sets[s])
            {
                var mark = world.Obj("Shadow", new Vector3(x, 0.02f, 0), shadows).Drawn(Shape.Box, new Vector3(2.6f, 0.02f, 1.6f), Mark(world, ATTACKCOLOR.White));
                mark.SetActive(false);
                marks.Add(mark);
                var slam = world.Slab("Hand", new Vector3(x, 1.2f, 0), new Vector3(2.4f, 2.4f, 1.4f), ATTACKCOLOR.White, hands, damage: 7);
                slam.SetActive(false);
                slams.Add(slam);
            }
            float offset = s * 2.5f;
            Timed(world, shadows, marks.ToArray(), on: offset + 0.5f, off: offset + 2.6f, cycle: 5);
            Timed(world, hands, slams.ToArray(), on: offset + 1.5f, off: offset + 2.6f, cycle: 5);
        }
        rig.SetActive(false);
        return rig;
    }

    /// A row of white hands across the whole corridor at `z`, rising together a second after
    /// their shadows and sinking again: a gate to time.
    static void HandGate(World world, SceneObject pattern, float z, float phase)
    {
        var gate = world.Obj("HandGate", new Vector3(0, 0, z), pattern);
        var shadows = world.Obj("Shadows", Vector3.Zero, gate);
        var hands = world.Obj("Slams", Vector3.Zero, gate);
        var marks = new List<SceneObject>();
        var slams = new List<SceneObject>();
        foreach (float x in new[] { -3f, 0f, 3f })
        {
            var mark = world.Obj("Shadow", new Vector3(x, 0.02f, 0), shadows).Drawn(Shape.Box, new Vector3(3f, 0.02f, 1.6f), Mark(world, ATTACKCOLOR.White));
            mark.SetActive(false);
            marks.Add(mark);
            var slam = world.Slab("Hand", new Vector3(x, 1.2f, 0), new Vector3(3f, 2.4f, 1.2f), ATTACKCOLOR.White, hands, damage: 7);
            slam.SetActive(false);
            slams.Add(slam);
        }
        Timed(world, shadows, marks.ToArray(), on: phase, off: phase + 2.4f, cycle: 3.6f);
        Timed(world, hands, slams.ToArray(), on: phase + 1f, off: phase + 2.4f, cycle: 3.6f);
    }

    /// A group switched on and off together by its own looping clip.
    static void Timed(World world, SceneObject holder, SceneObject[] group, float on, float off, float cycle)
    {
        holder.AddComponent<IndividualQuormAttackController>(c => c.m_AttackChild = group);
        // Times past the clip's end come round at its start instead.
        on %= cycle;
        off %= cycle;
        string name = $"quorm-timed-{on}-{off}-{cycle}";
        holder.Animated(world.Assets.Get($"content/quorm/{name}", () => Hazard.Looping(Hazard.Timeline(name, cycle,
            (on, nameof(IndividualQuormAttackController.EnableAttack)), (off, nameof(IndividualQuormAttackController.DisableAttack))))));
    }

    /// Rows of heads that drop at one wall and lunge across to the other.
    static void CrossJaws(World world, SceneObject pattern, float pushZ)
    {
        var list = new List<(float z, ATTACKCOLOR color, bool fromWest, float delay)>();
        int n = 0;
        for (float z = pushZ; z < ClearFrom - 2; z += 6, n++)
            list.Add((z, n == 0 ? ATTACKCOLOR.Orange : Colours[(n * 2) % 3], n % 2 == 0, (n * 0.9f) % 2.5f));
        var rows = list.ToArray();
        var chompers = new SceneObject[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var (z, color, fromWest, delay) = rows[i];
            // The row's own forward runs across the corridor, so the chomper's lunge does too.
            var row = world.Obj($"Row{i + 1}", new Vector3(0, 0, z), pattern).Facing(fromWest ? 90 : 270);
            float reach = HalfWidth - 0.7f;
            chompers[i] = Chompers.Chomper(world, $"Chomper{i + 1}", row, 0, High, Low, -reach, reach, color, delay);
            FloorMark(world, $"Strip{i + 1}", pattern, new Vector3(0, 0, z), new Vector2(2 * HalfWidth, 1.3f), color);
        }
        Chompers.Group(world, pattern, chompers, attackTime: 11, rest: 1.5f);
        HandGate(world, pattern, pushZ + 21, 2.4f);
        HandGate(world, pattern, pushZ + 45, 0.9f);
        pattern.AddComponent<AttackAnimatorSpeedController>(s =>
        {
            s.m_AttackAnim = pattern.GetComponent<Animator>()!;
            s.m_AnimSpeed = 0.9f;
        });
    }

    /// Saws rolling from wall to wall and orange pillars rising out of marked squares.
    static void SawAlley(World world, SceneObject pattern, float pushZ)
    {
        int k = 0;
        for (float z = pushZ + 7; z < ClearFrom - 2; z += 7, k++)
        {
            var color = Colours[(k + 1) % 3];
            Roller(world, $"Saw{k + 1}", pattern, z, color == ATTACKCOLOR.Blue ? 2f : 1.6f, color, 1.1f + 0.2f * (k % 4), fromWest: k % 2 == 0);
        }
        // Each pillar rises and sinks inside its cycle; the rows at the push-back spot wait a
        // moment first, so a player put down among them sees their squares before they rise.
        foreach (var (z, shift) in new[] { (pushZ, 0.8f), (pushZ + 2.2f, 0.95f), (pushZ + 38, 0.2f), (pushZ + 40.2f, 0.5f) })
            for (int c = 0; c < 5; c++)
            {
                var foot = new Vector3(-3.6f + 1.8f * c, 0, z);
                FloorMark(world, $"PillarMark{c + 1}", pattern, foot, new Vector2(1.1f, 1.1f), ATTACKCOLOR.Orange);
                MovingHazards.RisingPillar(world, $"Pillar{c + 1}", pattern, foot, 1.8f, ATTACKCOLOR.Orange,
                    riseAt: 0.3f * c + shift, holdFor: 1.3f, cycle: 3.5f);
            }
        HandGate(world, pattern, pushZ + 17.5f, 0.3f);
        HandGate(world, pattern, pushZ + 59.5f, 1.6f);
    }

    static void Roller(World world, string name, SceneObject parent, float z, float diameter, ATTACKCOLOR color, float legTime, bool fromWest)
    {
        float west = -HalfWidth + diameter / 2, east = HalfWidth - diameter / 2, y = diameter / 2 + 0.05f;
        var saw = MovingHazards.SawBlade(world, $"{name}Blade", parent, Vector3.Zero, 90, diameter, color, 420);
        var path = fromWest ? new Vector3[] { new(west, y, z), new(east, y, z) } : new Vector3[] { new(east, y, z), new(west, y, z) };
        MovingHazards.Traveller(world, name, parent, path, saw, legTime, wait: 0.4f);
        FloorMark(world, $"{name}Track", parent, new Vector3(0, 0, z), new Vector2(2 * HalfWidth, 0.4f), color);
    }

    /// The third change's extra pattern: blue orbs circling over the middle of the corridor,
    /// their orbit dotted on the floor. It stays on once it is on.
    public static SceneObject Circular(World world, SceneObject parent, Vector3 at)
    {
        const float radius = 3.3f;
        var pattern = world.Obj("QuormCircularPattern", at, parent);
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16;
            FloorMark(world, "OrbitDot", pattern, new Vector3(radius * MathF.Sin(a), 0, radius * MathF.Cos(a)), new Vector2(0.35f, 0.35f), ATTACKCOLOR.Blue);
        }
        var hub = world.Obj("Hub", new Vector3(0, 1, 0), pattern).With<SpinningSawBladeController>(s =>
        {
            s.m_RotationSpeed = 55;
            s.AxisRotation = SpinningSawBladeController.AXISROTATION.Y;
        });
        var look = Hazard.Look(world, ATTACKCOLOR.Blue);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.Tau / 4;
            world.Obj($"Orb{i + 1}", new Vector3(radius * MathF.Sin(a), 0, radius * MathF.Cos(a)), hub)
                .Drawn(Shape.Sphere, new Vector3(1f), look)
                .Hurts(ATTACKCOLOR.Blue, new Vector3(0.9f, 0.9f, 0.9f), damage: 5, karma: true);
        }
        pattern.SetActive(false);
        return pattern;
    }

    /// The fourth change's extra pattern: orange walls the width of the corridor that slide
    /// down it from his end to just short of the push-back spot, again and again. Keep walking through.
    public static SceneObject Walls(World world, SceneObject parent, float fromZ, float toZ)
    {
        var pattern = world.Obj("QuormWallsPattern", Vector3.Zero, parent);
        foreach (var (name, legTime, wait) in new[] { ("WallA", 9f, 1.2f), ("WallB", 11f, 3.4f) })
        {
            var wall = world.Slab(name, Vector3.Zero, new Vector3(2 * HalfWidth, 2.6f, 0.5f), ATTACKCOLOR.Orange, pattern, new Vector3(0, 1.3f, 0), damage: 6);
            var traveller = MovingHazards.Traveller(world, $"{name}Carriage", pattern, new Vector3[] { new(0, 0, fromZ), new(0, 0, toZ) }, wall, legTime, wait);
            traveller.isLooping = true;
        }
        pattern.SetActive(false);
        return pattern;
    }
}
