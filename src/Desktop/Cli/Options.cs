/*
 * Turns the command-line arguments into an Options record, a help request or an error message, and
 * renders the usage text. Parse builds a fresh OptionSet, checks and completes the raw arguments,
 * and lets System.CommandLine run the per-value parsers set up there. It then looks at help,
 * errors and repeats, in that order, before it reads values and checks which options go together.
 * Problems with the arguments come back as a message in ParseResult, and the first failing stage
 * decides which one.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Rostera.Desktop.Headless;

namespace Rostera.Desktop.Cli;

/// <summary>
/// Hosts.Create has no case for Frames: it falls to the window host along with Window.
/// </summary>
public enum RunMode { Window, Frames, Headless, CheckImage }

/// Everything the command line can ask for; defaults are those of a plain `rostera`.
public sealed record Options
{
    /// <summary>
    /// Parse assigns Edition, Seconds, Dt and TraceInterval itself and repeats their defaults, so a
    /// default changed here must change there and in the option's help text too.
    /// </summary>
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
    /// <summary>
    /// Test this before TracePath, whose null stands both for no trace and for a trace to standard
    /// output.
    /// </summary>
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

    /// <summary>
    /// Stays 0 unless Mode is Frames; then it is at least 1.
    /// </summary>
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
    /// <summary>
    /// Also false for a help request, where Error is null, so check HelpRequested before showing
    /// Error.
    /// </summary>
    public bool Ok => Options is not null;
}

/// The command line, declared once: parsing, the usage text and `--help` come from System.CommandLine;
/// what the options mean together (which need the window, which need --headless) is checked here.
public static class OptionParser
{
    /// <summary>
    /// Shown as the root command's description in the help. The exit codes are plain text here and
    /// have to be kept in step with ExitCodes.
    /// </summary>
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

    /// <summary>
    /// The declared options with their value parsers. Parse and Usage each make their own set, so
    /// no parser state is carried from one call to the next.
    /// </summary>
    sealed class OptionSet
    {
        public readonly Command Root = new("rostera", Synopsis);
        public readonly Option<string> Edition = new("--edition") { HelpName = "NAME", Description = "edition to run (default rostera)" };
        public readonly Option<string> Scene = new("--scene") { HelpName = "NAME|INDEX", Description = "scene by name or build index (default build index 0)" };
        public readonly Option<ulong> Seed = new("--seed") { HelpName = "N", Description = "seed of the world's random source (default 0)" };
        public readonly Option<bool> Verbose = new("--verbose") { Description = "also show debug and info lines of the world's log" };
        public readonly Option<bool> DragLook = new("--drag-look") { Description = "look by dragging on the right half instead of with a captured mouse" };
        public readonly Option<int> Frames = new("--frames") { HelpName = "N", Description = "open the window, run N frames at 1/60 s and exit" };
        public readonly Option<string> Screenshot = new("--screenshot") { HelpName = "FILE", Description = "with --frames: save the last frame as a PNG" };
        public readonly Option<bool> Headless = new("--headless") { Description = "run without a window or sound" };
        public readonly Option<float> Seconds = new("--seconds") { HelpName = "S", Description = "headless: seconds of frames to run (default 10)" };
        public readonly Option<float> Dt = new("--dt") { HelpName = "D", Description = $"headless: seconds per frame, {HeadlessSettings.MinDt.ToString(CultureInfo.InvariantCulture)} to 1/3 (default 1/60)" };
        public readonly Option<string> Input = new("--input") { HelpName = "FILE", Description = "timed input script (README, \"Input scripts\"); headless or with --frames" };
        public readonly Option<string> Trace = new("--trace") { HelpName = "FILE", Arity = ArgumentArity.ZeroOrOne, Description = "headless: JSON lines of observable state, to FILE or (plain or -) standard output" };
        public readonly Option<float> TraceInterval = new("--trace-interval") { HelpName = "S", Description = "headless: seconds between trace lines (default 0.5)" };
        public readonly Option<ulong> Monkey = new("--monkey") { HelpName = "SEED", Description = "headless: random keys, taps and drags from their own seed, following every scene change" };
        public readonly Option<string> Record = new("--record") { HelpName = "FILE", Description = "window: write what the player does as an input script the headless runner replays" };
        public readonly Option<string> Settings = new("--settings") { HelpName = "FILE", Description = "keep the options in FILE (default: the window keeps them in the user's configuration folder; --frames and --headless keep none)" };
        public readonly Option<string> CheckImage = new("--check-image") { HelpName = "FILE", Description = "exit 1 when the PNG is blank (nearly one colour)" };
        public readonly HelpOption Help = new();

        public OptionSet(IReadOnlyCollection<string> editionNames)
        {
            // The name is returned even when unknown; the error added to the result makes Parse
            // stop before anything reads it.
            Edition.CustomParser = r =>
            {
                string name = r.Tokens[0].Value;
                if (!editionNames.Contains(name)) r.AddError($"unknown edition '{Printable.Token(name)}' (known: {string.Join(", ", editionNames)})");
                return name;
            };
            Seed.CustomParser = r => Whole(r, "--seed", 0);
            Monkey.CustomParser = r => Whole(r, "--monkey", 0);
            // The upper bound makes the cast lossless: Whole returns at most int.MaxValue, or 0
            // after adding an error.
            Frames.CustomParser = r => (int)Whole(r, "--frames", 1, int.MaxValue);
            Seconds.CustomParser = r => Positive(r, "--seconds", float.MaxValue);
            // Positive takes the maximum before the minimum, the reverse of Whole.
            Dt.CustomParser = r => Positive(r, "--dt", HeadlessSettings.MaxDt, HeadlessSettings.MinDt);
            TraceInterval.CustomParser = r => Positive(r, "--trace-interval", float.MaxValue);
            // The loop variable is new on each pass, so each parser keeps its own option's name
            // for its message.
            foreach (var path in new[] { Screenshot, Input, CheckImage, Settings, Record }) path.CustomParser = r => FileName(r, path.Name);
            Trace.CustomParser = r => r.Tokens.Count == 0 ? null : FileName(r, "--trace");

            // An option missing from this list is unknown to the parser and also absent from the
            // names Parse uses to spot a forgotten value.
            foreach (Option o in new Option[] { Edition, Scene, Seed, Verbose, DragLook, Frames, Screenshot, Headless, Seconds, Dt, Input, Trace, TraceInterval, Monkey, Settings, CheckImage, Record, Help })
                Root.Options.Add(o);
        }
    }

    /// The usage text, as `--help` prints it.
    public static string Usage
    {
        get
        {
            // Runs the real help action on a parsed --help and captures its output, so the text
            // follows the declarations above.
            var set = new OptionSet(EditionCatalog.Names);
            var w = new StringWriter();
            set.Root.Parse(new[] { "--help" }).Invoke(new InvocationConfiguration { Output = w, Error = w });
            return w.ToString().TrimEnd();
        }
    }

    /// <summary>
    /// Reads the arguments against the given edition names. Expected mistakes are returned through
    /// Fail, not thrown.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> editionNames)
    {
        var set = new OptionSet(editionNames);
        // Aliases count as well, so a help alias after an option that needs a value is not
        // swallowed as that value.
        var names = set.Root.Options.SelectMany(o => o.Aliases.Append(o.Name)).ToHashSet();
        // The parser would take the next option as a value; a plain --trace means standard output.
        var tokens = new List<string>(args.Count + 1);
        for (int i = 0; i < args.Count; i++)
        {
            // Matches options that must have a value, which leaves out the flags and --trace. For
            // "--scene --seed 4" this answers "--scene needs a value" instead of looking for a
            // scene called --seed. An option at the very end is left to the parser.
            if (set.Root.Options.FirstOrDefault(o => o.Name == args[i]) is { Arity.MinimumNumberOfValues: 1 } takesValue
                && i + 1 < args.Count && names.Contains(args[i + 1]))
                return Fail($"{takesValue.Name} needs a value");
            tokens.Add(args[i]);
            // "--trace --verbose" becomes "--trace - --verbose", while "--trace out.json" is left
            // as it is. The "-" is turned into a null TracePath below.
            if (args[i] == set.Trace.Name && (i + 1 == args.Count || names.Contains(args[i + 1]))) tokens.Add("-");
        }
        // No response files: "@name" is a value like any other, never a file to read options from.
        var parsed = set.Root.Parse(tokens, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Comes before the error check, so --help still works beside a bad option.
        if (parsed.GetResult(set.Help) is not null) return new ParseResult(null, null, HelpRequested: true);
        // Several mistakes are reported together, one per line, with equal messages shown once.
        if (parsed.Errors.Count > 0) return Fail(string.Join("\n", parsed.Errors.Select(e => e.Message).Distinct()));

        // The parser can also hold results for options nobody typed; only those really on the
        // command line count as given.
        var given = set.Root.Options.Where(o => parsed.GetResult(o) is OptionResult { Implicit: false }).ToList();
        foreach (var option in given)
            if (parsed.GetResult(option) is OptionResult r && r.IdentifierTokenCount > 1) return Fail($"{option.Name} is given twice");
        // Tells a typed option from an absent one, which the value alone cannot: both "--seed 0"
        // and no --seed read as 0.
        bool Has(Option option) => given.Contains(option);

        // GetValue yields the type's default for an absent option. That suits the strings, flags
        // and Seed, but Edition, Seconds, Dt and TraceInterval need their real defaults, and
        // Monkey must be null and not 0, since 0 is a valid seed. Mode and Frames are filled in
        // below, once the combination is known.
        var o = new Options
        {
            Edition = Has(set.Edition) ? parsed.GetValue(set.Edition)! : "rostera",
            Scene = parsed.GetValue(set.Scene),
            Seed = parsed.GetValue(set.Seed),
            Verbose = parsed.GetValue(set.Verbose),
            DragLook = parsed.GetValue(set.DragLook),
            Seconds = Has(set.Seconds) ? parsed.GetValue(set.Seconds) : 10f,
            Dt = Has(set.Dt) ? parsed.GetValue(set.Dt) : 1f / 60f,
            InputPath = parsed.GetValue(set.Input),
            Trace = Has(set.Trace),
            TracePath = parsed.GetValue(set.Trace) is "-" ? null : parsed.GetValue(set.Trace),
            TraceInterval = Has(set.TraceInterval) ? parsed.GetValue(set.TraceInterval) : 0.5f,
            Monkey = Has(set.Monkey) ? parsed.GetValue(set.Monkey) : null,
            ScreenshotPath = parsed.GetValue(set.Screenshot),
            CheckImagePath = parsed.GetValue(set.CheckImage),
            RecordPath = parsed.GetValue(set.Record),
            SettingsPath = parsed.GetValue(set.Settings),
        };

        // The given list includes --check-image itself, so a count above 1 means something else
        // was typed too.
        if (Has(set.CheckImage))
        {
            if (given.Count > 1) return Fail("--check-image takes no other options");
            return new ParseResult(o with { Mode = RunMode.CheckImage }, null);
        }

        // Asks for the value and not just the presence, because a flag can be written "--headless
        // false".
        if (parsed.GetValue(set.Headless))
        {
            if (Has(set.Frames) || Has(set.Screenshot)) return Fail("--frames and --screenshot need the window; leave out --headless");
            if (Has(set.Record)) return Fail("--record writes what is played in the window; leave out --headless");
            // Each number has passed its own parser by now; this checks the run length and step as
            // a pair, and a non-null string is the refusal to show.
            if (HeadlessSettings.Check(o.Seconds, o.Dt) is string tooLong) return Fail(tooLong);
            if (o.InputPath is not null && o.TracePath is not null && SameFile(o.InputPath, o.TracePath))
                return Fail($"--trace {Printable.Path(o.TracePath)} would overwrite the input script; give the trace another file");
            return new ParseResult(o with { Mode = RunMode.Headless }, null);
        }
        // From here on the window is used. --input is not in this list because it also works with
        // --frames, which is checked further down.
        foreach (var h in new Option[] { set.Seconds, set.Dt, set.Trace, set.TraceInterval, set.Monkey })
            if (Has(h)) return Fail($"{h.Name} only works with --headless");
        if (o.ScreenshotPath is not null && !Has(set.Frames)) return Fail("--screenshot needs --frames N");
        if (o.RecordPath is not null && o.InputPath is not null && SameFile(o.InputPath, o.RecordPath))
            return Fail($"--record {Printable.Path(o.RecordPath)} would overwrite the input script it plays; give the recording another file");
        if (o.InputPath is not null && !Has(set.Frames)) return Fail("--input needs --headless or --frames N");
        // The frame count is copied only here, so Frames and Mode are set together.
        if (Has(set.Frames)) return new ParseResult(o with { Mode = RunMode.Frames, Frames = parsed.GetValue(set.Frames) }, null);
        return new ParseResult(o, null);
    }

    static ParseResult Fail(string error) => new(null, error);

    // Numbers read the same way in every option and in scene indexes: plain digits, a point as
    // the decimal separator, no sign, no spaces, in any culture.
    internal const NumberStyles WholeStyle = NumberStyles.None;
    /// <summary>
    /// An exponent is accepted too and may carry its own sign: "1e-2" reads as 0.01, while "-1" is
    /// refused.
    /// </summary>
    const NumberStyles DecimalStyle = NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    /// <summary>
    /// Parses a whole number from min to max inclusive. Signs, spaces and numbers too large for
    /// ulong make TryParse fail, so they get the same message as a value out of range. The 0
    /// returned then is only a filler, as the added error fails the parse.
    /// </summary>
    static ulong Whole(ArgumentResult r, string option, ulong min, ulong max = ulong.MaxValue)
    {
        string text = r.Tokens[0].Value;
        if (ulong.TryParse(text, WholeStyle, CultureInfo.InvariantCulture, out ulong v) && v >= min && v <= max) return v;
        r.AddError(min == 0 ? $"{option} needs a whole number from 0 up, not '{Printable.Token(text)}'"
            : $"{option} needs a whole number above 0 (at most {max}), not '{Printable.Token(text)}'");
        return 0;
    }

    /// <summary>
    /// Parses a finite number above 0 and then applies the limits. The finite check is needed
    /// because "NaN" parses, and "1e40" becomes infinity as a float. Passing float.MaxValue as the
    /// maximum means no practical limit.
    /// </summary>
    static float Positive(ArgumentResult r, string option, float max, float min = 0)
    {
        string text = r.Tokens[0].Value;
        if (!float.TryParse(text, DecimalStyle, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v <= 0)
        {
            r.AddError($"{option} needs a number above 0, not '{Printable.Token(text)}'");
            return 0;
        }
        // The limit is shown to three decimals, so a maximum of one third would read 0.333.
        if (v > max) r.AddError($"{option} can be at most {max.ToString("0.###", CultureInfo.InvariantCulture)}, not '{Printable.Token(text)}'");
        else if (v < min) r.AddError($"{option} must be at least {min.ToString(CultureInfo.InvariantCulture)}, not '{Printable.Token(text)}'");
        return v;
    }

    static string FileName(ArgumentResult r, string option)
    {
        string path = r.Tokens[0].Value;
        // Refused this early because GetFullPath in SameFile throws ArgumentException for an empty
        // path or one with a NUL, and only IOException is caught there.
        if (path.Length == 0 || path.Contains('\0')) r.AddError($"{option} needs a file name, not '{Printable.Token(path)}'");
        return path;
    }

    /// True when both names lead to one file, through links too.
    static bool SameFile(string a, string b)
    {
        // Makes the path absolute and follows a link to its final target. ResolveLinkTarget gives
        // null for a file that is no link, and can throw for one that does not exist yet, such as
        // a new trace; both fall back to the absolute path.
        static string Resolve(string p)
        {
            string full = System.IO.Path.GetFullPath(p);
            try { return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full; }
            catch (IOException) { return full; }
        }
        // Off Linux, case is ignored: "Run.txt" and "run.txt" count as one file on Windows and
        // macOS, but as two on Linux.
        return string.Equals(Resolve(a), Resolve(b), OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
    }
}
