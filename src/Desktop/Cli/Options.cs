using System.Globalization;
using System.Text;
using Rostera.Desktop.Headless;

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
    /// Also show the world's debug and info lines, and the window library's notes.
    public bool Verbose { get; init; }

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

    /// The window writes what the player does to this file as an input script.
    public string? RecordPath { get; init; }

    public int Frames { get; init; }
    /// The settings file to read and write; null is the window's usual one, and none for the
    /// headless runner and `--frames`.
    public string? SettingsPath { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? CheckImagePath { get; init; }
}

/// The outcome of parsing: options, or a message saying what was wrong.
public readonly record struct ParseResult(Options? Options, string? Error, bool HelpRequested = false)
{
    public bool Ok => Options is not null;
}

/// The command line, declared once: the table below gives parsing, the usage text and `--help`;
/// what the options mean together (which need the window, which need --headless) is checked here.
/// Our own small parser rather than a library's: a first frame is due within a tenth of a second
/// of the process starting, and building a general parser's model took a fifth of that.
public static class OptionParser
{
    const string Synopsis =
        """
        Rostera, a first-person boss-battle game.

          rostera [--edition NAME] [--scene NAME|INDEX] [--seed N] [--drag-look] [--verbose] [--settings FILE]
          rostera ... [--record FILE]
          rostera ... --frames N [--screenshot FILE.png] [--input FILE] [--record FILE]
          rostera ... --headless [--seconds S] [--dt D] [--input FILE] [--trace [FILE]] [--trace-interval S] [--monkey SEED]
          rostera --check-image FILE.png

        Exit codes: 0 done, 1 failed (a trace or picture could not be written, no window, a blank picture),
        2 bad options, input script or display, 128+N stopped by signal N.
        """;

    /// A switch is on when given, and takes an optional `true` or `false`; a value option takes
    /// exactly one value; an optional value (`--trace`) may stand alone.
    enum Kind { Switch, Value, OptionalValue }

    sealed record Spec(string Name, Kind Kind, string? HelpName, string Description);

    static readonly Spec Edition = new("--edition", Kind.Value, "NAME", "edition to run (default rostera)");
    static readonly Spec Scene = new("--scene", Kind.Value, "NAME|INDEX", "scene by name or build index (default build index 0)");
    static readonly Spec Seed = new("--seed", Kind.Value, "N", "seed of the world's random source (default 0)");
    static readonly Spec Verbose = new("--verbose", Kind.Switch, null, "also show debug and info lines of the world's log");
    static readonly Spec DragLook = new("--drag-look", Kind.Switch, null, "look by dragging on the right half instead of with a captured mouse");
    static readonly Spec Frames = new("--frames", Kind.Value, "N", "open the window, run N frames at 1/60 s and exit");
    static readonly Spec Screenshot = new("--screenshot", Kind.Value, "FILE", "with --frames: save the last frame as a PNG");
    static readonly Spec Headless = new("--headless", Kind.Switch, null, "run without a window or sound");
    static readonly Spec Seconds = new("--seconds", Kind.Value, "S", "headless: seconds of frames to run (default 10)");
    static readonly Spec Dt = new("--dt", Kind.Value, "D", $"headless: seconds per frame, {HeadlessSettings.MinDt.ToString(CultureInfo.InvariantCulture)} to 1/3 (default 1/60)");
    static readonly Spec Input = new("--input", Kind.Value, "FILE", "timed input script (README, \"Input scripts\"); headless or with --frames");
    static readonly Spec Trace = new("--trace", Kind.OptionalValue, "FILE", "headless: JSON lines of observable state, to FILE or (plain or -) standard output");
    static readonly Spec TraceInterval = new("--trace-interval", Kind.Value, "S", "headless: seconds between trace lines (default 0.5)");
    static readonly Spec Monkey = new("--monkey", Kind.Value, "SEED", "headless: random keys, taps and drags from their own seed, following every scene change");
    static readonly Spec Settings = new("--settings", Kind.Value, "FILE", "keep the options in FILE (default: the window keeps them in the user's configuration folder; --frames and --headless keep none)");
    static readonly Spec CheckImage = new("--check-image", Kind.Value, "FILE", "exit 1 when the PNG is blank (nearly one colour)");
    static readonly Spec Record = new("--record", Kind.Value, "FILE", "window: write what the player does as an input script the headless runner replays");

    static readonly Spec[] All = { Edition, Scene, Seed, Verbose, DragLook, Frames, Screenshot, Headless, Seconds, Dt, Input, Trace, TraceInterval, Monkey, Settings, CheckImage, Record };
    static readonly string[] HelpNames = { "-?", "-h", "--help", "/h", "/?" };

