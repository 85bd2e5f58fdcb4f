using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rostera.Engine;

namespace Rostera.Bench;

/// One physics step of a busy arena: every collider moves a little, then the world runs its
/// step (integration and trigger reports). The arena grows with the collider count so the
/// density, and so the number of real contacts per collider, stays the same. A sixth of the
/// colliders fly on bodies; `ArenaPhysicsBench` has the same hazards against a few bodies.
/// `dotnet run -c Release --project bench -- triggers` times the world's step alone (not the
/// moving that comes before it) for both, at 1,000 and 4,000 colliders, with the ratio.
[MemoryDiagnoser]
public class PhysicsBench
{
    /// Stands in for a hazard's damage component: it listens to every contact.
    sealed class Hazard : Component
    {
        public int touches;
        protected override void OnTriggerEnter(Collider other) => touches++;
        protected override void OnTriggerStay(Collider other) => touches++;
        protected override void OnTriggerExit(Collider other) => touches--;
    }

    [Params(1000, 4000)]
    public int Colliders;

    World world = null!;
    Transform[] movers = null!;
    Vector3[] sway = null!;
    Rigidbody[] bodies = null!;
    float half;
    int step;
    /// How many colliders fly on bodies; below zero, a share of them as chance gives.
    protected int flyingBodies = -1;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(null, 7);
        var rng = new Random(7);
        half = MathF.Sqrt(Colliders) * 1.25f;
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        Vector3 Anywhere() => new(R(-half, half), R(0, 3), R(-half, half));

        var floor = world.CreateObject("floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(c => c.size = new Vector3(half * 2, 1, half * 2));
        var player = world.CreateObject("player");
        player.AddComponent<CharacterController>(c => c.center = new Vector3(0, 1, 0));

        var moving = new List<Transform>();
        var bodyList = new List<Rigidbody>();
        for (int i = 2; i < Colliders; i++)
        {
            var o = world.CreateObject($"c{i}");
            o.transform.position = Anywhere();
            o.transform.rotation = MathUtil.Euler(0, R(0, 360), 0);
            double kind = rng.NextDouble();
            if (kind < 0.10)
            {
                // Pillars and walls: solid and still.
                o.AddComponent<BoxCollider>(c => c.size = new Vector3(R(0.5f, 3), 3, R(0.5f, 3)));
                continue;
            }
            if (kind < 0.85)
            {
                // Hazards moved by their patterns: static trigger volumes of mixed shapes.
                switch (rng.Next(3))
                {
                    case 0: o.AddComponent<BoxCollider>(c => { c.size = new Vector3(R(0.3f, 2), R(0.3f, 2), R(0.3f, 2)); c.isTrigger = true; }); break;
                    case 1: o.AddComponent<SphereCollider>(c => { c.radius = R(0.2f, 1); c.isTrigger = true; }); break;
                    default: o.AddComponent<CapsuleCollider>(c => { c.radius = R(0.2f, 0.6f); c.height = R(1, 3); c.isTrigger = true; }); break;
                }
                o.AddComponent<Hazard>();
                moving.Add(o.transform);
                continue;
            }
            // Projectiles and bone lines: trigger volumes on bodies that fly across the arena.
            if (flyingBodies >= 0 && bodyList.Count >= flyingBodies)
            {
                o.AddComponent<SphereCollider>(c => { c.radius = R(0.2f, 1); c.isTrigger = true; });
                o.AddComponent<Hazard>();
                moving.Add(o.transform);
                continue;
            }
            if (rng.Next(2) == 0) o.AddComponent<SphereCollider>(c => { c.radius = R(0.2f, 0.5f); c.isTrigger = true; });
            else o.AddComponent<BoxCollider>(c => { c.size = new Vector3(0.4f, 1.5f, R(1, 3)); c.isTrigger = true; });
            o.AddComponent<Hazard>();
            var body = o.AddComponent<Rigidbody>();
            body.velocity = new Vector3(R(-6, 6), 0, R(-6, 6));
            bodyList.Add(body);
        }
        movers = moving.ToArray();
        sway = new Vector3[movers.Length];
        for (int i = 0; i < sway.Length; i++) sway[i] = new Vector3(R(-0.05f, 0.05f), 0, R(-0.05f, 0.05f));
        bodies = bodyList.ToArray();
        for (int i = 0; i < 50; i++) PhysicsStep();   // contacts and tables reach their steady size
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void PhysicsStep()
    {
        Move();
        world.Step(Time.FixedDeltaTime);
    }

    void Move()
    {
        // Hazards sway back and forth; bodies bounce off the arena's edges.
        float sign = (step++ & 16) == 0 ? 1 : -1;
        for (int i = 0; i < movers.Length; i++) movers[i].position += sway[i] * sign;
        for (int i = 0; i < bodies.Length; i++)
        {
            var b = bodies[i];
            var p = b.transform.position;
            if (MathF.Abs(p.X) > half) b.velocity.X = -MathF.CopySign(MathF.Abs(b.velocity.X), p.X);
            if (MathF.Abs(p.Z) > half) b.velocity.Z = -MathF.CopySign(MathF.Abs(b.velocity.Z), p.Z);
        }
    }

    /// The world's step alone, in microseconds (median of rounds) and bytes allocated per step.
    (double micros, double bytes) TimeSteps(int steps, int rounds)
    {
        var medians = new double[rounds];
        long allocated = 0;
        for (int r = 0; r < rounds; r++)
        {
            long ticks = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < steps; i++)
            {
                Move();
                long t0 = Stopwatch.GetTimestamp();
                world.Step(Time.FixedDeltaTime);
                ticks += Stopwatch.GetTimestamp() - t0;
            }
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            medians[r] = ticks * 1e6 / Stopwatch.Frequency / steps;
        }
        Array.Sort(medians);
        return (medians[rounds / 2], (double)allocated / (steps * rounds));
    }

