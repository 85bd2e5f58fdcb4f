/*
 * Checks how command-line words become an Options value, or an error that names the option at
 * fault. Most tests write the command line as one string, which Split cuts at blanks, and the
 * Parse helper insists on success while the tests for refusals call OptionParser.Parse themselves.
 * A few go further: one resolves a scene name against a real edition, one compares files on disk,
 * and one runs the program's entry point to see its exit code and usage text.
 */
using System.Numerics;
using Rostera.Engine;
using Rostera.Desktop.Cli;

namespace Rostera.Content.Tests.Desktop;

public class OptionParserTests
{
    /// <summary>
    /// The edition names the parser may accept here. A name outside this list is refused, and with
    /// no --edition the result is rostera.
    /// </summary>
    static readonly string[] Editions = { "rostera", "desktop-demo" };

    /// <summary>
    /// For lines that must parse: a refusal fails the test with the parser's own error as its
    /// message, so Options is read after Ok has been checked.
    /// </summary>
    static Options Parse(string line)
    {
        var r = OptionParser.Parse(Split(line), Editions);
        Assert.True(r.Ok, r.Error);
        return r.Options!;
    }

    /// <summary>
    /// There is no quoting, and empty pieces are dropped, so an argument that is empty or contains
    /// a blank cannot be written this way. Tests that need one build the array themselves.
    /// </summary>
    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void No_options_open_the_window_on_build_index_0_of_the_default_edition()
    {
        var o = Parse("");
        Assert.Equal(RunMode.Window, o.Mode);
        Assert.Equal("rostera", o.Edition);
        Assert.Null(o.Scene);
        Assert.Equal(0ul, o.Seed);
    }