    /// The usage text, as `--help` prints it.
    public static string Usage
    {
        get
        {
            var rows = All.Select(o => (left: o.HelpName is null ? o.Name : $"{o.Name} <{o.HelpName}>", right: o.Description))
                .Append((left: "-?, -h, --help", right: "Show help and usage information")).ToList();
            int width = rows.Max(r => r.left.Length) + 2;
            var w = new StringBuilder();
            w.Append("Description:\n");
            foreach (var line in Synopsis.Split('\n')) w.Append("  ").Append(line).Append('\n');
            w.Append("\nUsage:\n  rostera [options]\n\nOptions:\n");
            foreach (var (left, right) in rows) w.Append("  ").Append(left.PadRight(width)).Append(right).Append('\n');
            return w.ToString().TrimEnd();
        }
    }

    static Spec? Named(string token) => Array.Find(All, o => o.Name == token);

    public static ParseResult Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> editionNames)
    {
        // The value of an option that needs one is never the next option's name.
        for (int i = 0; i + 1 < args.Count; i++)
            if (Named(args[i]) is { Kind: Kind.Value } takesValue && (Named(args[i + 1]) is not null || HelpNames.Contains(args[i + 1])))
                return Fail($"{takesValue.Name} needs a value");

        // Each option's values in the order given; a switch's value is "true" unless it says otherwise.
        var given = new Dictionary<Spec, List<string>>();
        var errors = new List<string>();
        bool help = false, rest = false;
        for (int i = 0; i < args.Count; i++)
        {
            string token = args[i];
            // After "--" every token is an argument, and the command takes none.
            if (!rest && token == "--") { rest = true; continue; }
            if (!rest && HelpNames.Contains(token)) { help = true; continue; }
            string? inline = null;
            var spec = rest ? null : Named(token);
            // --name=value and --name:value read like --name value.
            if (spec is null && !rest && token.StartsWith("--", StringComparison.Ordinal) && token.IndexOfAny(new[] { '=', ':' }) is int cut and > 2
                && Named(token[..cut]) is { } joined)
            {
                spec = joined;
                inline = token[(cut + 1)..];
            }
            if (spec is null) { errors.Add($"Unrecognized command or argument '{Printable.Token(token)}'."); continue; }
            if (!given.TryGetValue(spec, out var values)) given[spec] = values = new List<string>();
            bool nextIsFree = i + 1 < args.Count && !(args[i + 1] == "--" || Named(args[i + 1]) is not null || HelpNames.Contains(args[i + 1]));
            switch (spec.Kind)
            {
                case Kind.Switch:
                    if (inline is not null) values.Add(inline);
                    else if (nextIsFree && bool.TryParse(args[i + 1], out _)) values.Add(args[++i]);
                    else values.Add("true");
                    break;
                case Kind.Value:
                    if (inline is not null) values.Add(inline);
                    else if (i + 1 < args.Count) values.Add(args[++i]);
                    else errors.Add($"Required argument missing for option: '{spec.Name}'.");
                    break;
                case Kind.OptionalValue:
                    // A plain --trace means standard output.
                    values.Add(inline ?? (nextIsFree ? args[++i] : "-"));
                    break;
            }
        }
        if (help) return new ParseResult(null, null, HelpRequested: true);
        foreach (var (spec, values) in given)
        {
            if (spec.Kind == Kind.Switch)
            {
                if (values.Count > 1) errors.Add($"{spec.Name} is given twice");
                else if (!bool.TryParse(values[0], out _)) errors.Add($"Unrecognized command or argument '{Printable.Token(values[0])}'.");
            }
            else if (values.Count > 1) errors.Add($"Option '{spec.Name}' expects a single argument but {values.Count} were provided.");
        }
        if (errors.Count > 0) return Fail(string.Join("\n", errors.Distinct()));

        bool Has(Spec option) => given.ContainsKey(option);
        string? Text(Spec option) => given.TryGetValue(option, out var v) && v.Count == 1 ? v[0] : null;
        bool On(Spec option) => Text(option) is string v && bool.Parse(v);

        // Each value is read once, in the table's order, and every fault is told.
        string? edition = Text(Edition) is string e ? Checked(EditionName(e, editionNames)) : null;
        ulong seed = Text(Seed) is string s ? Checked(Whole(s, Seed.Name, 0)) : 0;
        int frames = Text(Frames) is string f ? (int)Checked(Whole(f, Frames.Name, 1, int.MaxValue)) : 0;
        string? screenshot = Text(Screenshot) is string shot ? Checked(FileName(shot, Screenshot.Name)) : null;
        float seconds = Text(Seconds) is string sec ? Checked(Positive(sec, Seconds.Name, float.MaxValue)) : 10f;
        float dt = Text(Dt) is string d ? Checked(Positive(d, Dt.Name, HeadlessSettings.MaxDt, HeadlessSettings.MinDt)) : 1f / 60f;
        string? input = Text(Input) is string inp ? Checked(FileName(inp, Input.Name)) : null;
        string? trace = Text(Trace) is string t ? (t == "-" ? t : Checked(FileName(t, Trace.Name))) : null;
        float traceInterval = Text(TraceInterval) is string ti ? Checked(Positive(ti, TraceInterval.Name, float.MaxValue)) : 0.5f;
        ulong? monkey = Text(Monkey) is string m ? Checked(Whole(m, Monkey.Name, 0)) : null;
        string? settings = Text(Settings) is string set ? Checked(FileName(set, Settings.Name)) : null;
        string? checkImage = Text(CheckImage) is string ci ? Checked(FileName(ci, CheckImage.Name)) : null;
        string? record = Text(Record) is string rec ? Checked(FileName(rec, Record.Name)) : null;
        if (errors.Count > 0) return Fail(string.Join("\n", errors.Distinct()));

        T Checked<T>((T value, string? error) r)
        {
            if (r.error is not null) errors.Add(r.error);
            return r.value;
        }

        var o = new Options
        {
            Edition = edition ?? "rostera",
            Scene = Text(Scene),
            Seed = seed,
            Verbose = On(Verbose),
            DragLook = On(DragLook),
            Seconds = seconds,
            Dt = dt,
            InputPath = input,
            Trace = Has(Trace),
            TracePath = trace is "-" ? null : trace,
            TraceInterval = traceInterval,
            Monkey = monkey,
            ScreenshotPath = screenshot,
            CheckImagePath = checkImage,
            RecordPath = record,
            SettingsPath = settings,
        };

        if (Has(CheckImage))
        {
            if (given.Count > 1) return Fail("--check-image takes no other options");
            return new ParseResult(o with { Mode = RunMode.CheckImage }, null);
        }

        if (On(Headless))
        {
            if (Has(Frames) || Has(Screenshot)) return Fail("--frames and --screenshot need the window; leave out --headless");
            if (Has(Record)) return Fail("--record writes what is played in the window; leave out --headless");
            if (HeadlessSettings.Check(o.Seconds, o.Dt) is string tooLong) return Fail(tooLong);
            if (o.InputPath is not null && o.TracePath is not null && SameFile(o.InputPath, o.TracePath))
                return Fail($"--trace {Printable.Path(o.TracePath)} would overwrite the input script; give the trace another file");
            return new ParseResult(o with { Mode = RunMode.Headless }, null);
        }
        foreach (var h in new[] { Seconds, Dt, Trace, TraceInterval, Monkey })
            if (Has(h)) return Fail($"{h.Name} only works with --headless");
        if (o.ScreenshotPath is not null && !Has(Frames)) return Fail("--screenshot needs --frames N");
        if (o.RecordPath is not null && o.InputPath is not null && SameFile(o.InputPath, o.RecordPath))
            return Fail($"--record {Printable.Path(o.RecordPath)} would overwrite the input script it plays; give the recording another file");
        if (o.InputPath is not null && !Has(Frames)) return Fail("--input needs --headless or --frames N");
        if (Has(Frames)) return new ParseResult(o with { Mode = RunMode.Frames, Frames = frames }, null);
        return new ParseResult(o, null);
    }

    static ParseResult Fail(string error) => new(null, error);

    // Numbers read the same way in every option and in scene indexes: plain digits, a point as
    // the decimal separator, no sign, no spaces, in any culture.
    internal const NumberStyles WholeStyle = NumberStyles.None;
    const NumberStyles DecimalStyle = NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    static (string, string?) EditionName(string name, IReadOnlyCollection<string> known) =>
        (name, known.Contains(name) ? null : $"unknown edition '{Printable.Token(name)}' (known: {string.Join(", ", known)})");

    static (ulong, string?) Whole(string text, string option, ulong min, ulong max = ulong.MaxValue)
    {
        if (ulong.TryParse(text, WholeStyle, CultureInfo.InvariantCulture, out ulong v) && v >= min && v <= max) return (v, null);
        return (0, min == 0 ? $"{option} needs a whole number from 0 up, not '{Printable.Token(text)}'"
            : $"{option} needs a whole number above 0 (at most {max}), not '{Printable.Token(text)}'");
    }

    static (float, string?) Positive(string text, string option, float max, float min = 0)
    {
        if (!float.TryParse(text, DecimalStyle, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v <= 0)
            return (0, $"{option} needs a number above 0, not '{Printable.Token(text)}'");
        if (v > max) return (v, $"{option} can be at most {max.ToString("0.###", CultureInfo.InvariantCulture)}, not '{Printable.Token(text)}'");
        if (v < min) return (v, $"{option} must be at least {min.ToString(CultureInfo.InvariantCulture)}, not '{Printable.Token(text)}'");
        return (v, null);
    }

    static (string, string?) FileName(string path, string option) =>
        (path, path.Length == 0 || path.Contains('\0') ? $"{option} needs a file name, not '{Printable.Token(path)}'" : null);

    /// True when both names lead to one file, through links too.
    static bool SameFile(string a, string b)
    {
        static string Resolve(string p)
        {
            string full = System.IO.Path.GetFullPath(p);
            try { return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full; }
            catch (IOException) { return full; }
        }
        return string.Equals(Resolve(a), Resolve(b), OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
    }
}
