/*
 * Generates input scripts and checks two properties of them through Sample, which limits each run
 * by time or by count. BrokenScript joins words of many kinds into lines, and its test accepts
 * either a well-formed list of events or an InputScriptException with a tidy message; another
 * exception fails it. SoundScript pairs sorted times with actions built from the script's own
 * grammar, and its test plays them in the training arena and looks at the log and the player. The
 * collection at the end keeps these tests from running in parallel with others.
 */
using System.Globalization;
using CsCheck;
using Rostera.Desktop.Headless;
using Rostera.Engine;
using Xunit.Abstractions;

namespace Rostera.Content.Tests.Hardening;

/// Random scripts, broken and sound. The parser either reads a script or names one line with a
/// short, printable message; a sound script of any values plays a real arena without a fault.
/// ROSTERA_FUZZ_SECONDS runs each property for that many seconds (.ci/run sets it); without it
/// each runs a fixed number of samples.
[Collection(nameof(InputScriptFuzzTests))]
public class InputScriptFuzzTests
{
    /// <summary>
    /// NumberStyles.None takes digits only, so "+5", "-5" and " 5" do not parse. Those, an unset
    /// variable and 0 all give null, which means a fixed number of samples.
    /// </summary>
    static readonly int? Seconds = int.TryParse(Environment.GetEnvironmentVariable("ROSTERA_FUZZ_SECONDS"), NumberStyles.None, CultureInfo.InvariantCulture, out int s) && s > 0 ? s : null;

    readonly ITestOutputHelper output;

    public InputScriptFuzzTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// The check throws to report a failure, and print turns the failing input into text for the
    /// report.
    /// </summary>
    void Sample<T>(Gen<T> gen, Action<T> check, long iterations, Func<T, string> print)
    {
        if (Seconds is int seconds) gen.Sample(check, output.WriteLine, time: seconds, print: print);
        else gen.Sample(check, output.WriteLine, iter: iterations, print: print);
    }

    /// <summary>
    /// A line can hold several words of up to 3000 characters, so the printed script is cut at 2000
    /// to keep the report readable.
    /// </summary>
    static string Show(string script) => script.Length > 2000 ? script[..2000] + "..." : script;

