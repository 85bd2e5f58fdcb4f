/*
 * Plays the first battle edition with a bot and checks its menu, fight, win and game over, then
 * tests single patterns and the dialogue ranges directly. Run ties a headless runner to a bot and
 * keeps the list of scenes passed through, which most of the full-fight checks read. Its PlayUntil
 * lets the bot act, steps one frame and then notes the scene, so the bot's input is in place for
 * the frame it is meant for. Tests that need the player's keys for themselves step the runner
 * without the bot, and the pattern test uses a bare world with no bot in it.
 */
using Rostera.Content.FirstBattle;
using Rostera.Desktop.Headless;
using Rostera.Engine;
using Rostera.Game;
using Xunit.Abstractions;

namespace Rostera.Content.Tests;

public class FirstBattleTests
{
    const float Dt = 1f / 60f;
    readonly ITestOutputHelper output;

    public FirstBattleTests(ITestOutputHelper output) => this.output = output;

    /// A run of the edition played by a bot; it notes every scene it passes through.
    sealed class Run : IDisposable
    {
        public readonly HeadlessRunner runner;
        public readonly FirstBattleBot bot;
        public readonly List<string> scenes = new();

        /// <summary>
        /// The list starts with the scene loaded first, so a run from the menu has the menu as its
        /// first entry before any frame is stepped.
        /// </summary>
        public Run(FirstBattleStyle style, ulong seed = 1, string? scene = null)
        {
            runner = new HeadlessRunner(Editions.Get(FirstBattleEdition.Name), scene, new HeadlessSettings(900, Dt, seed), InputScript.Parse(""));
            bot = new FirstBattleBot(runner.World, style);
            scenes.Add(World.ActiveScene.name);
        }

        public World World => runner.World;

        public void PlayUntil(Func<bool> done, float seconds)
        {
            for (int f = 0; f < seconds / Dt && !done(); f++)
            {
                bot.Step();
                runner.StepFrame();
                string now = World.ActiveScene.name;
                // Only a change of scene is noted, so a scene that lasts thousands of frames is
                // one entry, while coming back to it later adds another. A win and the return give
                // menu, battle, win, menu: four entries.
                if (scenes[^1] != now) scenes.Add(now);
            }
        }

        /// <summary>
        /// Looks through the whole history, so it is true from the start for the first scene. To
        /// wait for a return, test the number of entries as well, as the callers do with Count &gt;
        /// 3.
        /// </summary>
        public bool Reached(string scene) => scenes.Contains(scene);

        public string Report(string what) =>
            $"{what}: {string.Join(" > ", scenes)}; {bot.BattleSeconds:0} s in battle, {bot.Cuts} cuts, {bot.Talks} talks, lowest life {bot.LowestLife}";

        public void Dispose() => runner.Dispose();
    }

    /// <summary>
    /// Only errors count here, not warnings, and those that the monkey tests expect are left out.
    /// </summary>
    static IEnumerable<LogEntry> Unexpected(World w) => w.Log.Entries.Where(e => e.Level == LogLevel.Error && !Hardening.MonkeyTests.Expected(e));

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void A_careful_player_goes_from_the_menu_through_the_whole_fight_to_the_win_scene_in_two_to_four_minutes(ulong seed)
    {
        using var run = new Run(FirstBattleStyle.Careful, seed);
        run.PlayUntil(() => run.Reached(FirstBattleWin.SceneName), 400);
        output.WriteLine(run.Report($"careful, seed {seed}"));

        Assert.Equal(new[] { FirstBattleMenu.SceneName, FirstBattleScene.SceneName, FirstBattleWin.SceneName }, run.scenes);
        Assert.Equal(14, run.bot.Cuts);
        // Three talks come before the cutting, then one follows each of the 14 cuts, 17 in all.
        Assert.Equal(3 + 14, run.bot.Talks);
        Assert.InRange(run.bot.BattleSeconds, 120, 240);
        Assert.InRange(run.bot.LowestLife, 1, 91);
        Assert.Empty(Unexpected(run.World));

        // The win scene goes back to the menu by itself.
        run.PlayUntil(() => run.Reached(FirstBattleMenu.SceneName) && run.scenes.Count > 3, 10);
        Assert.Equal(FirstBattleMenu.SceneName, run.scenes[^1]);
    }

