/*
 * Starts the game as a separate process under `xvfb-run` for each scene, build and repeat, and
 * reads the figures from the summary line it prints to standard error. Run parses the options,
 * then takes the scenes one by one: Measure turns a process into a Sample, and Median and Cell
 * turn a build's samples into a row, printed before the next scene starts. A figure the line lacks
 * travels as NaN from Measure through Median to Cell, which shows a dash.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Rostera.Bench;

/// Every scene in the window under Xvfb's software GL at 1280×720, from `rostera --frames`
/// (uncapped): frames a second, mean and slowest frame, the time sending the 3D view and
/// presenting, draw calls, triangles and bytes a frame (all, those of drawing alone, and all in
/// the run's second half, once the scene has met its first talk, patterns and pools).
/// Fights play a script from docs/screenshots up to a busy moment, so the table measures attacks
/// on screen rather than an empty arena. With `--baseline DLL` a second build runs in turns with
/// this one, so both see the same busy machine; each cell is the median of the runs.
/// Run with `dotnet run -c Release --project bench -- window [--frames N] [--runs N] [--baseline DLL]`.
public static class WindowTable
{
    // Edition, scene, script (relative to the repository) and the frames that reach its busy moment.
    static readonly (string edition, string scene, string? script, int frames)[] Scenes =
    {
        ("rostera", "Title", null, 600),
        ("rostera", "JesterBattle", "docs/screenshots/jester-cut.input", 600),
        ("rostera", "VeskoBattle", "docs/screenshots/fights/vesko-miss-close.input", 600),
        ("rostera", "TollanBattle", "docs/screenshots/tollan/greeting.input", 600),
        ("rostera", "GameOver", null, 600),
        ("rostera", "QuormBattle", "docs/screenshots/quorm/quorm-fight.input", 600),
        ("rostera", "LirraBattle", "docs/screenshots/lirra-fight.input", 900),
        ("rostera", "RedBattle", "docs/screenshots/red/red-fight.input", 700),
        ("rostera", "Credits", null, 600),
        ("rostera", "TrainingArena", null, 600),
        ("rostera", "HazardGallery", "docs/screenshots/hazard-gallery-all-on.input", 600),
        ("rostera", "Quit", null, 150),
        ("rostera", "Results", null, 600),
        ("tollan", "Title", null, 600),
        ("quorm", "Title", null, 600),
        ("lirra", "Title", null, 600),
        ("first-battle", "FirstBattleMenu", null, 600),
        ("first-battle", "FirstBattle", "docs/screenshots/first-battle/pattern.input", 1750),
        ("first-battle", "FirstBattleGameOver", null, 600),
        ("first-battle", "FirstBattleWin", null, 600),
    };

    /// <summary>
    /// Only the part up to the slowest frame is required. The optional parts must follow directly
    /// and in this order, and the drawing and second-half figures can match only inside the bytes
    /// part. If the game's wording changes in an optional part, the line still matches but those
    /// groups stay unset, and their columns turn to dashes.
    /// </summary>
    static readonly Regex Line = new(
        @"in (?<total>[\d.]+) s: (?<mean>[\d.]+) ms a frame on average \((?<fps>\d+) fps\), slowest (?<slow>[\d.]+) ms" +
        @"(, (?<draws>\d+) draw calls and (?<tris>\d+) triangles a frame)?(, (?<bytes>\d+) bytes allocated a frame after the first \d+( \((?<drawing>\d+) of them drawing\))?(, (?<steady>\d+) a frame in the second half)?)?" +
        @"(; a frame's world (?<world>[\d.]+) ms, 3D (?<view>[\d.]+) ms, UI (?<ui>[\d.]+) ms, present (?<present>[\d.]+) ms)?",
        RegexOptions.CultureInvariant);

    /// <summary>
    /// Fps, Mean and Slowest come from the required part of the line; the others may be NaN. All
    /// are doubles, so the compiler won't notice if this order and the constructor call in Measure
    /// drift apart.
    /// </summary>
    record Sample(double Fps, double Mean, double Slowest, double Draws, double Triangles, double Bytes, double Drawing, double Steady, double View, double Present);

    public static void Run(string[] args)
    {
        string root = RepositoryRoot();
        string current = Path.Combine(root, "src/Desktop/bin/Release/net10.0/rostera.dll");
        string? baseline = null;
        int runs = 3;
        // Null keeps each scene's own count. A given value replaces it for all scenes, so
        // `--frames 600` ends FirstBattle well before its 1750 frames.
        int? frames = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--baseline": baseline = Path.GetFullPath(args[i + 1]); break;
                case "--runs": runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                // Replaces the build under test, whose rows are still labelled `current`.
                case "--build": current = Path.GetFullPath(args[i + 1]); break;
                default: throw new ArgumentException($"window: unknown option {args[i]}");
            }
        }
        if (!File.Exists(current)) throw new FileNotFoundException($"build the window first: dotnet build -c Release src/Desktop ({current})");

        // The order here is both the running order and the row order; `results` below is indexed
        // in step with it.
        var builds = baseline is null ? new[] { ("current", current) } : new[] { ("baseline", baseline), ("current", current) };
        Console.WriteLine($"| scene | build | fps | mean ms | slowest ms | 3D sent ms | present ms | draw calls | triangles | B/frame | B/frame drawing | B/frame second half |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var (edition, scene, script, sceneFrames) in Scenes)
        {
            var results = builds.Select(_ => new List<Sample>()).ToArray();
            // With builds inside runs, two builds go baseline, current, baseline, current. A
            // failed run adds nothing, so a median may rest on fewer samples than `runs`.
            for (int r = 0; r < runs; r++)
                for (int b = 0; b < builds.Length; b++)
                    if (Measure(builds[b].Item2, root, edition, scene, script, frames ?? sceneFrames) is { } run) results[b].Add(run);
            // Several editions have a scene called Title, so the others carry their edition, as in
            // `Title (tollan)`.
            string name = edition == "rostera" ? scene : $"{scene} ({edition})";
            for (int b = 0; b < builds.Length; b++)
            {
                var rs = results[b];
                // The empty cells keep the row at the header's twelve columns.
                if (rs.Count == 0) { Console.WriteLine($"| {name} | {builds[b].Item1} | failed | | | | | | | | | |"); continue; }
                Console.WriteLine($"| {name} | {builds[b].Item1} | {Median(rs, x => x.Fps):F0} | {Median(rs, x => x.Mean):F2} | {Median(rs, x => x.Slowest):F1} | " +
                                  $"{Cell(Median(rs, x => x.View), "F2")} | {Cell(Median(rs, x => x.Present), "F2")} | " +
                                  $"{Cell(Median(rs, x => x.Draws))} | {Cell(Median(rs, x => x.Triangles))} | {Cell(Median(rs, x => x.Bytes))} | {Cell(Median(rs, x => x.Drawing))} | {Cell(Median(rs, x => x.Steady))} |");
            }
        }
    }

    static string Cell(double v, string format = "F0") => double.IsNaN(v) ? "–" : v.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>
    /// NaN is dropped before sorting, so a figure missing from some runs is judged by the rest.
    /// Values 9, 1, 4, 2 sort to 1, 2, 4, 9 and give (2 + 4) / 2 = 3.
    /// </summary>
    static double Median(List<Sample> runs, Func<Sample, double> pick)
    {
        var v = runs.Select(pick).Where(x => !double.IsNaN(x)).OrderBy(x => x).ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    static Sample? Measure(string dll, string root, string edition, string scene, string? script, int frames)
    {
        var psi = new ProcessStartInfo("xvfb-run") { WorkingDirectory = root, RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // `-a` lets xvfb-run find a free display number. The `-screen` text must stay one
        // argument, since `-s` takes the server's options as a single string.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll, "--edition", edition, "--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        if (script is not null) { psi.ArgumentList.Add("--input"); psi.ArgumentList.Add(Path.Combine(root, script)); }
        using var p = Process.Start(psi)!;
        // Both pipes are drained at once: if standard output were left unread, the game could
        // block on a full pipe and the read of standard error would never end.
        var stdout = p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        _ = stdout.Result;
        var m = Line.Match(err);
        // The summary line decides whether a run counts; the exit code is only reported.
        if (!m.Success)
        {
            Console.Error.WriteLine($"window: {scene} with {dll} printed no frame line (exit {p.ExitCode}): {err.Trim()}");
            return null;
        }
        // An unset group becomes NaN rather than 0, so a measured zero still prints as 0.
        double Num(string g) => m.Groups[g].Success ? double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture) : double.NaN;
        return new Sample(Num("fps"), Num("mean"), Num("slow"), Num("draws"), Num("tris"), Num("bytes"), Num("drawing"), Num("steady"), Num("view"), Num("present"));
    }

    static string RepositoryRoot()
    {
        // Climbs from the folder of the running program, not the current directory, to the first
        // one holding the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Rostera.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("window: run from inside the repository");
    }
}
