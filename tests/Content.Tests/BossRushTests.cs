/*
 * Plays the boss rush inside a seeded World, one 1/60 s step at a time, and checks it through
 * scene names, shown texts and the BossRush object fetched from that world. Tests start from
 * AtTheRush, which taps through the title into the first fight. Play then lets a bot act until the
 * fight's scene is left, and a tap on ContinueButton leads on. Scenes are read straight after a
 * tap, so Widgets.Tap must have carried the change through by the time it returns.
 */
using Rostera.Content.Menus;
using Rostera.Content.Results;
using Rostera.Content.Scenes.Menus;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Content.Tests;

/// The title's boss rush, played by input only: every fight won in turn, the running time on
/// the HUD, the rush's results, then the credits; and a loss on the way, which brings the same
/// fight back with the rush still running.
public class BossRushTests
{
    const float Dt = 1f / 60f;

    static World AtTheRush()
    {
        var w = new World(Editions.Get("rostera"), seed: 3);
        w.LoadSceneNow(0);
        w.Step(Dt);
        Widgets.Tap(w, "PlayButton");
        Widgets.Tap(w, "RushButton");
        return w;
    }

    /// <summary>
    /// Null covers a missing object, a missing Text and a clock hidden by an inactive parent alike,
    /// so callers can't tell these apart.
    /// </summary>
    static string? RushTime(World w) => w.FindByName("RushTime")?.GetComponent<Text>() is { sceneObject.activeInHierarchy: true } t ? t.text : null;

    /// <summary>
    /// The bot acts before the step so that the step sees its input, and everyFrame looks at the
    /// result. The cap of 420 * 60 frames is seven minutes of game time: a bot that gets stuck ends
    /// the loop, and the caller's check of the scene fails instead of the test hanging.
    /// </summary>
    static void Play(World w, Action player, int bossIndex, Action? everyFrame = null)
    {
        for (int i = 0; i < 420 * 60 && w.ActiveScene.buildIndex == bossIndex; i++)
        {
            player();
            w.Step(Dt);
            everyFrame?.Invoke();
        }
    }

    [Fact]
    public void The_careful_bots_win_the_rush_from_the_title_through_six_fights_to_the_credits()
    {
        using var w = AtTheRush();
        var rush = BossRush.Of(w);
        var fights = Bosses.Available.Select(b => b.Index).ToArray();
        double lastShownTotal = 0;
        for (int f = 0; f < fights.Length; f++)
        {
            Assert.Equal(fights[f], w.ActiveScene.buildIndex);
            w.Step(Dt);
            string? first = null, last = null;
            // The callback also runs after the step that leaves the fight, when the clock may be
            // gone; "?? last" keeps the last time seen. The first non-null reading stays in first.
            Play(w, EditionLoopTests.Player(w, fights[f], careful: true), fights[f], () => { last = RushTime(w) ?? last; first ??= last; });
            // The HUD's clock carries on from the fights before.
            Assert.NotNull(first);
            // The 6 is written out while the loop follows Bosses.Available, so a change in the
            // number of available bosses fails here.
            Assert.StartsWith($"RUSH {f + 1}/6  ", first);
            Assert.True(Seconds(last!) >= lastShownTotal, $"{last} after {lastShownTotal}");
            lastShownTotal = Seconds(last!);

            Assert.Equal(ResultsScene.SceneName, w.ActiveScene.name);
            Assert.Equal(f + 1, rush.Won.Count);
            Assert.Equal(fights[f], rush.Won[f].BossIndex);
            if (f < fights.Length - 1)
            {
                // Nobody is thrown into the next fight: the results wait for the press.
                for (int i = 0; i < 20 * 60; i++) w.Step(Dt);
                Assert.Equal(ResultsScene.SceneName, w.ActiveScene.name);
                Assert.Equal("NEXT FIGHT", w.FindByName("ContinueButton")!.GetComponentInChildren<Text>()!.text);
            }
            else
            {
                w.Step(Dt);
                Assert.Equal("BOSS RUSH COMPLETE", w.FindByName("Heading")!.GetComponent<Text>()!.text);
                Assert.Equal($"TOTAL TIME  {ResultsScreen.Clock((float)rush.Seconds)}", w.FindByName("Time")!.GetComponent<Text>()!.text);
                Assert.Equal($"HITS TAKEN  {rush.Won.Sum(r => r.HitsTaken)}", w.FindByName("HitsTaken")!.GetComponent<Text>()!.text);
            }
            Widgets.Tap(w, "ContinueButton");
        }

        Assert.Equal(CreditsScene.SceneName, w.ActiveScene.name);
        Assert.False(rush.Active);
        // Without a loss the total is just the sum of the won fights, compared to three decimals.
        Assert.Equal(rush.Won.Sum(r => (double)r.Seconds), rush.Seconds, 3);
    }

    [Fact]
    public void The_rush_results_sum_the_fights_and_a_loss_costs_time_and_a_retry()
    {
        using var w = AtTheRush();
        var rush = BossRush.Of(w);
        int first = Bosses.Jester.Index;

        // Relies on the less careful bot losing this fight with the seed in AtTheRush.
        Play(w, EditionLoopTests.Player(w, first, careful: false), first);
        Assert.Equal(GameOverScene.SceneName, w.ActiveScene.name);
        // No input is given here: the game over scene must leave by itself within a minute of game
        // time.
        for (int i = 0; i < 60 * 60 && w.ActiveScene.name == GameOverScene.SceneName; i++) w.Step(Dt);
        Assert.Equal(first, w.ActiveScene.buildIndex);
        Assert.Equal(1, rush.Retries);
        double lost = rush.Seconds;
        Assert.True(lost > 0);
        w.Step(Dt);
        w.Step(Dt);
        Assert.StartsWith("RUSH 1/6  ", RushTime(w));

        Play(w, EditionLoopTests.Player(w, first, careful: true), first);
        Assert.Equal(ResultsScene.SceneName, w.ActiveScene.name);
        // The won entry holds the winning attempt alone. With 40 s lost and a win in 90 s, the
        // rush would stand at 130 s.
        Assert.Equal(lost + rush.Won[0].Seconds, rush.Seconds, 3);
        w.Step(Dt);
        Assert.StartsWith("BOSS RUSH  1/6  TOTAL ", w.FindByName("RushLine")!.GetComponent<Text>()!.text);
        Assert.Equal("NEXT FIGHT", w.FindByName("ContinueButton")!.GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void A_fight_chosen_on_its_own_after_a_rush_shows_no_rush_clock()
    {
        using var w = AtTheRush();
        Assert.True(BossRush.Of(w).Active);
        // Back to the title from the pause: the rush is over.
        w.Step(Dt);
        GameManagerController.instance!.QuitToMenu();
        w.Step(Dt);
        w.Step(Dt);
        Assert.Equal(TitleScene.SceneName, w.ActiveScene.name);
        Assert.False(BossRush.Of(w).Active);
        Widgets.Tap(w, "PlayButton");
        Widgets.Tap(w, "Boss" + Bosses.Red.Index);
        w.Step(Dt);
        w.Step(Dt);
        Assert.Null(RushTime(w));
    }

    /// <summary>
    /// Two spaces part the label from the clock: "RUSH 2/6  1:23.4" gives "1:23.4", then 1 * 60 +
    /// 23.4 = 83.4. The invariant culture reads the dot as a decimal point on any machine.
    /// </summary>
    static double Seconds(string shown)
    {
        var clock = shown.Split("  ")[1];
        var parts = clock.Split(':');
        return int.Parse(parts[0]) * 60 + double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
    }
}
