using System.Diagnostics;
using Rostera.Content;
using Rostera.Engine;

namespace Rostera.Bench;

/// The hazard gallery with every pattern on: whether the live objects stay bounded over ten
/// minutes, bytes allocated per frame on the game thread in the steady state, and how many
/// simulated seconds pass per wall-clock second headless.
/// Run with `dotnet run -c Release --project bench -- gallery`.
public static class GalleryBench
{
    const float Dt = 1f / 60f;
    const int WarmUpFrames = 1800, MeasuredFrames = 1200, Blocks = 9, FramesPerMinute = 3600;

    static World AllOn()
    {
        var world = new World(Editions.Get("rostera"), seed: 1);
        world.LoadSceneNow("HazardGallery");
        world.Step(Dt);
        foreach (var key in HazardGallery.Keys) world.Input.Device.Press(key);
        world.Step(Dt);
        foreach (var key in HazardGallery.Keys) world.Input.Device.Release(key);
        return world;
    }

    public static void Run(int timedFrames)
    {
        using var world = AllOn();

        // Ten minutes of game time first, counting the live objects each minute: spawned hazards
        // must clean up after themselves, so the count levels off instead of climbing.
        var perMinute = new int[10];
        int peak = 0;
        for (int minute = 0; minute < perMinute.Length; minute++)
        {
            for (int i = 0; i < FramesPerMinute; i++)
            {
                world.Step(Dt);
                peak = Math.Max(peak, world.Objects.Count);
            }
            perMinute[minute] = world.Objects.Count;
        }

        // Long enough for every burst, pause, laser and wave cycle to have come round and
        // every list and queue to have grown to its size; two wall seconds at least, so the
        // JIT has moved the hot code to its optimised tier.
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < WarmUpFrames || warm.Elapsed.TotalSeconds < 2; i++) world.Step(Dt);

        long all = 0, quiet = 0;
        int quietFrames = 0;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            var objects = world.Objects;
            int count = objects.Count;
            var last = count > 0 ? objects[count - 1] : null;
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(Dt);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            all += bytes;
            // A frame that copied a template or removed an object changes the object list.
            bool churn = objects.Count != count || (objects.Count > 0 && objects[^1] != last);
            if (churn) continue;
            quiet += bytes;
            quietFrames++;
        }

        // Blocks of frames timed one by one: the best block shows the code's speed, the median
        // what a busy machine gives.
        var blocks = new double[Blocks];
        for (int b = 0; b < Blocks; b++)
        {
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < timedFrames; i++) world.Step(Dt);
            blocks[b] = clock.Elapsed.TotalSeconds;
        }
        Array.Sort(blocks);
        double simulated = timedFrames * (double)Dt;
        Console.WriteLine($"hazard gallery, every pattern on, {world.Objects.Count} live objects, {world.Physics.Colliders.Count} colliders");
        Console.WriteLine($"live objects at the end of each of the first ten minutes: {string.Join(", ", perMinute)} (peak {peak})");
        Console.WriteLine($"allocated: {(double)all / MeasuredFrames:F1} bytes a frame over {MeasuredFrames} frames");
        Console.WriteLine($"allocated: {(quietFrames == 0 ? 0 : (double)quiet / quietFrames):F1} bytes a frame over the {quietFrames} frames that copied or removed nothing");
        Console.WriteLine($"speed: best {simulated / blocks[0]:F0}, median {simulated / blocks[Blocks / 2]:F0} simulated seconds per wall second ({blocks[0] * 1e3 / timedFrames:F3} / {blocks[Blocks / 2] * 1e3 / timedFrames:F3} ms a frame; {Blocks} blocks of {timedFrames} frames)");
        foreach (var error in world.Log.Errors.Take(3)) Console.WriteLine($"log error: {error}");
    }
}