    [Fact]
    public void Headless_options_are_read_with_a_point_as_decimal_separator_in_any_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        // German writes the decimal separator as a comma and groups digits with a point, so a
        // number read by the current culture would turn 2.5 into 25. The culture outlives the test
        // on its thread, hence the finally that puts it back.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var o = Parse("--headless --edition desktop-demo --scene Arena --seconds 2.5 --dt 0.02 --seed 42 --input in.txt --trace out.jsonl --trace-interval 0.25");
            Assert.Equal(RunMode.Headless, o.Mode);
            Assert.Equal("desktop-demo", o.Edition);
            Assert.Equal("Arena", o.Scene);
            Assert.Equal(2.5f, o.Seconds);
            Assert.Equal(0.02f, o.Dt);
            Assert.Equal(42ul, o.Seed);
            Assert.Equal("in.txt", o.InputPath);
            Assert.True(o.Trace);
            Assert.Equal("out.jsonl", o.TracePath);
            Assert.Equal(0.25f, o.TraceInterval);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData("--headless --trace", null)]
    [InlineData("--headless --trace --seconds 1", null)]
    [InlineData("--headless --trace - --seconds 1", null)]
    [InlineData("--headless --seconds 1 --trace t.jsonl", "t.jsonl")]
    public void Trace_file_is_optional_and_standard_output_is_the_default(string line, string? path)
    {
        // Trace and TracePath are separate answers: Trace says that a trace is wanted, and a null
        // path sends it to standard output. A lone - means the same as no name at all, and an
        // option that follows --trace is not taken for its file name.
        var o = Parse(line);
        Assert.True(o.Trace);
        Assert.Equal(path, o.TracePath);
    }

    [Fact]
    public void A_value_starting_with_at_is_a_value_not_a_file_of_options()
    {
        var o = Parse("--headless --scene @Arena --seconds 1");
        Assert.Equal("@Arena", o.Scene);
        Assert.Equal(1f, o.Seconds);
    }

    [Fact]
    public void Frames_and_screenshot_run_the_window_for_a_count_of_frames()
    {
        // The mode follows from --frames alone, without a switch for it. Scene stays text even
        // when it is a number; turning it into an index is left to SceneResolver.
        var o = Parse("--frames 60 --screenshot /tmp/s.png --scene 1");
        Assert.Equal(RunMode.Frames, o.Mode);
        Assert.Equal(60, o.Frames);
        Assert.Equal("/tmp/s.png", o.ScreenshotPath);
        Assert.Equal("1", o.Scene);
    }

    [Fact]
    public void Check_image_stands_alone()
    {
        var o = Parse("--check-image shot.png");
        Assert.Equal(RunMode.CheckImage, o.Mode);
        Assert.Equal("shot.png", o.CheckImagePath);
    }

    /// <summary>
    /// Each row is a command line and a piece of the error it must give. The rows cover bad values,
    /// options that do not go together, options given twice and words that belong to nothing. Some
    /// limits come from two values at once: 3e9 seconds at 0.001 s a frame would be 3e12 frames,
    /// although each number is acceptable by itself.
    /// </summary>
    [Theory]
    [InlineData("--edition nope", "unknown edition 'nope'")]
    [InlineData("--edition", "Required argument missing for option: '--edition'")]
    [InlineData("--scene --headless", "--scene needs a value")]
    [InlineData("--seed -3", "--seed needs a whole number")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--headless --seconds 0", "--seconds needs a number above 0")]
    [InlineData("--headless --seconds abc", "--seconds needs a number above 0")]
    [InlineData("--headless --dt 0.5", "--dt can be at most")]
    [InlineData("--headless --dt NaN", "--dt needs a number above 0")]
    [InlineData("--headless --trace-interval -1", "--trace-interval needs a number above 0")]
    [InlineData("--seconds 3", "--seconds only works with --headless")]
    [InlineData("--trace", "--trace only works with --headless")]
    [InlineData("--input a.txt", "--input needs --headless or --frames N")]
    [InlineData("--headless --frames 10", "leave out --headless")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames")]
    [InlineData("--frames 0", "--frames needs a whole number above 0")]
    [InlineData("--check-image a.png --seed 1", "--check-image takes no other options")]
    [InlineData("--headless --dt 0.00001", "--dt must be at least 0.0001")]
    [InlineData("--headless --dt 1e-30", "--dt must be at least 0.0001")]
    [InlineData("--headless --seconds 3e9 --dt 0.001", "--seconds 3000000000 at --dt 0.001 makes")]
    [InlineData("--headless --seconds 1e38", "a run holds at most")]
    [InlineData("--seed +1", "--seed needs a whole number from 0 up, not '+1'")]
    [InlineData("--headless --seconds +1", "--seconds needs a number above 0, not '+1'")]
    [InlineData("--headless --seconds 1,5", "--seconds needs a number above 0, not '1,5'")]
    [InlineData("--frames 99999999999", "--frames needs a whole number above 0")]
    [InlineData("--headless --input --trace", "--input needs a value")]
    [InlineData("--seed 1 --seed 2", "'--seed' expects a single argument")]
    [InlineData("--fullscreen", "Unrecognized command or argument '--fullscreen'")]
    [InlineData("-- --headless", "Unrecognized command or argument '--headless'")]
    [InlineData("--scene a b", "Unrecognized command or argument 'b'")]
    [InlineData("--headless maybe", "Unrecognized command or argument 'maybe'")]
    [InlineData("--edition a --edition b", "'--edition' expects a single argument")]
    [InlineData("arena", "Unrecognized command or argument 'arena'")]
    [InlineData("--headless --record r.input", "--record writes what is played in the window; leave out --headless")]
    [InlineData("--frames 5 --input r.input --record ./r.input", "would overwrite the input script it plays")]
    public void Bad_options_say_what_is_wrong(string line, string message)
    {
        // Calls the parser directly, since the Parse helper would fail the test on the very error
        // wanted here.
        var r = OptionParser.Parse(Split(line), Editions);
        Assert.False(r.Ok);
        Assert.Contains(message, r.Error);
    }

    [Theory]
    [InlineData("--headless", "--trace")]
    [InlineData("--headless", "--input")]
    [InlineData("--frames 1", "--screenshot")]
    [InlineData("", "--check-image")]
    public void An_empty_file_name_is_refused(string line, string option)
    {
        // The empty name is appended after splitting because Split would drop it. For --trace this
        // keeps two cases apart: no name means standard output, an empty name is an error.
        var r = OptionParser.Parse(Split(line).Append(option).Append("").ToArray(), Editions);
        Assert.Equal($"{option} needs a file name, not ''", r.Error);
    }

    [Fact]
    public void A_trace_that_would_overwrite_its_own_input_script_is_refused()
    {
        string dir = Directory.CreateTempSubdirectory("rostera-same-").FullName;
        try
        {
            string script = Path.Combine(dir, "walk.input");
            File.WriteAllText(script, "0 down W\n");
            string link = Path.Combine(dir, "link.jsonl");
            // The link gives the script a second name that shares no text with the first, so
            // comparing paths as strings would miss it. The path with a dot in the middle is a
            // third spelling of the same file.
            File.CreateSymbolicLink(link, script);
            foreach (var trace in new[] { script, Path.Combine(dir, ".", "walk.input"), link })
            {
                var r = OptionParser.Parse(new[] { "--headless", "--input", script, "--trace", trace }, Editions);
                Assert.Contains("would overwrite the input script", r.Error);
            }
            // Another file in the same folder is accepted, so the refusal depends on the file and
            // not on where it lies.
            Assert.True(OptionParser.Parse(new[] { "--headless", "--input", script, "--trace", Path.Combine(dir, "t.jsonl") }, Editions).Ok);
            // Parsing alone must leave the script as it was, even for the command lines it
            // accepted.
            Assert.Equal("0 down W\n", File.ReadAllText(script));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// A scene index reads like every other number: plain digits, so "+1" is a name, not index 1.
    [Theory]
    [InlineData("1", "JesterBattle")]
    [InlineData("+1", null)]
    [InlineData(" 1", null)]
    public void A_scene_index_is_plain_digits(string scene, string? found)
    {
        var edition = Rostera.Content.Editions.Get("rostera");
        // A null in the row means that the lookup must fail. int.Parse with its default style
        // would read both "+1" and " 1" as 1, so those two rows guard against a lenient parse that
        // finds JesterBattle.
        if (found is not null) Assert.Equal(found, Rostera.Desktop.Headless.SceneResolver.Find(edition, scene).Name);
        else Assert.Contains($"no scene '{scene}'", Assert.Throws<ArgumentException>(() => Rostera.Desktop.Headless.SceneResolver.Find(edition, scene)).Message);
    }

    [Theory]
    [InlineData("--seed=3 --frames:2", 3ul, RunMode.Frames)]
    [InlineData("--seed 3 --headless=false", 3ul, RunMode.Window)]
    [InlineData("--headless:true --seed:3", 3ul, RunMode.Headless)]
    public void A_value_joined_to_its_option_by_equals_or_colon_reads_as_if_apart(string line, ulong seed, RunMode mode)
    {
        // The equals sign and the colon are both accepted, also for switches: --headless=false
        // leaves the window mode in place, just as leaving the switch out does.
        var o = Parse(line);
        Assert.Equal(seed, o.Seed);
        Assert.Equal(mode, o.Mode);
    }

    /// <summary>
    /// In the last row --seed has a bad value, yet help still wins over the error.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("-?")]
    [InlineData("--seed x --help")]
    public void Help_anywhere_asks_for_the_usage_even_after_a_bad_value(string line) =>
        Assert.True(OptionParser.Parse(Split(line), Editions).HelpRequested);

    [Fact]
    public void Switches_are_off_unless_given_and_false_switches_one_off()
    {
        // A switch takes an optional true or false, so --headless false is the same as no
        // --headless.
        Assert.Equal(RunMode.Window, Parse("--headless false").Mode);
        Assert.False(Parse("--headless").Verbose);
        Assert.True(Parse("--headless --verbose").Verbose);
        Assert.True(Parse("--frames 2 --verbose").Verbose);
        Assert.False(Parse("--headless --verbose false").Verbose);
    }

    [Fact]
    public void The_program_prints_usage_and_exits_2_on_bad_options()
    {
        var err = new StringWriter();
        var saved = Console.Error;
        // Console.Error belongs to the whole process, so it is swapped just for the call and put
        // back even when the call throws.
        Console.SetError(err);
        int code;
        // Runs the program inside the test process. The string array is wrapped in an object array
        // because Invoke would otherwise take its elements as separate arguments. The cast needs
        // an entry point that returns an int.
        try { code = (int)typeof(OptionParser).Assembly.EntryPoint!.Invoke(null, new object[] { new[] { "--frames", "x" } })!; }
        finally { Console.SetError(saved); }
        // Bad options exit with 2, and the error and the usage both go to standard error, the one
        // stream captured here.
        Assert.Equal(2, code);
        Assert.Contains("--frames needs a whole number above 0", err.ToString());
        Assert.Contains("Usage:", err.ToString());
        Assert.Contains("--trace-interval <S>", err.ToString());
    }
}
