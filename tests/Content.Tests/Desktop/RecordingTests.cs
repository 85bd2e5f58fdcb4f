/*
 * Proves that input recorded while playing can be played back to the same result. The first test
 * feeds a device by hand, lets InputRecorder write each frame as script text, then replays that
 * text through InputScript and InputScriptPlayer in a second World and compares what the game saw
 * frame by frame. The second does the same with the real program, recording in a window and
 * comparing headless traces. The last checks that an unusable recording path is refused with an
 * error and exit code 2.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Rostera.Content.Tests.Support;
using Rostera.Desktop.Headless;
using Rostera.Engine;

namespace Rostera.Content.Tests.Desktop;

/// What the window feeds the device, turned into a script and played back, reaches the game the same way.
public class RecordingTests
{
    /// <summary>
    /// Two different points on a 720-high screen, so that a move from one to the other leaves a
    /// trace in position and delta.
    /// </summary>
    static readonly Vector2 A = new(900, 300), B = new(950, 280);

    // Each case: what the backend writes before each frame, and how long each frame lasts.
    static readonly Dictionary<string, (Action<InputDevice, int> feed, float[] dts)> Cases = new()
    {
        ["a key held over frames"] = ((d, f) => { if (f == 0) d.Press(Key.W); if (f == 3) d.Release(Key.W); }, Fixed(5)),
        ["a key pressed and let go between two frames"] = ((d, f) => { if (f == 1) { d.Press(Key.J); d.Release(Key.J); } }, Fixed(3)),
        ["a key let go and pressed again between two frames"] = ((d, f) => { if (f == 0) d.Press(Key.J); if (f == 2) { d.Release(Key.J); d.Press(Key.J); } }, Fixed(4)),
        ["a click between two frames"] = ((d, f) => { if (f == 1) { d.MouseButtonDown(A); d.MouseButtonUp(); } }, Fixed(4)),
        ["a drag with the mouse"] = ((d, f) =>
        {
            if (f == 0) d.MouseButtonDown(A);
            // The delta is measured from the old position, so it has to be added before
            // mousePosition is overwritten; the other way round it would be zero.
            if (f == 1) { d.mouseDelta += B - d.mousePosition; d.mousePosition = B; d.TouchMove(InputDevice.MouseFinger, B); }
            if (f == 2) d.MouseButtonUp();
        }, Fixed(4)),
        ["fingers of a touch screen"] = ((d, f) =>
        {
            if (f == 0) d.TouchDown(105, A);
            if (f == 1) d.TouchMove(105, B);
            // One finger lifts and another taps within a single gap between frames, so the contact
            // of finger 106 is already over when the game next looks.
            if (f == 2) { d.TouchUp(105); d.TouchDown(106, A); d.TouchUp(106); }
        }, Fixed(5)),
        ["a captured pointer looking and the wheel"] = ((d, f) => { d.mouseDelta += new Vector2(5 * f, -3); if (f == 1) d.scrollDelta += 2; }, Fixed(3)),
        ["sticks"] = ((d, f) => { if (f == 0) d.SetAxis(Input.LookXAxis, 0.37f); if (f == 1) d.SetAxis("Horizontal", -1); if (f == 2) d.SetAxis(Input.LookXAxis, 0); }, Fixed(4)),
        ["the window losing the focus"] = ((d, f) => { if (f == 0) d.Press(Key.W); if (f == 1) { d.focused = false; d.ReleaseAll(); } if (f == 3) d.focused = true; }, Fixed(5)),
        ["uneven frames, one too short and one too long"] = ((d, f) => { if (f == 2) d.Press(Key.W); }, new[] { 0.02f, 1f / 60, 0.0002f, 0.031f, 0.9f, 1f / 60 }),
    };

    static float[] Fixed(int n) => Enumerable.Repeat(1f / 60, n).ToArray();

    /// <summary>
    /// A test receives just the name and looks up its feed and frame lengths in Cases, so a new
    /// entry there becomes a new test case by itself.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// Puts what the game can read after a step into one line of text, so two runs can be compared
    /// as strings. The numbers are written in the invariant culture. Input that is not listed here
    /// goes unchecked, so a new kind of input needs its place in this line.
    /// </summary>
    static string Seen(World w) =>
        string.Join(" ", new[] { Key.W, Key.J, Key.MouseLeft }.Select(k => w.Input.GetKey(k) ? k.ToString() : "-")) +
        FormattableString.Invariant($" h{w.Input.GetAxis("Horizontal")} lx{w.Input.GetAxis(Input.LookXAxis)} d{w.Input.mouseDelta} s{w.Input.scrollDelta} p{w.Input.mousePosition} dt{w.Time.unscaledDeltaTime} ") +
        string.Join(",", w.Input.touches);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_recorded_frame_replays_to_what_the_game_saw(string name)
    {
        var (feed, dts) = Cases[name];
        var text = new StringWriter();
        var seen = new List<string>();
        using (var live = new World())
        using (var recorder = InputRecorder.Over(text, "rostera --headless"))
        {
            for (int f = 0; f < dts.Length; f++)
            {
                // The order matters: the feed plays the backend's part, Frame then records the
                // device, and Step comes last so that the recorder sees the input before the game
                // has consumed it.
                feed(live.Input.Device, f);
                // Steps by the length Frame returns and not by dts[f]. A script step may be at
                // most 1/3 s, so the 0.9 s frame could not be replayed as it stands.
                live.Step(recorder.Frame(live.Input.Device, dts[f], 720));
                seen.Add(Seen(live));
            }
        }

        // The usings have closed the recorder by now, so the text is read after recording is over.
        var script = InputScript.Parse(text.ToString());
        var replayed = new List<string>();
        using (var again = new World())
        {
            var player = new InputScriptPlayer(script);
            var clock = new ScriptClock(1f / 60);
            while (true)
            {
                // The small allowance lets a line count as due when its written time falls a hair
                // after the clock. 1/6000 s is a hundredth of a normal frame and less than the
                // shortest frame in the cases, 0.0002 s, so it does not reach into the next one.
                player.ApplyDue(clock.Now + 1 / 6000.0, again.Input.Device, 720);
                // Must stand between ApplyDue and Step: stepping once more after the end would add
                // a frame that the live run never had.
                if (player.Ended) break;
                // A frame lasts 1/60 s unless the script sets another length for it, and the clock
                // has to advance by that same length.
                float dt = player.StepDue ?? 1f / 60;
                again.Step(dt);
                clock.Advance(dt);
                replayed.Add(Seen(again));
            }
        }
        Assert.Equal(seen, replayed);
    }

    /// <summary>
    /// Runs a command inside a virtual X display of 1280x720 with 24-bit colour, so a window can
    /// open on a machine without a screen. The -a picks a free display number.
    /// </summary>
    static readonly string[] Xvfb = { "xvfb-run", "-a", "-s", "-screen 0 1280x720x24" };

    /// The careful bot's way into Jester's fight, with a few frames of other lengths, played in
    /// the window and recorded there: the recording replays headless to the very same trace.
    [Fact]
    public void A_session_recorded_in_the_window_replays_headless_to_the_same_trace()
    {
        var dir = Directory.CreateTempSubdirectory("rostera-record-");
        try
        {
            var fight = File.ReadAllLines(Path.Combine(RepoRoot(), "docs/screenshots/fights/jester-hit-flash.input"));
            var played = new StringBuilder();
            foreach (var line in fight)
            {
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // Keeps the script up to 13 s. Times in a script never go backwards, so the first
                // later one ends the copying; comments and blank lines have no time and are kept.
                if (parts.Length > 0 && double.TryParse(parts[0], CultureInfo.InvariantCulture, out double t) && t > 13) break;
                played.AppendLine(line);
            }
            // Three single frames of odd length, then the end. Their times lie after 13 s, which
            // keeps the script in order.
            played.AppendLine("13.2 step 0.05\n13.5 step 0.005\n13.6 step 0.1\n13.8 end");
            string input = Path.Combine(dir.FullName, "bot.input"), recording = Path.Combine(dir.FullName, "session.input");
            File.WriteAllText(input, played.ToString());

            // 5000 frames would be over 80 s, so the script's end at 13.8 s stops the window
            // first. Finish waits for the program to exit, and the recording is read after that.
            using (var window = RosteraProcess.Start(new[] { "--scene", "JesterBattle", "--frames", "5000", "--input", input, "--record", recording }, wrapper: Xvfb))
            {
                var (code, _, stderr) = window.Finish();
                Assert.True(code == 0, $"exit {code}:\n{stderr}");
            }
            var recorded = File.ReadAllText(recording);
            // Without these two lines in the recording, the odd frame lengths or the end of the
            // session would be lost.
            Assert.Contains(" step 0.05\n", recorded);
            Assert.Contains(" end\n", recorded);

            // The 30 s limit is longer than the script, so both runs stop at their script's own
            // end. With no file name after --trace, the trace arrives on standard output.
            string Trace(string script)
            {
                var (code, stdout, stderr) = RosteraProcess.Run("--headless", "--scene", "JesterBattle", "--seconds", "30", "--input", script, "--trace", "--trace-interval", "0.25");
                Assert.True(code == 0, $"exit {code}:\n{stderr}");
                return stdout;
            }
            // --trace works only with --headless, so the window leaves no trace to compare with.
            // The bot's script, run headless, is the yardstick for the recording.
            var expected = Trace(input);
            // Into the fight, a cut landed on the jester's life: the replay has something to get wrong.
            Assert.Contains("\"scene\":\"JesterBattle\"", expected);
            Assert.Equal(expected, Trace(recording));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("missing/session.input")]
    public void A_recording_that_cannot_be_written_is_refused_before_the_window_opens(string where)
    {
        var dir = Directory.CreateTempSubdirectory("rostera-record-");
        try
        {
            // Made for both rows: one tries to record onto this folder itself, the other into a
            // folder that does not exist.
            Directory.CreateDirectory(Path.Combine(dir.FullName, "folder"));
            var (code, _, stderr) = RosteraProcess.Start(new[] { "--frames", "5", "--record", Path.Combine(dir.FullName, where) }, wrapper: Xvfb).Finish();
            Assert.Equal(2, code);
            Assert.Contains(where == "folder" ? "is a folder, not a file to record into" : "cannot record into", stderr);
        }
        finally { dir.Delete(recursive: true); }
    }

    static string RepoRoot()
    {
        // Climbs from the test binaries until a folder holds Rostera.sln. Above the root Parent is
        // null, which ends the loop and leads to the exception.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d is not null && !File.Exists(Path.Combine(d.FullName, "Rostera.sln"))) d = d.Parent;
        return d?.FullName ?? throw new DirectoryNotFoundException("no Rostera.sln above the test binaries");
    }
}
