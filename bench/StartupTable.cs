using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Rostera.Bench;

/// Time from process start to the first frame, for each build and way of running: headless (to
/// the end of the first world step, from the runner's `--verbose` line), the window on one Xvfb
/// started for all runs (to the first EndDrawing, which `--frames 1` reports right after), and
/// the window under its own `xvfb-run`, as a smoke test starts it; the difference of the two
/// window rows is Xvfb's share. The clock starts just before the process is started and stops
/// when its line reaches us, so the runtime's own loading is counted. Builds run in turns, so
/// all see the same busy machine; each cell is a median with the spread (min–max) beside it.
/// Run with `dotnet run -c Release --project bench -- startup [--runs N] [--warmups N] [--scene NAME]
/// [--no-publish] [--aot] [--headless-only] [--build NAME=PATH]...` (`--aot` also publishes the native
/// build, which needs clang); a PATH ending in .dll runs under `dotnet`, any other
/// is run as it is (a native build).
public static class StartupTable
{
    const string HeadlessLine = "rostera: first frame";
    const string WindowLine = "rostera: 1 frames at";
    static readonly Regex OwnFigure = new(@"first frame (?<ms>\d+) ms after the process started", RegexOptions.CultureInvariant);

    enum Way { Headless, Window, WindowOwnXvfb }

    record Sample(double FirstFrame, double Exit, double Own);