    [Theory]
    [InlineData(FirstBattleStyle.Cutting)]
    [InlineData(FirstBattleStyle.Standing)]
    public void Holding_forward_and_cutting_or_standing_still_loses_to_the_game_over_which_brings_the_battle_back(FirstBattleStyle style)
    {
        using var run = new Run(style);
        run.PlayUntil(() => run.Reached(FirstBattleGameOver.SceneName), 300);
        output.WriteLine(run.Report(style.ToString()));
        Assert.Equal(new[] { FirstBattleMenu.SceneName, FirstBattleScene.SceneName, FirstBattleGameOver.SceneName }, run.scenes);
        Assert.True(run.bot.Cuts <= 1);

        var typer = run.World.FindWithTag("Typer")!.GetComponent<Text>()!;
        var shown = new List<string>();
        // The bot goes on playing while the lambda, run before each frame, collects the lines. The
        // text object goes away with its scene, hence the IsAlive test. A text is taken only in
        // the WAITING or END state, so half-typed lines stay out, and only once, though it stands
        // for many frames. The fourth scene entry, the battle again, ends the wait.
        run.PlayUntil(() =>
        {
            if (typer.IsAlive && typer.text.Length > 0 && !shown.Contains(typer.text) && run.World.FindFirst<GameOverController>()?.state is GameOverController.STATE.WAITING or GameOverController.STATE.END)
                shown.Add(typer.text);
            return run.scenes.Count > 3;
        }, 30);
        Assert.Equal(FirstBattleScene.SceneName, run.scenes[^1]);
        var lines = DialogueTextFile.SplitLines(FirstBattleLines.Text);
        // The end of a talk is inclusive but the end of a C# range is not, hence the + 1. The
        // comparison also demands the script's order, with nothing missing or added.
        Assert.Equal(lines[FirstBattleLines.GameOver.start..(FirstBattleLines.GameOver.end + 1)], shown);
        Assert.Empty(Unexpected(run.World));
    }

    [Theory]
    [InlineData(3f)]      // the first talk
    [InlineData(20f)]     // the opening attack
    [InlineData(45f)]     // a pattern after the first cuts
    public void Escape_returns_to_the_menu_at_any_moment_and_the_next_start_is_not_paused(float at)
    {
        using var run = new Run(FirstBattleStyle.Careful);
        run.PlayUntil(() => run.bot.BattleSeconds >= at, 120);
        Assert.Equal(FirstBattleScene.SceneName, run.scenes[^1]);

        var device = run.World.Input.Device;
        // Held for exactly one frame and released in the next, without the bot, so that no other
        // key is sent in between.
        device.Press(Key.Escape);
        run.runner.StepFrame();
        device.Release(Key.Escape);
        run.runner.StepFrame();

        Assert.Equal(FirstBattleMenu.SceneName, run.World.ActiveScene.name);
        Assert.Equal(1, run.World.Time.timeScale);
        run.PlayUntil(() => run.World.ActiveScene.name == FirstBattleScene.SceneName, 5);
        // A time scale of 1 alone would not show that the battle runs, so the player must also
        // have moved along Z after one more second of the bot's play.
        float before = run.World.FindWithTag("Player")!.transform.position.Z;
        run.PlayUntil(() => false, 1);
        Assert.NotEqual(before, run.World.FindWithTag("Player")!.transform.position.Z);
    }

    [Fact]
    public void Walking_back_out_of_the_door_once_the_fight_is_on_pushes_the_player_back_in()
    {
        using var run = new Run(FirstBattleStyle.Careful, scene: FirstBattleScene.SceneName);
        var script = run.World.FindFirst<NarrativeProgressionController>()!;
        // The bot plays only until the script's dialogue counter reaches 2. From here the test
        // holds S itself and steps the runner directly, so the bot cannot walk the player forward
        // again.
        run.PlayUntil(() => script.dialogueCounter >= 2, 60);
        var player = run.World.FindWithTag("Player")!;
        var knife = player.GetComponent<LIRRAController>()!;

        var device = run.World.Input.Device;
        device.Press(Key.S);
        float lowest = 0, last = player.transform.position.Z;
        bool pushed = false;
        for (int f = 0; f < 300 && !pushed; f++)
        {
            run.runner.StepFrame();
            float z = player.transform.position.Z;
            lowest = MathF.Min(lowest, z);
            // More than 4 units towards positive Z in one frame is 240 units a second, and S walks
            // the other way, so only the push back can cause it. The loop gives it 300 frames,
            // five seconds.
            pushed = z - last > 4;
            last = z;
        }
        device.Release(Key.S);

        Assert.True(pushed);
        Assert.InRange(lowest, FirstBattleScene.EscapeZoneZ - 0.5f, FirstBattleScene.ArenaSouth);   // never through the zone
        Assert.Equal(FirstBattleScene.PushBackZ, player.transform.position.Z, 1);
        Assert.True(knife.canAttack);
        Assert.Equal(FirstBattleScene.SceneName, run.World.ActiveScene.name);
    }

