using System.Diagnostics;
using System.Numerics;
using Rostera.Content;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Bench;

/// Frame budget of the fights and the hazard gallery headless at 60 frames a second: time of
/// `World.Step` (mean and 99th percentile), bytes allocated on the game thread per frame in the
/// steady state (all frames, and frames that copied no template) and simulated seconds per wall
/// second. A small bot keeps each fight going: taps through talks, walks at the boss, cuts.
/// Run with `dotnet run -c Release --project bench -- budget`.
public static class FrameBudget
{
    const float Dt = 1f / 60f;
    const int WarmUpFrames = 5400, MeasuredFrames = 3600;

    public static void Run()
    {
        var rows = new List<string>
        {
            "| scene | frames | mean ms | p99 ms | B/frame (all) | B/frame (no copy) | copies/frame | sim s / wall s | restarts |",
            "|---|---:|---:|---:|---:|---:|---:|---:|---:|",
        };
        rows.Add(Measure(JesterBattle.SceneName, fight: true));
        rows.Add(Measure(VeskoBattle.SceneName, fight: true));
        rows.Add(Measure(JesterBattle.SceneName, fight: true, cuts: false));
        rows.Add(Measure(VeskoBattle.SceneName, fight: true, cuts: false));
        rows.Add(Measure(QuormBattle.SceneName, fight: true));
        rows.Add(Measure(QuormBattle.SceneName, fight: true, cuts: false));
        rows.Add(Measure(LirraBattle.SceneName, fight: true));
        rows.Add(Measure(LirraBattle.SceneName, fight: true, cuts: false));
        rows.Add(Measure(RedBattle.SceneName, fight: true));
        rows.Add(Measure(RedBattle.SceneName, fight: true, cuts: false));
        rows.Add(Measure(TollanBattle.SceneName, fight: true));
        rows.Add(Measure(TollanBattle.SceneName, fight: true, cuts: false));
        rows.Add(Measure(HazardGallery.SceneName, fight: false));
        foreach (var r in rows) Console.WriteLine(r);
    }

    /// Warm-up is long enough (90 s of game time) for every pool of copies to reach its peak size.
    /// `cuts` false: the bot only reads the talks and then stands at the push spot, so the fight
    /// stays in one attack phase — the steady state a battle spends most of its time in.
    static string Measure(string sceneName, bool fight, bool cuts = true)
    {
        using var world = new World(Editions.Get("rostera"), seed: 1);
        var bot = new Bot(world, cuts);
        int restarts = 0;
        Start(world, sceneName, fight);

        var times = new double[MeasuredFrames];
        long all = 0, quiet = 0, copies = 0;
        int quietFrames = 0, measured = 0, settle = WarmUpFrames;
        double wall = 0;
        // Two wall seconds at least as well, so the JIT has moved the hot code to its optimised tier.
        var warm = Stopwatch.StartNew();
        while (measured < MeasuredFrames)
        {
            if (world.ActiveScene.name != sceneName)
            {
                // Lost or won: start over and let it settle again before measuring more. Fights
                // that end while the JIT warms up are not counted.
                if (warm.Elapsed.TotalSeconds >= 2) restarts++;
                Start(world, sceneName, fight);
                settle = 600;   // past the opening talk
                if (restarts > 50) break;
            }
            if (fight) bot.Decide();
            long copiesBefore = world.CopiesMade;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Dt);
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (settle > 0 || warm.Elapsed.TotalSeconds < 2 || world.ActiveScene.name != sceneName) { settle--; continue; }
            double ms = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            times[measured++] = ms;
            wall += ms;
            all += bytes;
            long copied = world.CopiesMade - copiesBefore;
            copies += copied;
            if (copied == 0) { quiet += bytes; quietFrames++; }
        }

        var sorted = times[..measured];
        Array.Sort(sorted);
        double p99 = measured == 0 ? 0 : sorted[Math.Min(measured - 1, (int)(measured * 0.99))];
        double mean = measured == 0 ? 0 : wall / measured;
        foreach (var error in world.Log.Errors.Take(3)) Console.Error.WriteLine($"{sceneName} log error: {error}");
        string label = fight && !cuts ? sceneName + " (attack phase, no cuts)" : sceneName;
        return $"| {label} | {measured} | {mean:F3} | {p99:F3} | {Per(all, measured):F2} | {Per(quiet, quietFrames):F2} | {Per(copies, measured):F2} | {measured * (double)Dt / (wall / 1000):F0} | {restarts} |";
    }

    static double Per(long total, int frames) => frames == 0 ? 0 : (double)total / frames;

    static void Start(World world, string sceneName, bool fight)
    {
        world.LoadSceneNow(sceneName);
        world.Step(Dt);
        if (fight) return;
        foreach (var key in HazardGallery.Keys) world.Input.Device.Press(key);
        world.Step(Dt);
        foreach (var key in HazardGallery.Keys) world.Input.Device.Release(key);
    }

    /// Taps through every talk, walks at whichever boss is there and cuts once a second in reach.
    sealed class Bot(World w, bool cuts)
    {
        static readonly Vector2 TapPoint = new(320, 420);
        int frame, lastCut = -100;
        bool tapping, cutting;

        public void Decide()
        {
            var device = w.Input.Device;
            frame++;
            if (tapping) { device.TouchUp(0); tapping = false; }
            if (cutting) { device.Release(Key.J); cutting = false; }

            var box = DialogueController.Instance?.dialogueBox;
            var player = w.FindWithTag("Player");
            if (box is { activeSelf: true })
            {
                device.SetAxis("Vertical", 0);
                if (frame % 6 == 0)
                {
                    device.TouchDown(0, InputDevice.FromTopLeft(TapPoint, w.App.screenHeight));
                    tapping = true;
                }
                return;
            }
            if (!cuts) { device.SetAxis("Vertical", 0); return; }
            Component? boss = w.FindFirst<ZindraTheJesterController>();
            boss ??= w.FindFirst<ComicVeskoController>();
            boss ??= w.FindFirst<QuormController>();
            boss ??= w.FindFirst<LirraController>();
            boss ??= w.FindFirst<RedController>();
            boss ??= w.FindFirst<TollanController>();
            if (player is null || boss is null) { device.SetAxis("Vertical", 0); return; }
            var gap = boss.transform.position - player.transform.position;
            gap.Y = 0;
            // Red stands behind a solid body, so the knife reaches him from a little further off.
            float reach = boss is RedController ? 2.7f : 2.0f;
            if (gap.Length() > reach) { device.SetAxis("Vertical", 1); return; }
            device.SetAxis("Vertical", 0);
            if (frame - lastCut >= 60)
            {
                device.Press(Key.J);
                cutting = true;
                lastCut = frame;
            }
        }
    }
}
