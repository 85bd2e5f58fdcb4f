using System.Diagnostics;
using System.Numerics;
using Rostera.Content;
using Rostera.Desktop.Headless;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Bench;

/// Frame budget of the fights and the hazard gallery headless at 60 frames a second: time of
/// `World.Step` (mean and 99th percentile), bytes allocated on the game thread per frame in the
/// steady state (all frames, and frames that copied no template) and simulated seconds per wall
/// second. A small bot keeps each fight going: taps through talks, walks at the boss, cuts.
/// Then the bytes a frame of what the first table skips: talks typed out to their end (after
/// each fight's first talk), menus, and each battle from its start playing the script the window
/// table plays, once and then again in the same process, where only what belongs to the scene's
/// own first appearance (its pools of copies, its animators' first states) is built again.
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
        Console.WriteLine();
        Talks();
        Console.WriteLine();
        Menus();
        Console.WriteLine();
        Scripts();
    }

    static readonly string[] Battles =
    {
        JesterBattle.SceneName, VeskoBattle.SceneName, TollanBattle.SceneName,
        QuormBattle.SceneName, LirraBattle.SceneName, RedBattle.SceneName,
    };

    /// Lets every block type out before going on, and cuts: frames while a block types, after
    /// the fight's first block, against the rest of the fight.
    static void Talks()
    {
        Console.WriteLine("| scene (talks typed out) | typing frames | B/frame typing | other frames | B/frame other | restarts |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|");
        foreach (var scene in Battles)
        {
            using var world = new World(Editions.Get("rostera"), seed: 1);
            var bot = new Bot(world, cuts: true, readsTalks: true);
            Start(world, scene, fight: true);
            long typing = 0, other = 0;
            int typingFrames = 0, otherFrames = 0, restarts = 0, talksSeen = 0;
            bool wasTyping = false;
            for (int frame = 0; frame < 60 * 600; frame++)
            {
                if (world.ActiveScene.name != scene) { restarts++; talksSeen = 0; Start(world, scene, fight: true); }
                bot.Decide();
                long copies = world.CopiesMade;
                long before = GC.GetAllocatedBytesForCurrentThread();
                world.Step(Dt);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (world.ActiveScene.name != scene) continue;
                var box = DialogueController.Instance;
                bool typingNow = box?.state == DialogueController.STATE.TYPING;
                if (typingNow && !wasTyping) talksSeen++;
                wasTyping = typingNow;
                // The first fight warms the process (code, kept texts); the first block of each fight its own.
                if (frame < 60 * 240 || talksSeen < 2) continue;
                // Hazards that go on under a talk may copy templates: those frames are the first table's.
                if (world.CopiesMade != copies) continue;
                if (typingNow) { typing += bytes; typingFrames++; }
                else { other += bytes; otherFrames++; }
            }
            Console.WriteLine($"| {scene} | {typingFrames} | {Per(typing, typingFrames):F2} | {otherFrames} | {Per(other, otherFrames):F2} | {restarts} |");
        }
    }

    /// Each menu left alone until it moves on by itself (the game over, the results) or for a
    /// minute, after its first second; the second visit in the same world is the one measured.
    static void Menus()
    {
        Console.WriteLine("| menu | frames | B/frame first visit | B/frame second visit |");
        Console.WriteLine("|---|---:|---:|---:|");
        foreach (var scene in new[] { "Title", "GameOver", "Credits", "Results" })
        {
            using var world = new World(Editions.Get("rostera"), seed: 1);
            world.App.screenWidth = HeadlessSettings.ScreenWidth;
            world.App.screenHeight = HeadlessSettings.ScreenHeight;
            var first = Visit(world, scene);
            var second = Visit(world, scene);
            Console.WriteLine($"| {scene} | {second.frames} | {Per(first.bytes, first.frames):F2} | {Per(second.bytes, second.frames):F2} |");
        }
    }

    static (long bytes, int frames) Visit(World world, string scene)
    {
        world.LoadSceneNow(scene);
        long total = 0;
        int frames = 0;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(Dt);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (world.ActiveScene.name != scene) break;
            if (frame < 60) continue;
            total += bytes;
            frames++;
        }
        return (total, frames);
    }

    // The window table's scripts, as `rostera --frames N --input SCRIPT` plays them.
    static readonly (string scene, string script, int frames)[] Played =
    {
        (JesterBattle.SceneName, "docs/screenshots/jester-cut.input", 600),
        (VeskoBattle.SceneName, "docs/screenshots/fights/vesko-miss-close.input", 600),
        (TollanBattle.SceneName, "docs/screenshots/tollan/greeting.input", 600),
        (QuormBattle.SceneName, "docs/screenshots/quorm/quorm-fight.input", 600),
        (LirraBattle.SceneName, "docs/screenshots/lirra-fight.input", 900),
        (RedBattle.SceneName, "docs/screenshots/red/red-fight.input", 700),
        (QuormBattle.SceneName, "docs/screenshots/quorm/quorm-fight.input", 8000),
        (LirraBattle.SceneName, "docs/screenshots/lirra-fight.input", 7700),
    };

    /// Bytes a frame after the first ten, as the window counts them, of a script's first run and
    /// of the same run again in the same process (code compiled, texts kept), in a new world.
    static void Scripts()
    {
        string root = RepositoryRoot();
        Console.WriteLine("| scene | script | frames | B/frame first run | B/frame again | frames copying (again) | B/frame again, no copy |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|---:|");
        foreach (var (scene, script, frames) in Played)
        {
            var parsed = InputScript.Load(Path.Combine(root, script));
            var first = Play(scene, parsed, frames);
            var again = Play(scene, parsed, frames);
            Console.WriteLine($"| {scene} | {Path.GetFileName(script)} | {again.frames} | {Per(first.all, first.frames):F0} | {Per(again.all, again.frames):F0} | " +
                              $"{again.copying} | {Per(again.quiet, again.frames - again.copying):F0} |");
        }
    }

    // A world of its own each time, as a window run has: the same frames, the same outcome.
    static (long all, long quiet, int frames, int copying) Play(string scene, InputScript script, int frames)
    {
        const int Warmup = 10;
        using var world = new World(Editions.Get("rostera"), seed: 0);
        world.App.screenWidth = HeadlessSettings.ScreenWidth;
        world.App.screenHeight = HeadlessSettings.ScreenHeight;
        world.LoadSceneNow(scene);
        var player = new InputScriptPlayer(script);
        var clock = new ScriptClock(Dt);
        long all = 0, quiet = 0;
        int measured = 0, copying = 0;
        for (int i = 0; i < frames; i++)
        {
            float dt = Dt;
            long before = GC.GetAllocatedBytesForCurrentThread();
            player.ApplyDue(clock.Now + dt * 0.01, world.Input.Device, world.App.screenHeight);
            if (player.Ended) break;
            if (player.StepDue is float step) dt = step;
            long copies = world.CopiesMade;
            world.Step(dt);
            clock.Advance(dt);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i < Warmup) continue;
            all += bytes;
            measured++;
            if (world.CopiesMade != copies) copying++;
            else quiet += bytes;
        }
        return (all, quiet, measured, copying);
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Rostera.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("budget: run from inside the repository");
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
    sealed class Bot(World w, bool cuts, bool readsTalks = false)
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
                // A reader lets each block type to its end before going on.
                bool typing = DialogueController.Instance!.state is DialogueController.STATE.TYPING or DialogueController.STATE.SKIPPING;
                if (frame % 6 == 0 && !(readsTalks && typing))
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
