using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Rostera.Bench;

/// Every battle as a whole headless process of 600 s of game time (`rostera --headless
/// --seconds 600`), start-up and exit included: wall time, CPU (user and system), peak resident
/// memory and how many times real time that is. A battle left alone waits in its first talk, so
/// each run plays the cutting player's input: walk at the boss holding forward, tap through
/// every talk, cut twice a second. That player dies and retries, or wins and goes on to the
/// results and credits; the last column says where the game time went (from a trace line every 5 s).
/// CPU and memory come from /usr/bin/time where it is installed.
/// Run with `dotnet run -c Release --project bench -- soak [--seconds S] [--seed N] [--build PATH]`
/// (default the ReadyToRun publish of `bench startup`, else the Release build).
public static class SoakTable
{
    static readonly (string edition, string scene)[] Battles =
    {
        ("rostera", "JesterBattle"), ("rostera", "VeskoBattle"), ("rostera", "TollanBattle"), ("rostera", "QuormBattle"),
        ("rostera", "LirraBattle"), ("rostera", "RedBattle"), ("first-battle", "FirstBattle"),
    };

    const float TraceInterval = 5;

    public static void Run(string[] args)
    {
        string root = BenchPaths.RepositoryRoot();
        float seconds = 600;
        ulong seed = 1;
        string? build = null;
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"soak: {args[i]} needs a value");
            switch (args[i])
            {
                case "--seconds": seconds = float.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--seed": seed = ulong.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--build": build = Path.GetFullPath(Value()); break;
                default: throw new ArgumentException($"soak: unknown option {args[i]}");
            }
        }
        build ??= new[] { "bench/bin/startup/r2r/rostera.dll", "src/Desktop/bin/Release/net10.0/rostera.dll" }
            .Select(p => Path.Combine(root, p)).FirstOrDefault(File.Exists)
            ?? throw new FileNotFoundException("soak: build the game first: dotnet build -c Release src/Desktop (or run bench startup)");

        string work = Directory.CreateDirectory(Path.Combine(root, "bench/bin/soak")).FullName;
        string script = Path.Combine(work, "cutting.input");
        File.WriteAllLines(script, CuttingPlayer(seconds));
        bool timed = File.Exists("/usr/bin/time");

        Console.WriteLine($"{seconds.ToString(CultureInfo.InvariantCulture)} s of game time per process at 1/60 s a frame, seed {seed}, {build}.");
        Console.WriteLine();
        Console.WriteLine("| battle | edition | wall s | user s | sys s | peak RSS MB | × real time | game time by scene (s) |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|---:|---|");
        foreach (var (edition, scene) in Battles)
        {
            string trace = Path.Combine(work, $"{scene}.trace");
            string times = Path.Combine(work, $"{scene}.time");
            var command = new List<string>();
            if (timed) command.AddRange(new[] { "/usr/bin/time", "-f", "%e %U %S %M", "-o", times });
            command.AddRange(BenchPaths.Command(build));
            command.AddRange(new[]
            {
                "--headless", "--edition", edition, "--scene", scene, "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
                "--seed", seed.ToString(CultureInfo.InvariantCulture), "--input", script,
                "--trace", trace, "--trace-interval", TraceInterval.ToString(CultureInfo.InvariantCulture),
            });
            var psi = new ProcessStartInfo(command[0]) { WorkingDirectory = root, UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            double wall = clock.Elapsed.TotalSeconds;
            _ = stdout.Result;
            if (p.ExitCode != 0)
            {
                Console.WriteLine($"| {scene} | {edition} | failed ({p.ExitCode}) | | | | | |");
                Console.Error.WriteLine($"soak: {scene}: {stderr.Result.Trim()}");
                continue;
            }
            string user = "–", sys = "–", rss = "–";
            if (timed && File.ReadAllText(times).Trim().Split('\n')[^1].Split(' ') is [var e, var u, var s, var m])
            {
                wall = double.Parse(e, CultureInfo.InvariantCulture);
                user = u; sys = s;
                rss = (double.Parse(m, CultureInfo.InvariantCulture) / 1024).ToString("F0", CultureInfo.InvariantCulture);
            }
            Console.WriteLine($"| {scene} | {edition} | {wall.ToString("F2", CultureInfo.InvariantCulture)} | {user} | {sys} | {rss} | " +
                              $"{(seconds / wall).ToString("F0", CultureInfo.InvariantCulture)} | {Scenes(trace)} |");
        }
    }

    /// Holds forward from the start; every half second taps Enter (a talk goes on) and cuts twice.
    static IEnumerable<string> CuttingPlayer(float seconds)
    {
        var lines = new List<(double t, string what)> { (0.2, "down W") };
        for (double t = 0.25; t < seconds; t += 0.5)
        {
            lines.Add((t, "down Enter"));
            lines.Add((t + 0.05, "up Enter"));
            lines.Add((t + 0.10, "down J"));
            lines.Add((t + 0.15, "up J"));
            lines.Add((t + 0.35, "down J"));
            lines.Add((t + 0.40, "up J"));
        }
        yield return "# bench soak: the cutting player, holding forward, tapping through talks and cutting";
        foreach (var (t, what) in lines.OrderBy(l => l.t)) yield return $"{t.ToString("0.00", CultureInfo.InvariantCulture)} {what}";
    }

    /// Game time by scene, in the order the scenes were first reached.
    static string Scenes(string trace)
    {
        var byScene = new Dictionary<string, double>();
        var order = new List<string>();
        foreach (var line in File.ReadLines(trace))
        {
            using var doc = JsonDocument.Parse(line);
            string scene = doc.RootElement.GetProperty("scene").GetString() ?? "?";
            if (!byScene.ContainsKey(scene)) { byScene[scene] = 0; order.Add(scene); }
            byScene[scene] += TraceInterval;
        }
        return string.Join(", ", order.Select(s => $"{s} {byScene[s].ToString("0", CultureInfo.InvariantCulture)}"));
    }
}
