/*
 * Checks the figures of a won fight against an independent count, then the rules for session
 * records and the format of the clock. The main test plays a boss with a careful player, writes a
 * JSON trace line after each step and counts hits, items, cuts and time from it and from the
 * boss's life. Those counts must equal the result in the fight log and the texts on the results
 * screen. The record tests need no world: they offer made-up wins in order and compare which
 * records fall.
 */
using System.Globalization;
using System.Text.Json;
using Rostera.Content.Results;
using Rostera.Content.Scenes.Menus;
using Rostera.Desktop.Headless;
using Rostera.Engine;
using Rostera.Game;
using Rostera.Content.Menus;

namespace Rostera.Content.Tests;

/// A won fight ends on its results, and the figures are those the HUD showed frame by frame.
public class ResultsTests
{
    const float Dt = 1f / 60f;

    // The single-boss editions play the very same fights.
    public static TheoryData<int> RosterFights => new(Bosses.Available.Select(b => b.Index));

    [Theory]
    [MemberData(nameof(RosterFights))]
    public void The_results_of_a_won_fight_match_its_trace(int bossIndex)
    {
        using var w = EditionLoopTests.AtTheTitle("rostera", bossIndex);
        // Gives back a delegate that makes one frame of decisions; it has to be called before the
        // step it is meant for.
        var player = EditionLoopTests.Player(w, bossIndex, careful: true);
        var lines = new StringWriter();
        using var trace = new TraceWriter(w, lines);

        // -1 means no item count was read. A HUD without that text leaves both cupcake values at
        // -1, and their difference is then 0 items used.
        int hpDrops = 0, cupcakesAtStart = -1, cupcakes = -1, landed = 0;
        // NaN stands for "not seen yet". Comparisons with it are false, so the first reading of a
        // life can't count as a drop.
        float lastHp = float.NaN, lastBossLife = float.NaN, fadeTime = float.NaN, firstFightTime = float.NaN;
        string life = "";
        string? resultsLine = null;
        for (int i = 0; i < 420 * 60 && w.ActiveScene.buildIndex == bossIndex; i++)
        {
            player();
            w.Step(Dt);
            trace.WriteLine();
            using var doc = JsonDocument.Parse(lines.ToString());
            // Emptied after each parse, because the parser accepts one document and a second line
            // behind the first would make it throw.
            lines.GetStringBuilder().Clear();
            var root = doc.RootElement;
            // The step may have swapped the scene. The trace then describes another screen without
            // this fight's HUD, so nothing more is read.
            if (root.GetProperty("scene").GetString() != w.Edition.Find(bossIndex)!.Name) break;
            var texts = root.GetProperty("texts");
            // HUD figures are taken only until the results line appears; what the HUD does during
            // the fade stays out of the count.
            if (float.IsNaN(fadeTime))
            {
                float hp = root.GetProperty("fills").GetProperty("HUD/HPBar").GetSingle();
                // Counts frames in which the bar fell, with a small tolerance for float noise.
                // Healing raises the bar without counting but still becomes the new level to
                // compare with.
                if (hp < lastHp - 0.0001f) hpDrops++;
                lastHp = hp;
                if (texts.TryGetProperty("HUD/ItemsLeft", out var items))
                {
                    // The count is the part after the last space, so a label in front of it
                    // doesn't matter.
                    cupcakes = int.Parse(items.GetString()!.Split(' ')[^1], CultureInfo.InvariantCulture);
                    if (cupcakesAtStart < 0) cupcakesAtStart = cupcakes;
                }
                life = texts.GetProperty("HUD/LifeText").GetString()!;
                if (float.IsNaN(firstFightTime)) firstFightTime = root.GetProperty("time").GetSingle();
            }
            foreach (var l in root.GetProperty("log").EnumerateArray())
                if (l.GetString()!.StartsWith("Info: results: ")) { resultsLine = l.GetString(); fadeTime = root.GetProperty("time").GetSingle(); }
            // Follows the log check on purpose: in the frame that logs the results the fade time
            // is already set, and the boss's life is no longer compared.
            if (float.IsNaN(fadeTime) && BossLife(w) is float boss)
            {
                if (boss < lastBossLife) landed++;
                lastBossLife = boss;
            }
        }

        Assert.Equal(ResultsScene.SceneName, w.ActiveScene.name);
        var r = FightLog.Of(w).LastWon;
        Assert.NotNull(r);
        Assert.NotNull(resultsLine);
        Assert.Equal(bossIndex, r.BossIndex);
        Assert.Equal(hpDrops, r.HitsTaken);
        Assert.Equal(cupcakesAtStart - cupcakes, r.ItemsUsed);
        Assert.Equal(life, $"{r.LifeLeft.ToString(CultureInfo.InvariantCulture)}/{r.MaxLife.ToString(CultureInfo.InvariantCulture)}");
        Assert.Equal(landed, r.CutsLanded);
        Assert.True(r.CutsLanded + r.CutsDodged > 0, "a fight is won with the knife");
        // From the fight's first frame of play until the fade, when the results line is logged.
        Assert.Equal(fadeTime - firstFightTime - Dt, r.Seconds, 0.002f);

        // The screen shows what was counted.
        w.Step(Dt);
        w.Step(Dt);
        // The session's first win of this fight sets both records.
        Assert.Equal($"HITS TAKEN  {r.HitsTaken}  NEW BEST", w.FindByName("HitsTaken")!.GetComponent<Text>()!.text);
        Assert.Equal($"TIME  {ResultsScreen.Clock(r.Seconds)}  NEW BEST", w.FindByName("Time")!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// Tries the boss controllers in turn and returns the life of the first one present, or null if
    /// there is none, in which case the caller skips the frame. The cast on the last one gives the
    /// chain a common type for whole and fractional lives.
    /// </summary>
    static float? BossLife(World w) =>
        w.FindFirst<BossPawnTemplate>()?.currenthealth ?? w.FindFirst<ComicVeskoController>()?.m_CurrentLife ?? w.FindFirst<TollanController>()?.m_CurrentLife
        ?? w.FindFirst<QuormController>()?.m_CurrentLife ?? w.FindFirst<LirraController>()?.m_CurrentLife ?? (float?)w.FindFirst<RedController>()?.m_CurrentLife;

    /// <summary>
    /// Only boss, time and hits vary, as the records are judged on these; the other figures are
    /// fixed filler.
    /// </summary>
    static Results.FightResult Won(int boss, float seconds, int hits) => new(boss, "boss", seconds, hits, 50, 92, 0, 3, 0);

    /// Each row: a win offered after those before it, and which records it breaks.
    [Theory]
    [InlineData("1:60:3", "1:60:3 time hits")]
    [InlineData("1:60:3 1:70:1", "1:60:3 time hits|1:70:1 hits")]
    [InlineData("1:60:3 1:50:5", "1:60:3 time hits|1:50:5 time")]
    [InlineData("1:60:3 1:60:3", "1:60:3 time hits|1:60:3")]
    [InlineData("1:60:3 2:90:9 1:55:2", "1:60:3 time hits|2:90:9 time hits|1:55:2 time hits")]
    [InlineData("1:60:3 1:70:1 1:65:2", "1:60:3 time hits|1:70:1 hits|1:65:2")]
    public void Records_keep_the_best_time_and_the_fewest_hits_of_each_fight(string wins, string expected)
    {
        // Fresh for each row, so the first win of a boss sets both records. After that a record
        // falls only to a strictly better figure: an equal win, as in the fourth row, breaks none.
        var records = new SessionFightRecords();
        var seen = new List<string>();
        foreach (var win in wins.Split(' '))
        {
            // "1:70:1" becomes boss 1, 70 seconds, 1 hit.
            var p = win.Split(':').Select(int.Parse).ToArray();
            var b = records.Offer(Won(p[0], p[1], p[2]));
            // Empty parts are dropped, so a win that breaks nothing is noted as the bare win,
            // without trailing spaces.
            seen.Add(string.Join(' ', new[] { win, b.Time ? "time" : "", b.Hits ? "hits" : "" }.Where(x => x.Length > 0)));
        }
        Assert.Equal(expected, string.Join('|', seen));
        // The two records of one fight may come from different wins.
        if (wins == "1:60:3 1:70:1 1:65:2") Assert.Equal(new FightRecord(60, 1), ((IFightRecords)records).Of(1));
    }

    /// <summary>
    /// Rounding happens before the split into minutes: 59.999 becomes 1:00.00, not 0:60.00. Minutes
    /// don't roll over into hours, so 3725.5 seconds, 62 × 60 + 5.5, read as 62:05.50.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.00")]
    [InlineData(67.254f, "1:07.25")]
    [InlineData(59.999f, "1:00.00")]
    [InlineData(3725.5f, "62:05.50")]
    public void The_time_reads_as_minutes_seconds_and_hundredths(float seconds, string shown) =>
        Assert.Equal(shown, ResultsScreen.Clock(seconds));
}