    /// Each pattern as the push back starts it, with the player standing still at the spot.
    [Theory]
    [InlineData("WhiteFences", true)]
    [InlineData("BlueWalls", false)]
    [InlineData("BlasterRows", true)]
    [InlineData("OrangeSweep", true)]
    [InlineData("DriftingBars", true)]
    [InlineData("Crossfire", true)]
    [InlineData("LastRound", true)]
    public void A_pattern_gives_the_pushed_player_a_moment_and_then_hurts_one_who_stands_still_unless_it_is_all_blue(string pattern, bool hurtsStill)
    {
        using var w = new World(Editions.Get(FirstBattleEdition.Name), seed: 4);
        w.LoadSceneNow(FirstBattleScene.SceneName);
        w.StepSeconds(0.2f);
        var player = w.FindWithTag("Player")!;
        var stats = player.GetComponent<PlayerStats>()!;
        // Sets up the pattern without playing up to it: the push back puts the player on the spot,
        // then the pattern's object is switched on by name.
        player.SendMessage("DoPushBack");
        w.FindByName(pattern)!.SetActive(true);

        w.StepSeconds(1.2f);
        Assert.Equal(stats.MAXLIFE, stats.life);      // nothing hurts before it has shown itself
        float lowest = stats.life;
        // Watches for up to 2400 frames, 40 seconds, and stops early if the player dies and the
        // scene changes. The scene is tested again after the step because that step may have
        // unloaded the battle, and the life must be read only while it is there.
        for (int f = 0; f < 40 * 60 && w.ActiveScene.name == FirstBattleScene.SceneName; f++)
        {
            w.Step(Dt);
            if (w.ActiveScene.name == FirstBattleScene.SceneName) lowest = MathF.Min(lowest, stats.life);
        }
        if (hurtsStill) Assert.True(lowest < stats.MAXLIFE - 10, $"{pattern}: lowest life {lowest}");
        else Assert.Equal(stats.MAXLIFE, lowest);
    }

    [Fact]
    public void Every_talk_of_the_script_lies_inside_the_dialogue_file_and_shows_no_empty_line()
    {
        var lines = DialogueTextFile.SplitLines(FirstBattleLines.Text);
        var ranges = new List<(int start, int end)> { FirstBattleLines.First, FirstBattleLines.Second, FirstBattleLines.Third, FirstBattleLines.GameOver };
        // The cut talks as the script walks its line on: one or two lines, sixteen after cut 13.
        int[] extra = { 0, 1, 0, 1, 0, 1, 0, 0, 1, 1, 1, 1, 15, 0 };
        int[] advance = { 1, 2, 1, 2, 1, 2, 1, 1, 2, 2, 2, 2, 17, 2 };
        // Walks the 14 cut talks: each starts at h and takes in extra[cut] further lines. The
        // first is line h alone, the second h + 1 to h + 2. The first twelve advances add up to
        // 19, so the long talk covers h + 19 to h + 34; its advance of 17 is one more than its
        // sixteen lines, so h + 35 is skipped and the last talk is h + 36.
        int h = FirstBattleLines.FirstCut;
        for (int cut = 0; cut < 14; cut++)
        {
            ranges.Add((h, h + extra[cut]));
            h += advance[cut];
        }
        foreach (var (start, end) in ranges)
            for (int i = start; i <= end; i++)
            {
                // Checked before the line is read, so a range outside the file fails with its
                // number and not with an index exception.
                Assert.InRange(i, 0, lines.Length - 1);
                Assert.False(string.IsNullOrWhiteSpace(lines[i]), $"line {i} of a talk is empty");
            }
    }
}