    /// Prints the step-only table. The sizes take turns, several times over, so a busy machine
    /// slows both alike; each figure is the median of its turns.
    public static void RunTable()
    {
        var benches = new (string name, Func<PhysicsBench> make)[] { ("busy", () => new PhysicsBench()), ("arena", () => new ArenaPhysicsBench()) };
        Console.WriteLine("| bench | colliders | bodies | step µs | B/step |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        foreach (var (name, make) in benches)
        {
            var micros = new Dictionary<int, List<double>> { [1000] = new(), [4000] = new() };
            var bytes = new Dictionary<int, double>();
            var bodyCounts = new Dictionary<int, int>();
            for (int turn = 0; turn < 5; turn++)
                foreach (int n in micros.Keys)
                {
                    var b = make();
                    b.Colliders = n;
                    b.Setup();
                    int steps = 2_000_000 / n;
                    b.TimeSteps(steps / 4, 1);   // warm: the JIT's last tier, tables at full size
                    var (us, bps) = b.TimeSteps(steps / 5, 5);
                    micros[n].Add(us);
                    bytes[n] = bps;
                    bodyCounts[n] = b.bodies.Length + 1;
                    b.Cleanup();
                }
            foreach (var (n, list) in micros)
            {
                list.Sort();
                Console.WriteLine($"| {name} | {n:N0} | {bodyCounts[n]} | {list[list.Count / 2]:F1} | {bytes[n]:F0} |");
            }
            double ratio = micros[4000][2] / micros[1000][2];
            Console.WriteLine($"| {name} | 4,000 / 1,000 | | {ratio:F2}× | |");
        }
    }
}

/// The arena's own case: the same hazards, walls and floor against the player and eight
/// projectiles, so most hazards have no body near them on most steps.
public class ArenaPhysicsBench : PhysicsBench
{
    public ArenaPhysicsBench() => flyingBodies = 8;
}
