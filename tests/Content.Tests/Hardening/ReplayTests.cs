/*
 * Compares whole runs by the hashes TraceHashes collects, one for each second of play. One test
 * has a MonkeyRun write its input out as a script and feeds that to a HeadlessRunner; the other
 * plays the fixed JesterFight script under equal and different seeds. Both build their settings in
 * Settings, so frame length and trace interval agree between the runs compared.
 */
using Rostera.Desktop.Headless;
using Rostera.Engine;

namespace Rostera.Content.Tests.Hardening;

/// A recorded game plays back the same from its seed, script and frame length; another seed
/// plays another game.
public class ReplayTests
{
    const float Dt = 1f / 60;

    /// A short jester fight: taps on the left half every half second carry the talk on without
    /// turning the camera; between them the player walks at her, cuts, turns and jumps.
    static readonly string JesterFight = string.Join("\n", Enumerable.Range(1, 59).Select(i => $"{i * 0.5:0.0} tap 320 420")
        .Concat(new[]
        {
            "3.2 down W", "4.2 down J", "4.3 up J", 
            "6.2 down J", "6.3 up J", "7.2 down Space", "7.3 up Space", "8.2 down J", "8.3 up J", "9.2 up W", "9.2 down S", "9.5 touch 0 down 900 400", "9.6 touch 0 move 980 390", "9.7 touch 0 up",
            "10.2 down J", "10.3 up J", "11.2 up S", "12.2 down W", "13.2 down J", "13.3 up J", "15.2 down J", "15.3 up J",
            "17.2 down J", "17.3 up J", "20.2 up W", "21.2 down A", "23.2 up A", "23.2 down W", "24.2 down J", "24.3 up J",
            "26.2 down J", "26.3 up J", "28.2 up W",
        })
        .OrderBy(l => double.Parse(l.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void The_monkeys_first_minute_replayed_as_a_script_gives_the_same_trace()
    {
        var script = new StringWriter();
        var recorded = new TraceHashes();
        // 60 * 60 frames of 1/60 s make the 60 seconds the replay is set to. Scene, settings and
        // seed 11 must match the replay's, or the traces part for reasons other than input.
        using (var run = new MonkeyRun(Editions.Get("rostera"), "JesterBattle", Settings(60, 11), 11, recorded, scriptOutput: script))
            for (int f = 0; f < 60 * 60; f++) run.StepFrame();

        var parsed = InputScript.Parse(script.ToString(), "monkey");
        // A nearly empty script would replay alike without proving much, so the recording must
        // hold real input.
        Assert.True(parsed.Events.Count > 100, $"the monkey did little: {parsed.Events.Count} input lines");
        var replayed = new TraceHashes();
        using (var runner = new HeadlessRunner(Editions.Get("rostera"), "JesterBattle", Settings(60, 11), parsed, replayed))
            runner.Run();

        // Checked before the comparison, since two empty traces would also be equal.
        Assert.Equal(60, recorded.Lines.Count);
        Assert.Equal(recorded.Lines, replayed.Lines);
    }

    [Fact]
    public void A_scripted_jester_fight_replays_the_same_from_the_same_seed_and_differs_from_another()
    {
        var first = Fight(seed: 4);
        var again = Fight(seed: 4);
        var other = Fight(seed: 5);

        Assert.Equal(first, again);
        // FirstDifference returns -1 when it finds no difference, so any other value means the
        // seed changed the game.
        Assert.NotEqual(-1, TraceHashes.FirstDifference(first, other));
    }

    static IReadOnlyList<ulong> Fight(ulong seed)
    {
        var hashes = new TraceHashes();
        // 30 seconds take in the whole script, whose last tap falls at 59 * 0.5 = 29.5.
        using var runner = new HeadlessRunner(Editions.Get("rostera"), "JesterBattle", Settings(30, seed), InputScript.Parse(JesterFight), hashes);
        runner.Run();
        Assert.Equal(30, hashes.Lines.Count);
        return hashes.Lines;
    }

    static HeadlessSettings Settings(float seconds, ulong seed) => new(seconds, Dt, seed, TraceInterval: 1f);
}
