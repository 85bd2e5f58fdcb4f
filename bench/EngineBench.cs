using System.Reflection;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Rostera.Engine;

namespace Rostera.Bench;

/// What a named message costs next to the calls it replaces: a direct virtual call (the floor)
/// and reflection (what a naive by-name call would do). Each op is one call to one receiver.
[MemoryDiagnoser]
public class EngineMessageBench
{
    World world = null!;
    SceneObject target = null!;
    PingTarget receiver = null!;
    MethodInfo ping = null!, pingFloat = null!;
    readonly object[] floatArgs = { 1.5f };

    [GlobalSetup]
    public void Setup()
    {
        world = new World(null, 1);
        target = world.CreateObject("target");
        receiver = target.AddComponent<PingTarget>();
        ping = typeof(PingTarget).GetMethod(nameof(PingTarget.Ping), Type.EmptyTypes)!;
        pingFloat = typeof(PingTarget).GetMethod(nameof(PingTarget.Ping), new[] { typeof(float) })!;
        target.SendMessage("Ping");
        target.SendMessage("Ping", 1.5f);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true)]
    public void DirectVirtualCall() => receiver.Ping();

    [Benchmark]
    public void DirectVirtualCallWithFloat() => receiver.Ping(1.5f);

    [Benchmark]
    public void SendMessage() => target.SendMessage("Ping");

    [Benchmark]
    public void SendMessageWithFloat() => target.SendMessage("Ping", 1.5f);

    [Benchmark]
    public void MethodInfoInvoke() => ping.Invoke(receiver, null);

    [Benchmark]
    public void MethodInfoInvokeWithFloat() => pingFloat.Invoke(receiver, floatArgs);
}

public class PingTarget : Component
{
    public int count;
    public float sum;

    // Not inlined, so the baseline is a real virtual call rather than an increment folded into the loop.
    [MethodImpl(MethodImplOptions.NoInlining)] public virtual void Ping() => count++;
    [MethodImpl(MethodImplOptions.NoInlining)] public virtual void Ping(float v) => sum += v;
}

/// A world of 500 active objects, each ticking in Update, calling itself again every second
/// through a delayed self-call, and playing a looping animator with a track and an event.
/// One op is 1,000 frames at steady state; the allocated column divided by 1,000 is bytes per frame.
[MemoryDiagnoser]
public class EngineFrameBench
{
    public const int Objects = 500, FramesPerOp = 1000;
    World world = null!;

    public static World BuildWorld()
    {
        var w = new World(null, 1);
        var clip = new AnimationClip("bob", 1, loop: true)
            .Track("", TrackProperty.LocalPosition, null, AnimationCurve.Linear(0, 0, 1, 1))
            .Event(0.5f, "Pulse");
        var controller = new AnimatorController("bob").Trigger("Hit").State("Bob", clip).State("Hit", new AnimationClip("hit", 0.2f))
            .Transition("Bob", "Hit", AnimatorController.When("Hit")).TransitionAtEnd("Hit", "Bob");
        for (int i = 0; i < Objects; i++)
        {
            var o = w.CreateObject("worker");
            o.AddComponent<FrameWorker>();
            o.AddComponent<Animator>(a => a.runtimeAnimatorController = controller);
        }
        return w;
    }

    /// Bytes this thread allocates per frame over `frames` frames after a warm-up.
    public static double MeasureBytesPerFrame(int frames = FramesPerOp)
    {
        using var w = BuildWorld();
        for (int i = 0; i < 600; i++) w.Step(1f / 60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) w.Step(1f / 60);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }

    [GlobalSetup]
    public void Setup()
    {
        Console.WriteLine($"// Engine steady state: {MeasureBytesPerFrame():0.##} bytes allocated per frame ({Objects} workers)");
        world = BuildWorld();
        for (int i = 0; i < 600; i++) world.Step(1f / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void SteadyFrame()
    {
        for (int i = 0; i < FramesPerOp; i++) world.Step(1f / 60);
    }
}

public class FrameWorker : Component
{
    float phase;
    int pulses;
    Animator? animator;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        Invoke(nameof(Tick), 1f);
    }

    protected override void Update() => phase += Time.deltaTime;

    void Tick()
    {
        Invoke(nameof(Tick), 1f);
        if ((pulses & 3) == 0) animator?.SetTrigger("Hit");
    }

    void Pulse() => pulses++;
}