    // Pieces a hostile script is made of: every action and key word, numbers at the edges of
    // float, escape codes, long tokens, stray separators.
    static readonly Gen<string> Word = Gen.OneOf(
        Gen.OneOf("down", "up", "tap", "click", "touch", "axis", "mouse", "wheel", "move", "DOWN", "Touch", "jump",
            "pad", "stick", "mousedown", "mouseup", "look", "left", "right"),
        Gen.OneOf("W", "w", "Space", "LeftControl", "MouseLeft", "F12", "5", "12", "None", "W,S", "Alpha1", "Horizontal", "Mouse", "X",
            "A", "lb", "Start", "PadSouth"),
        Gen.OneOf("0", "0.5", "-1", "+2", "1e7", "-1e30", "3.4e38", "1e39", "NaN", "Infinity", "-0", "1,5", "0x10", "1_000", "٣", "2147483648", "."),
        Gen.Double.Select(d => d.ToString("R", CultureInfo.InvariantCulture)),
        Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture)),
        Gen.String[Gen.Char, 0, 12],
        Gen.OneOf("\u001b[2J", "\u001b]0;owned\u0007", "\u0000", "\u202e", "\ud800", "#", "# note", "\r", "\t", "\u00a0", "\u2028"),
        Gen.Int[100, 3000].Select(n => new string('x', n)));

    /// <summary>
    /// Out of six lines, on average three are bare words, two start with a valid time and one is
    /// empty. Without the valid times, few lines would get past the first word to the parsing of
    /// actions.
    /// </summary>
    static readonly Gen<string> Line = Gen.Frequency(
        (3, Word.Array[0, 6].Select(w => string.Join(' ', w))),
        (2, Gen.Select(Gen.Double[0, 100], Word.Array[1, 5], (t, w) => t.ToString("0.###", CultureInfo.InvariantCulture) + " " + string.Join(' ', w))),
        (1, Gen.Const("")));

    static readonly Gen<string> BrokenScript = Line.Array[0, 30].Select(lines => string.Join('\n', lines));

    [Fact]
    public void Any_text_is_read_or_refused_with_one_short_printable_line_message()
    {
        Sample(BrokenScript, text =>
        {
            // Counts only '\n' as a line end, though words may hold '\r' or U+2028. A parser that
            // broke lines there too could report a number beyond this count, which the range
            // checks would catch.
            int lines = text.Split('\n').Length;
            try
            {
                var script = InputScript.Parse(text, "fuzz.input");
                double last = 0;
                foreach (var e in script.Events)
                {
                    // Starting from 0, this refuses negative times as well as times that go
                    // backwards; equal times are allowed.
                    Assert.True(double.IsFinite(e.time) && e.time >= last, $"time {e.time} after {last}");
                    last = e.time;
                    Assert.InRange(e.line, 1, lines);
                    Assert.True(float.IsFinite(e.value) && float.IsFinite(e.position.X) && float.IsFinite(e.position.Y));
                    // The word "None" is among the pieces, so a script can name it, but it must
                    // not come out as the key of a press or release.
                    if (e.action is InputAction.KeyDown or InputAction.KeyUp or InputAction.PadDown or InputAction.PadUp) Assert.NotEqual(Key.None, e.key);
                }
            }
            catch (InputScriptException e)
            {
                // The name given to Parse leads the message, followed by the line number, as in
                // "fuzz.input:7: ".
                Assert.StartsWith($"fuzz.input:{e.Line}: ", e.Message);
                Assert.InRange(e.Line, 1, lines);
                Assert.True(e.Message.Length < 400, $"{e.Message.Length} characters: {e.Message[..Math.Min(200, e.Message.Length)]}");
                // Refuses the control characters below 0x20, those from 0x7f to 0x9f, and the
                // right-to-left override, so a script's escape codes cannot reach a terminal
                // through the message.
                Assert.DoesNotContain(e.Message, c => c < 0x20 || (c >= 0x7f && c < 0xa0) || c is '\u202e');
            }
        }, iterations: 3000, print: Show);
    }

    /// <summary>
    /// "R" writes a double so that it reads back as the same value, and the invariant culture keeps
    /// the decimal point whatever the machine's language.
    /// </summary>
    static string Number(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Every value here still fits a float: 3.4e38 lies just under its maximum. The 1e39 among the
    /// broken words does not, so it must stay out of sound scripts.
    /// </summary>
    static readonly Gen<double> AnyFloat = Gen.OneOf(Gen.Double[-2000, 2000], Gen.OneOf(0.0, 1e7, -1e30, 3.4e38, -3.4e38, 1e-30));

    // One sound action of any kind, with values a player could never give.
    static readonly Gen<string> Action = Gen.OneOf(
        Gen.Select(Gen.OneOf("down", "up"), Gen.OneOf(Monkey.GameKeys.Select(k => k.ToString()).Append("MouseLeft").ToArray()), (a, k) => $"{a} {k}"),
        Gen.Select(Gen.OneOf("tap", "click", "mouse"), AnyFloat, AnyFloat, (a, x, y) => $"{a} {Number(x)} {Number(y)}"),
        Gen.Select(Gen.Int[0, 3000], Gen.OneOf("down", "move"), AnyFloat, AnyFloat, (f, p, x, y) => $"touch {f} {p} {Number(x)} {Number(y)}"),
        Gen.Int[0, 3000].Select(f => $"touch {f} up"),
        Gen.Select(Gen.OneOf("Horizontal", "Vertical", "Mouse X", "Mouse Y", "Jump"), AnyFloat, (n, v) => $"axis {n} {Number(v)}"),
        AnyFloat.Select(v => $"wheel {Number(v)}"),
        Gen.Select(Gen.OneOf("down", "up"), Gen.OneOf("A", "B", "X", "Y", "Start", "Select", "Up", "Down", "Left", "Right", "LB", "RB", "LT", "RT", "LS", "RS"), (a, b) => $"pad {a} {b}"),
        Gen.Select(Gen.OneOf("left", "right"), Gen.Double[-1, 1], Gen.Double[-1, 1], (st, x, y) => $"stick {st} {Number(x)} {Number(y)}"),
        Gen.Select(AnyFloat, AnyFloat, (x, y) => $"mousedown {Number(x)} {Number(y)}"),
        Gen.Const("mouseup"),
        Gen.Select(AnyFloat, AnyFloat, (x, y) => $"look {Number(x)} {Number(y)}"));

    /// <summary>
    /// Limits both the generated times and the length of the run, so the two cannot drift apart.
    /// </summary>
    const float RunSeconds = 2f;

    /// <summary>
    /// Up to 60 times are drawn but exactly 60 actions, so actions[i] exists for each time. Sorting
    /// puts the lines in time order; the actions are random, so it does not matter which one a time
    /// gets.
    /// </summary>
    static readonly Gen<string> SoundScript = Gen.Select(Gen.Double[0, RunSeconds].Array[0, 60], Action.Array[60], (times, actions) =>
    {
        Array.Sort(times);
        return string.Concat(times.Select((t, i) => $"{Number(t)} {actions[i]}\n"));
    });

    [Fact]
    public void Any_sound_script_plays_the_training_arena_without_a_fault()
    {
        Sample(SoundScript, text =>
        {
            var unexpected = new List<string>();
            // The callback keeps each log entry that the monkey tests do not expect, whatever its
            // level, and the StringWriter takes the runner's text output so that it does not fill
            // the console.
            using var runner = new HeadlessRunner(Editions.Get("rostera"), "TrainingArena", new HeadlessSettings(RunSeconds),
                InputScript.Parse(text), new StringWriter(), e => { if (!MonkeyTests.Expected(e)) unexpected.Add($"{e.Level}: {e.Message}"); });
            runner.Run();
            Assert.Empty(unexpected);
            var player = runner.World.FindWithTag("Player");
            // A run that ends without a player object is accepted; the position is checked only if
            // there is one.
            if (player is not null)
            {
                var p = player.transform.position;
                // A player may be up to 20 units below the kill height when the run stops. A NaN
                // height fails too, since comparing NaN gives false.
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z) && p.Y > runner.World.Physics.killHeight - 20, $"player at {p}");
            }
        }, iterations: 40, print: Show);
    }
}

/// With a time budget the fuzz tests fill every core with worlds for their whole budget; alone,
/// they leave the memory and timing of the soak tests beside them undisturbed.
[CollectionDefinition(nameof(InputScriptFuzzTests), DisableParallelization = true)]
public sealed class FuzzCollection { }
