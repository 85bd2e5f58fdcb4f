using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rostera.Engine;

namespace Rostera.Bench;

/// One physics step of a busy arena: every collider moves a little, then the world runs its
/// step (integration and trigger reports). The arena grows with the collider count so the
/// density, and so the number of real contacts per collider, stays the same.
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
        world.Step(Time.FixedDeltaTime);
    }
}
