using System.Globalization;

namespace Rostera.Desktop.Cli;

public enum RunMode { Window, Frames, Headless, CheckImage }

/// Everything the command line can ask for; defaults are those of a plain `rostera`.
public sealed record Options
{
    public RunMode Mode { get; init; } = RunMode.Window;
    public string Edition { get; init; } = "rostera";
    /// A build index or a scene name; null is build index 0.
    public string? Scene { get; init; }
    public ulong Seed { get; init; }

    public float Seconds { get; init; } = 10f;
    public float Dt { get; init; } = 1f / 60f;
    public string? InputPath { get; init; }
    public bool Trace { get; init; }
    /// Null writes the trace to standard output.
    public string? TracePath { get; init; }
    public float TraceInterval { get; init; } = 0.5f;
    /// Headless: the seed of a monkey playing random input; null plays none.
    public ulong? Monkey { get; init; }

    /// Look with a mouse drag on the right half instead of a captured pointer (touch screens, trackpads).
    public bool DragLook { get; init; }

    public int Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? CheckImagePath { get; init; }
}

/// The outcome of parsing: options, or a message saying what was wrong.
public readonly record struct ParseResult(Options? Options, string? Error, bool HelpRequested = false)
{
    public bool Ok => Options is not null;
}

public static class OptionParser
{
    public const string Usage =
        """
        usage: rostera [--edition NAME] [--scene NAME|INDEX] [--seed N] [--drag-look]
               rostera ... --frames N [--screenshot FILE.png]
               rostera ... --headless [--seconds S] [--dt D] [--input FILE] [--trace [FILE]] [--trace-interval S] [--monkey SEED]
               rostera --check-image FILE.png

          --edition NAME       edition to run (default rostera)
          --scene NAME|INDEX   scene by name or build index (default build index 0)
          --seed N             seed of the world's random source (default 0)
          --drag-look          look by dragging on the right half instead of with a captured mouse
          --frames N           open the window, run N frames and exit
          --screenshot FILE    with --frames: save the last frame as a PNG
          --headless           run without a window or sound
          --seconds S          headless: seconds of frames to run (default 10)
          --dt D               headless: seconds per frame, at most 1/3 (default 1/60)
          --input FILE         timed input script (see README, "Input scripts"); headless or with --frames
          --trace [FILE]       headless: JSON lines of observable state, to FILE or standard output
          --trace-interval S   headless: seconds between trace lines (default 0.5)
          --monkey SEED        headless: random keys, taps and drags from its own seed, following every scene change
          --check-image FILE   exit 1 when the PNG is blank (nearly one colour)
        """;

    /// Longest frame the world accepts before it clamps, so a larger --dt would silently slow time.
    const float MaxDt = 1f / 3f;

    public static ParseResult Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> editionNames)
    {
        var o = new Options();
        var seen = new HashSet<string>();
        bool headless = false;
        int? frames = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a is "-h" or "--help") return new ParseResult(null, null, HelpRequested: true);
            if (!a.StartsWith("--", StringComparison.Ordinal)) return Fail($"unexpected argument '{a}'");
            if (!seen.Add(a)) return Fail($"{a} is given twice");

            string? error = null;
            switch (a)
            {
                case "--edition":
                    if (Value(args, ref i, a, out var ed, out error))
                    {
                        if (!editionNames.Contains(ed)) error = $"unknown edition '{ed}' (known: {string.Join(", ", editionNames)})";
                        else o = o with { Edition = ed };
                    }
                    break;
                case "--scene":
                    if (Value(args, ref i, a, out var scene, out error)) o = o with { Scene = scene };
                    break;
                case "--seed":
                    if (Value(args, ref i, a, out var seedText, out error))
                    {
                        if (ulong.TryParse(seedText, NumberStyles.None, CultureInfo.InvariantCulture, out var seed)) o = o with { Seed = seed };
                        else error = $"--seed needs a whole number from 0 up, not '{seedText}'";
                    }
                    break;
                case "--drag-look":
                    o = o with { DragLook = true };
                    break;
                case "--headless":
                    headless = true;
                    break;
                case "--seconds":
                    if (Positive(args, ref i, a, float.MaxValue, out var s, out error)) o = o with { Seconds = s };
                    break;
                case "--dt":
                    if (Positive(args, ref i, a, MaxDt, out var dt, out error)) o = o with { Dt = dt };
                    break;
                case "--trace-interval":
                    if (Positive(args, ref i, a, float.MaxValue, out var ti, out error)) o = o with { TraceInterval = ti };
                    break;
                case "--monkey":
                    if (Value(args, ref i, a, out var monkeyText, out error))
                    {
                        if (ulong.TryParse(monkeyText, NumberStyles.None, CultureInfo.InvariantCulture, out var monkey)) o = o with { Monkey = monkey };
                        else error = $"--monkey needs a whole number from 0 up, not '{monkeyText}'";
                    }
                    break;
                case "--input":
                    if (Value(args, ref i, a, out var input, out error)) o = o with { InputPath = input };
                    break;
                case "--trace":
                    // The file is optional: the next argument is one unless it is another option.
                    string? tracePath = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
                    o = o with { Trace = true, TracePath = tracePath };
                    break;
                case "--frames":
                    if (Value(args, ref i, a, out var ft, out error))
                    {
                        if (int.TryParse(ft, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) frames = n;
                        else error = $"--frames needs a whole number above 0, not '{ft}'";
                    }
                    break;
                case "--screenshot":
                    if (Value(args, ref i, a, out var shot, out error)) o = o with { ScreenshotPath = shot };
                    break;
                case "--check-image":
                    if (Value(args, ref i, a, out var img, out error)) o = o with { CheckImagePath = img };
                    break;
                default:
                    error = $"unknown option '{a}'";
                    break;
            }
            if (error is not null) return Fail(error);
        }

        if (o.CheckImagePath is not null)
        {
            if (seen.Count > 1) return Fail("--check-image takes no other options");
            return new ParseResult(o with { Mode = RunMode.CheckImage }, null);
        }

        string[] headlessOnly = { "--seconds", "--dt", "--trace", "--trace-interval", "--monkey" };
        if (headless)
        {
            if (seen.Contains("--frames") || seen.Contains("--screenshot")) return Fail("--frames and --screenshot need the window; leave out --headless");
            return new ParseResult(o with { Mode = RunMode.Headless }, null);
        }
        foreach (var h in headlessOnly)
            if (seen.Contains(h)) return Fail($"{h} only works with --headless");
        if (o.ScreenshotPath is not null && frames is null) return Fail("--screenshot needs --frames N");
        if (o.InputPath is not null && frames is null) return Fail("--input needs --headless or --frames N");
        if (frames is int f) return new ParseResult(o with { Mode = RunMode.Frames, Frames = f }, null);
        return new ParseResult(o, null);
    }

    static ParseResult Fail(string error) => new(null, error);

    static bool Value(IReadOnlyList<string> args, ref int i, string option, out string value, out string? error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{option} needs a value";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }

    static bool Positive(IReadOnlyList<string> args, ref int i, string option, float max, out float value, out string? error)
    {
        value = 0;
        if (!Value(args, ref i, option, out var text, out error)) return false;
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !float.IsFinite(value) || value <= 0)
        {
            error = $"{option} needs a number above 0, not '{text}'";
            return false;
        }
        if (value > max)
        {
            error = $"{option} can be at most {max.ToString("0.###", CultureInfo.InvariantCulture)}, not '{text}'";
            return false;
        }
        return true;
    }
}
