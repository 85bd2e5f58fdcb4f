/*
 * Steps a seeded world through the fight with Tollan and checks what came of it: the scene it
 * ended in, the time it took, the lowest life reached, the talks heard and the log. Battle loads
 * the fight's scene directly, while the two longer tests come in by the title's button through
 * ChooseTollan. A TollanBot then plays in a chosen style up to a time limit, and RunUntil steps
 * the world where no bot is playing. Each test makes its own world and disposes of it on the way
 * out.
 */
using System.Numerics;
using Rostera.Content.Menus;
using Rostera.Content.Scenes.Menus;
using Rostera.Content.Scenes.Tollan;
using Rostera.Engine;
using Rostera.Game;
using static Rostera.Content.Tests.Widgets;

namespace Rostera.Content.Tests;

/// Tollan's kitchen as players meet it, played by input alone in the edition a player runs.
public class TollanBattleTests
{
    const float Dt = 1f / 60f;
    /// <summary>
    /// The player's life that the bounds below are worked from: a careful run must bottom out
    /// between 1 and 77 (92 - 15), and a reckless one that still wins must have sunk to 46 or less.
    /// </summary>
    const float FullLife = 92;

    static World Battle(ulong seed)
    {
        var w = new World(Editions.Get("rostera"), seed);
        w.LoadSceneNow(TollanBattle.SceneName);
        return w;
    }

    /// <summary>
    /// The condition is tested before each step and once more by the assertion, so it may hold
    /// already at entry, and a condition with side effects runs one extra time. A limit of 2 s
    /// allows about 120 steps.
    /// </summary>
    static void RunUntil(World w, Func<bool> done, float seconds)
    {
        for (int i = 0; i < (int)(seconds / Dt) && !done(); i++) w.Step(Dt);
        Assert.True(done(), $"still in '{w.ActiveScene.name}' after {seconds} s");
    }

    /// The title's button for his fight, which fits on the screen with the others.
    static void ChooseTollan(World w)
    {
        Tap(w, Find(w, "PlayButton"));
        var button = Find(w, "Boss" + Bosses.Tollan.Index);
        var r = w.Ui.RectOf(button);
        Assert.True(r.x >= 0 && r.x + r.width <= w.App.screenWidth, $"the button runs off the screen: {r}");
        Tap(w, button);
        RunUntil(w, () => w.ActiveScene.name == TollanBattle.SceneName, 2);
        Assert.Equal(3, w.ActiveScene.buildIndex);
    }

    /// <summary>
    /// Warnings count as failures along with errors; only messages tagged by the ad SDK are let
    /// through. The query is lazy, so it reads the log when the assertion enumerates it, after the
    /// run.
    /// </summary>
    static IEnumerable<string> Complaints(World w) =>
        w.Log.Entries.Where(e => e.Level >= LogLevel.Warning && !e.Message.Contains("[AdSdk]")).Select(e => e.Message);

    [Fact]
    public void The_kitchen_builds_and_validates_with_tollan_waiting_and_every_pattern_off()
    {
        using var w = Battle(5);
        Assert.Equal(3, w.ActiveScene.buildIndex);
        Assert.Empty(SceneValidator.Validate(w, w.ActiveScene));
        // Half a second lets start-up code run and log its errors before the resting state is
        // examined.
        w.StepSeconds(0.5f);
        Assert.Empty(w.Log.Errors);

        var tollan = w.FindFirst<TollanController>()!;
        Assert.Equal(680, tollan.m_CurrentLife);
        Assert.Equal("NPC", tollan.tag);
        Assert.Same(tollan.GetComponent<Animator>(), tollan.m_TollanAnim);
        Assert.False(tollan.m_TollanLEye!.activeSelf || tollan.m_TollanREye!.activeSelf || tollan.m_Spaghettore!.activeSelf);
        Assert.False(tollan.headupsDisplayer!.healthBarGroup!.activeSelf);
        Assert.Equal(680, NPCHeadupsDisplayController.MAXLIFE);
        Assert.All(w.FindFirst<VeskoAttacksController>()!.m_BossAttack, p => Assert.False(p.activeSelf));
        Assert.Equal(TollanBattle.KnifeDamage, w.FindWithTag("Player")!.GetComponent<PlayerStats>()!.m_LIRRADMGVAL);
        Assert.False(DialogueController.Instance!.dialogueBox!.activeSelf);
        // His display floats in the world over him, not on the HUD.
        var canvas = tollan.headupsDisplayer.GetComponent<Canvas>()!;
        Assert.True(canvas.isWorldSpace);
        Assert.Same(tollan.transform, canvas.transform.parent);
    }

    [Theory]
    [InlineData(1ul)]
    [InlineData(2ul)]
    [InlineData(3ul)]
    public void A_careful_player_beats_him_in_two_to_four_minutes_and_loses_part_of_the_life(ulong seed)
    {
        using var w = Battle(seed);
        var bot = new TollanBot(w, TollanStyle.Careful);
        var run = bot.Play(300);

        Assert.Equal(ResultsScene.SceneName, run.Ending);
        Assert.InRange(run.Seconds, 120, 240);
        Assert.InRange(run.LowestLife, 1, FullLife - 15);
        Assert.Equal(TollanLines.Talks(), bot.Talks);
        Assert.Empty(Complaints(w));
    }