    public static void Run(string[] args)
    {
        string root = BenchPaths.RepositoryRoot();
        int runs = 10, warmups = 2;
        string scene = "JesterBattle";
        bool publish = true, windows = true, aot = false;
        var extra = new List<(string name, string path)>();
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"startup: {args[i]} needs a value");
            switch (args[i])
            {
                case "--runs": runs = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--warmups": warmups = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--scene": scene = Value(); break;
                case "--no-publish": publish = false; break;
                case "--headless-only": windows = false; break;
                case "--aot": aot = true; break;
                case "--build":
                    string b = Value();
                    int eq = b.IndexOf('=');
                    if (eq <= 0) throw new ArgumentException($"startup: --build wants NAME=PATH, not {b}");
                    extra.Add((b[..eq], Path.GetFullPath(b[(eq + 1)..])));
                    break;
                default: throw new ArgumentException($"startup: unknown option {args[i]}");
            }
        }

        var builds = new List<(string name, string path)>
        {
            ("Debug", Path.Combine(root, "src/Desktop/bin/Debug/net10.0/rostera.dll")),
            ("Release", Path.Combine(root, "src/Desktop/bin/Release/net10.0/rostera.dll")),
        };
        string r2r = Path.Combine(root, "bench/bin/startup/r2r");
        if (publish) BenchPaths.PublishReadyToRun(root, r2r);
        builds.Add(("ReadyToRun", Path.Combine(r2r, "rostera.dll")));
        if (aot)
        {
            string native = Path.Combine(root, "bench/bin/startup/aot");
            BenchPaths.PublishNative(root, native);
            builds.Add(("Native AOT", Path.Combine(native, OperatingSystem.IsWindows() ? "rostera.exe" : "rostera")));
        }
        builds.AddRange(extra);
        foreach (var (name, path) in builds.Where(b => !File.Exists(b.path)).ToList())
        {
            Console.Error.WriteLine($"startup: no {name} build at {path}; build it first");
            builds.RemoveAll(b => b.name == name);
        }

        var ways = new List<Way> { Way.Headless };
        using var xvfb = windows ? SharedXvfb.Start() : null;
        if (xvfb is not null) ways.Add(Way.Window);
        else if (windows) Console.Error.WriteLine("startup: no Xvfb, so no window rows");
        if (windows && BenchPaths.OnPath("xvfb-run")) ways.Add(Way.WindowOwnXvfb);

        var results = new Dictionary<(string, Way), List<Sample>>();
        foreach (var way in ways)
        {
            foreach (var b in builds) results[(b.name, way)] = new List<Sample>();
            for (int r = 0; r < warmups + runs; r++)
                foreach (var b in builds)
                    if (Measure(b.path, root, way, scene, xvfb?.Display) is { } run && r >= warmups) results[(b.name, way)].Add(run);
        }

        Console.WriteLine($"Start-up of {scene}, {runs} runs after {warmups} warm-ups, on {Environment.ProcessorCount} processors ({RuntimeInformation.OSDescription}).");
        Console.WriteLine();
        Console.WriteLine("| build | run | first frame, median ms | spread ms | whole process, median ms | runner's own figure, median ms |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|");
        foreach (var way in ways)
            foreach (var b in builds)
            {
                var rs = results[(b.name, way)];
                string label = way switch { Way.Headless => "headless", Way.Window => "window, shared Xvfb", _ => "window, own xvfb-run" };
                if (rs.Count == 0) { Console.WriteLine($"| {b.name} | {label} | failed | | | |"); continue; }
                Console.WriteLine($"| {b.name} | {label} | {Cell(Median(rs, x => x.FirstFrame))} | {Spread(rs, x => x.FirstFrame)} | {Cell(Median(rs, x => x.Exit))} | {Cell(Median(rs, x => x.Own))} |");
            }
        if (ways.Contains(Way.Window) && ways.Contains(Way.WindowOwnXvfb))
        {
            Console.WriteLine();
            foreach (var b in builds)
                Console.WriteLine($"Xvfb's own share with {b.name}: {Cell(Median(results[(b.name, Way.WindowOwnXvfb)], x => x.FirstFrame) - Median(results[(b.name, Way.Window)], x => x.FirstFrame))} ms");
        }
    }

    static Sample? Measure(string build, string root, Way way, string scene, string? display)
    {
        var command = new List<string>();
        if (way == Way.WindowOwnXvfb) command.AddRange(new[] { "xvfb-run", "-a", "-s", "-screen 0 1280x720x24" });
        command.AddRange(BenchPaths.Command(build));
        command.AddRange(way == Way.Headless
            ? new[] { "--headless", "--scene", scene, "--seconds", "0.0167", "--verbose" }
            : new[] { "--scene", scene, "--frames", "1" });
        var psi = new ProcessStartInfo(command[0]) { WorkingDirectory = root, RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        if (way == Way.Window) psi.Environment["DISPLAY"] = display;
        string marker = way == Way.Headless ? HeadlessLine : WindowLine;

        long started = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi)!;
        double firstFrame = double.NaN, own = double.NaN;
        var err = new System.Text.StringBuilder();
        // Lines are read as they come, so the clock stops when the first frame's line is written.
        var reader = new Thread(() =>
        {
            while (p.StandardError.ReadLine() is { } line)
            {
                if (double.IsNaN(firstFrame) && line.StartsWith(marker, StringComparison.Ordinal))
                {
                    firstFrame = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                    if (OwnFigure.Match(line) is { Success: true } m) own = double.Parse(m.Groups["ms"].Value, CultureInfo.InvariantCulture);
                }
                err.AppendLine(line);
            }
        });
        reader.Start();
        var stdout = p.StandardOutput.ReadToEndAsync();
        p.WaitForExit();
        double exit = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        reader.Join();
        _ = stdout.Result;
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine($"startup: {string.Join(' ', command)} exited with {p.ExitCode}: {err.ToString().Trim()}");
            return null;
        }
        return new Sample(firstFrame, exit, own);
    }

    static string Cell(double v) => double.IsNaN(v) ? "–" : v.ToString("F0", CultureInfo.InvariantCulture);

    static string Spread(List<Sample> runs, Func<Sample, double> pick)
    {
        var v = runs.Select(pick).Where(x => !double.IsNaN(x)).ToArray();
        return v.Length == 0 ? "–" : $"{v.Min().ToString("F0", CultureInfo.InvariantCulture)}–{v.Max().ToString("F0", CultureInfo.InvariantCulture)}";
    }

    internal static double Median<T>(IEnumerable<T> runs, Func<T, double> pick)
    {
        var v = runs.Select(pick).Where(x => !double.IsNaN(x)).OrderBy(x => x).ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// One Xvfb for every window run, so a run's time is the game's alone.
    sealed class SharedXvfb : IDisposable
    {
        readonly Process process;
        public readonly string Display;

        SharedXvfb(Process process, string display) { this.process = process; Display = display; }

        public static SharedXvfb? Start()
        {
            if (!BenchPaths.OnPath("Xvfb")) return null;
            for (int n = 90; n < 100; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                var p = Process.Start(psi)!;
                _ = p.StandardError.ReadToEndAsync();
                _ = p.StandardOutput.ReadToEndAsync();
                var wait = Stopwatch.StartNew();
                while (wait.Elapsed < TimeSpan.FromSeconds(5) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
                if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new SharedXvfb(p, $":{n}");
                if (!p.HasExited) p.Kill();
                p.Dispose();
            }
            return null;
        }

        public void Dispose()
        {
            if (!process.HasExited) { process.Kill(); process.WaitForExit(); }
            process.Dispose();
        }
    }
}

/// Where the builds are and how to start them.
static class BenchPaths
{
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Rostera.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("bench: run from inside the repository");
    }

    /// A .dll runs under `dotnet`; anything else is a native executable.
    public static string[] Command(string build) => build.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? new[] { "dotnet", build } : new[] { build };

    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));

    /// This machine's runtime identifier in its portable form (linux-x64, osx-arm64, win-x64).
    static string Rid()
    {
        string os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        return $"{os}-{RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant()}";
    }

    /// The players' build of the README: compiled ahead of time, framework-dependent.
    public static void PublishReadyToRun(string root, string into) =>
        Publish(root, "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", into);

    /// The native build of the README. The native linker is clang, under a versioned name on some systems.
    public static void PublishNative(string root, string into)
    {
        var args = new List<string> { "-p:PublishAot=true", "-o", into };
        if (!OnPath("clang") && Enumerable.Range(10, 30).Reverse().Select(v => $"clang-{v}").FirstOrDefault(OnPath) is { } clang)
            args.Add($"-p:CppCompilerAndLinker={clang}");
        Publish(root, args.ToArray());
    }

    static void Publish(string root, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = root, UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "publish", "src/Desktop", "-c", "Release", "-r", Rid(), "-nologo", "-v", "q" }.Concat(args)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // The native build's analysis warnings are many and known (README); only a failure is told.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"bench: dotnet publish {string.Join(' ', args)} failed with {p.ExitCode}:\n{output}");
    }
}
