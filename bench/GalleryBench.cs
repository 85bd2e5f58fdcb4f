using System.Diagnostics;
using Rostera.Content;
using Rostera.Engine;

namespace Rostera.Bench;

/// The hazard gallery with every pattern on: bytes allocated per frame on the game thread in
/// the steady state, and how many simulated seconds pass per wall-clock second headless.
/// Run with `dotnet run -c Release --project bench -- gallery`.
public static class GalleryBench
{
    const float Dt = 1f / 60f;
    const int WarmUpFrames = 1800, MeasuredFrames = 1200, TimedFrames = 3600;

    public static void Run()
    {
        using var world = new World(Editions.Get("rostera"), seed: 1);
        world.LoadSceneNow("HazardGallery");
        world.Step(Dt);
        foreach (var key in HazardGallery.Keys) world.Input.Device.Press(key);
        world.Step(Dt);
        foreach (var key in HazardGallery.Keys) world.Input.Device.Release(key);

        // Long enough for every burst, pause, laser and wave cycle to have come round and
        // every list and queue to have grown to its size.
        for (int i = 0; i < WarmUpFrames; i++) world.Step(Dt);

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

        var clock = Stopwatch.StartNew();
        for (int i = 0; i < TimedFrames; i++) world.Step(Dt);
        clock.Stop();
        double simulated = TimedFrames * (double)Dt;

        Console.WriteLine($"hazard gallery, every pattern on, {world.Objects.Count} live objects, {world.Physics.Colliders.Count} colliders");
        Console.WriteLine($"allocated: {(double)all / MeasuredFrames:F1} bytes a frame over {MeasuredFrames} frames");
        Console.WriteLine($"allocated: {(quietFrames == 0 ? 0 : (double)quiet / quietFrames):F1} bytes a frame over the {quietFrames} frames that copied or removed nothing");
        Console.WriteLine($"speed: {simulated / clock.Elapsed.TotalSeconds:F0} simulated seconds per wall second ({clock.Elapsed.TotalMilliseconds / TimedFrames:F3} ms a frame)");
        foreach (var error in world.Log.Errors.Take(3)) Console.WriteLine($"log error: {error}");
    }
}