    /// <summary>
    /// A win is allowed here, but only one that cost at least half the life.
    /// </summary>
    [Theory]
    [InlineData(1ul)]
    [InlineData(2ul)]
    public void Holding_forward_and_cutting_nonstop_is_no_free_win(ulong seed)
    {
        using var w = Battle(seed);
        var run = new TollanBot(w, TollanStyle.Cutting).Play(300);
        Assert.True(run.Ending == GameOverScene.SceneName || run.LowestLife <= FullLife / 2, $"{run}");
    }

    [Fact]
    public void Standing_still_in_his_patterns_ends_at_the_game_over_screen()
    {
        using var w = Battle(4);
        var run = new TollanBot(w, TollanStyle.Standing).Play(300);
        Assert.Equal(GameOverScene.SceneName, run.Ending);
    }

    [Fact]
    public void From_the_title_button_through_his_talks_and_cuts_to_the_critical_floor_and_the_credits()
    {
        using var w = Title("rostera", 21);
        ChooseTollan(w);
        var bot = new TollanBot(w, TollanStyle.Careful);
        var pushes = new List<float>();
        bool pastaSeen = false, critical = false, fadedWhileDefeated = false;
        // NaN marks that there is no earlier frame to compare with, so the first position seen
        // cannot count as a push.
        float lastZ = float.NaN;
        var run = bot.Play(300, () =>
        {
            // The callback may still run once the fight's scene has been left, when there is no
            // Tollan to look up.
            if (w.ActiveScene.name != TollanBattle.SceneName) return;
            var tollan = w.FindFirst<TollanController>()!;
            var player = w.FindWithTag("Player")!.transform.position;
            // A jump of many metres back in one frame is the pasta's push.
            if (!float.IsNaN(lastZ) && lastZ - player.Z > 10) pushes.Add(player.Z);
            lastZ = player.Z;
            // These sights last only part of the fight, so each is latched with |= and judged
            // after the run.
            pastaSeen |= tollan.m_Spaghettore!.activeSelf;
            critical |= tollan.headupsDisplayer!.numericValueTexter!.text == "999999";
            fadedWhileDefeated |= tollan.m_CurrentLife == 0 && w.FindByName("ScreenFader")?.activeSelf == true;
        });

        Assert.Equal(ResultsScene.SceneName, run.Ending);
        Assert.Equal(TollanLines.Talks(), bot.Talks);
        Assert.True(pastaSeen);
        Assert.True(critical, "the critical cut's figure");
        Assert.True(fadedWhileDefeated, "the fade after the defeat talk");
        // The first push comes with the pasta talk, then one after each cut but the last.
        int cuts = (int)MathF.Ceiling((680 - 230) / (float)TollanBattle.KnifeDamage);
        // Cuts are rounded up because a remainder still takes a whole cut: 450 points at 100 a cut
        // would need 5. One push from the pasta talk plus one for each cut but the last gives 1 +
        // (cuts - 1), the same number as the cuts.
        Assert.Equal(cuts, pushes.Count);
        Assert.All(pushes, z => Assert.Equal(TollanBattle.PushPoint.Z, z, 1));
        Assert.Empty(Complaints(w));

        // The results give way to the credits, and the credits hand back to the title, by themselves.
        RunUntil(w, () => w.ActiveScene.name == TitleScene.SceneName, 22);
    }

    [Fact]
    public void Losing_to_him_shows_his_lines_on_the_game_over_screen_and_brings_his_battle_back()
    {
        using var w = Title("rostera", 22);
        ChooseTollan(w);
        var run = new TollanBot(w, TollanStyle.Standing).Play(300);
        Assert.Equal(GameOverScene.SceneName, run.Ending);
        Assert.Equal(Bosses.Tollan.Index, MenuAssets.PersistentValues(w).currentBossIndex);

        // Gathers each different text the box shows, half-typed ones included, while the world
        // steps without further taps. The game over screen therefore has to lead back to the
        // battle by itself within 60 s.
        var typed = new HashSet<string>();
        RunUntil(w, () =>
        {
            var text = w.FindFirst<RosteraGameOverScreenController>()?.dialogueTexter?.text;
            if (!string.IsNullOrEmpty(text)) typed.Add(text);
            return w.ActiveScene.name == TollanBattle.SceneName;
        }, 60);
        // The end index is inclusive, hence the + 1: a start of 4 and an end of 6 would take three
        // lines.
        var his = DialogueTextFile.SplitLines(GameOverLines.Text)[GameOverLines.Tollan.start..(GameOverLines.Tollan.end + 1)];
        // A shown text must contain one of his lines whole, so a half-typed line does not pass.
        Assert.Contains(typed, t => his.Any(line => t.Contains(line)));
        Assert.Equal(3, w.ActiveScene.buildIndex);
        w.StepSeconds(1);
        // Full life shows that the battle was built afresh and did not resume where it was lost.
        Assert.Equal(680, w.FindFirst<TollanController>()!.m_CurrentLife);
        Assert.Empty(Complaints(w));
    }
}
