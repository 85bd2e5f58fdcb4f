/*
 * Plays Lirra's battle with a MirrorHallBot and checks how it ends, what a cut and her push do,
 * and how the fight connects to the menus. The bot acts, then the world advances one frame, until
 * the scene changes or a frame limit runs out. Balance tests go through Play, which loads the
 * battle directly from a small test edition and returns an Outcome. The last two tests start at
 * the title of the full edition with FromTheTitle and continue with PlayUntil.
 */
using System.Numerics;
using Rostera.Content;
using Rostera.Content.Battle;
using Rostera.Content.Menus;
using Rostera.Content.Scenes.Lirra;
using Rostera.Content.Scenes.Menus;
using Rostera.Engine;
using Rostera.Game;
using Xunit.Abstractions;
using static Rostera.Content.Tests.Widgets;

namespace Rostera.Content.Tests;

public class LirraBattleTests
{
    const float Dt = 1f / 60f;
    readonly ITestOutputHelper output;

    public LirraBattleTests(ITestOutputHelper output) => this.output = output;

    static Edition TestEdition() => new("lirra-test", new[]
    {
        new SceneDefinition(6, LirraBattle.SceneName, LirraBattle.Build),
        new SceneDefinition(2, BattleRig.GameOverScene, Placeholders.GameOver),
        new SceneDefinition(3, BattleRig.CreditsScene, Placeholders.Credits),
    });

    static World Battle(ulong seed)
    {
        var w = new World(TestEdition(), seed);
        w.LoadSceneNow(LirraBattle.SceneName);
        return w;
    }

    static string SceneOf(World w) => w.ActiveScene.name;

    static IEnumerable<string> Complaints(World w)
    {
        foreach (var e in w.Log.Entries)
            if (e.Level is LogLevel.Error or LogLevel.Warning) yield return e.Message;
    }

    /// <summary>
    /// Holds plain values copied out of the run, so it stays usable after Play has disposed its
    /// world. The scene is the one active when play stopped.
    /// </summary>
    public sealed record Outcome(string scene, float seconds, float lowestLife, int cuts, int talks, int cupcakes);

    static Outcome Play(MirrorHallStyle style, ulong seed, float minutes = 8)
    {
        using var w = Battle(seed);
        var bot = new MirrorHallBot(w, style);
        // Eight minutes at 60 frames a second is about 28,800 frames. Reaching the limit raises no
        // error here: the outcome then carries the battle's own scene name, which fails both the
        // win and the loss checks of the callers.
        int frames = 0, limit = (int)(minutes * 60 / Dt);
        while (SceneOf(w) == LirraBattle.SceneName && frames < limit)
        {
            // The bot goes first so that its input is in place for the frame about to be
            // simulated.
            bot.Step();
            w.Step(Dt);
            frames++;
        }
        Assert.Empty(Complaints(w));
        // A death ends the scene before the bot reads a life of 0.
        float lowest = SceneOf(w) == BattleRig.GameOverScene ? 0 : bot.LowestLife;
        return new Outcome(SceneOf(w), frames * Dt, lowest, bot.Cuts, bot.Talks, bot.CupcakesEaten);
    }

    // The figures the fight is tuned to, recorded in the test output for the report.
    [Theory]
    [InlineData(MirrorHallStyle.Careful, 1)]
    [InlineData(MirrorHallStyle.Careful, 2)]
    [InlineData(MirrorHallStyle.Careful, 3)]
    public void A_careful_player_wins_in_two_to_four_minutes_losing_part_of_the_life(MirrorHallStyle style, ulong seed)
    {
        var o = Play(style, seed);
        output.WriteLine($"{style} seed {seed}: {o}");
        Assert.Equal(BattleRig.CreditsScene, o.scene);
        Assert.InRange(o.seconds, 120, 240);
        Assert.InRange(o.lowestLife, 1, 80);
        Assert.Equal(LirraLines.NarrativeTalks + 6, o.talks);   // greeting, nine cut talks, the defeat
    }

    [Theory]
    [InlineData(MirrorHallStyle.Cutting, 1)]
    [InlineData(MirrorHallStyle.Cutting, 2)]
    [InlineData(MirrorHallStyle.Cutting, 3)]
    [InlineData(MirrorHallStyle.Standing, 1)]
    [InlineData(MirrorHallStyle.Standing, 2)]
    public void Holding_forward_and_cutting_nonstop_or_standing_still_loses(MirrorHallStyle style, ulong seed)
    {
        var o = Play(style, seed);
        output.WriteLine($"{style} seed {seed}: {o}");
        Assert.Equal(BattleRig.GameOverScene, o.scene);
    }

    [Fact]
    public void The_scene_validates_and_her_greeting_opens_at_once_with_her_as_the_speaker()
    {
        using var w = Battle(1);
        Assert.Empty(SceneValidator.Validate(w, w.ActiveScene));
        w.StepSeconds(1.2f);
        var box = w.FindFirst<DialogueController>()!;
        Assert.Equal(w.FindFirst<LirraController>()!.sceneObject, box.activeNPC);
        Assert.StartsWith("Oh. It's you.", box.dialogueText!.text);
        Assert.Equal("ActiveNPC", w.FindFirst<LirraController>()!.tag);
        Assert.Empty(Complaints(w));
    }

    [Fact]
    public void A_cut_clears_the_bones_and_beams_still_flying_so_nothing_hits_the_player_she_holds()
    {
        using var w = Battle(2);
        var lirra = w.FindFirst<LirraController>()!;
        var stats = w.FindWithTag("Player")!.GetComponent<PlayerStats>()!;
        var bot = new MirrorHallBot(w, MirrorHallStyle.Careful);
        // Runs until the first cut costs her life, for at most 3600 frames, one minute. The check
        // after the loop tells a landed cut from a timeout.
        for (int f = 0; f < 60 * 60 && lirra.m_CurrentLife == LirraBattle.MaxLife; f++)
        {
            bot.Step();
            w.Step(Dt);
        }
        Assert.True(lirra.m_CurrentLife < LirraBattle.MaxLife);
        w.Step(Dt);
        Assert.Empty(w.FindAllWithTag("FrontAttack"));
        Assert.Empty(w.FindAllWithTag("BackAttack"));

        // Life is read after the cut, so damage taken on the way in does not matter. The bot is no
        // longer stepped, so nothing taps the box closed during the three seconds.
        float life = stats.life;
        w.StepSeconds(3);                                    // she talks; the box waits for a tap
        Assert.True(w.FindByName("DialogueBox")!.activeSelf);
        Assert.Equal(life, stats.life);
    }

    [Fact]
    public void Her_push_swaps_in_the_evil_head_and_her_face_comes_back_after_it()
    {
        using var w = Battle(1);
        var lirra = w.FindFirst<LirraController>()!;
        var bot = new MirrorHallBot(w, MirrorHallStyle.Standing);
        // && binds tighter than ||, so this runs for at least 60 frames whatever the box shows,
        // then goes on until it is hidden or 600 frames have passed. A box hidden at frame 10 does
        // not end the loop; one hidden at frame 60 does. Without the second part, a box not yet
        // open would end it at once.
        for (int i = 0; i < 600 && w.FindFirst<DialogueController>()!.state != DialogueController.STATE.HIDDEN || i < 60; i++)
        {
            bot.Step();
            w.Step(Dt);
        }
        // Closed: the push is under way.
        w.StepSeconds(LirraFigure.PushHookAt + 0.05f);
        Assert.True(lirra.m_LirraEvilHead!.activeSelf);
        Assert.False(lirra.m_LirraNormalHead!.activeSelf);
        w.StepSeconds(LirraFigure.FaceBackAt);
        Assert.True(lirra.m_LirraNormalHead.activeSelf);
        Assert.False(lirra.m_LirraEvilHead.activeSelf);
        // The last argument compares to one decimal place, which leaves room for a small drift
        // from the push point.
        Assert.Equal(LirraBattle.PushPoint.Z, w.FindWithTag("Player")!.transform.position.Z, 1);
    }

    /// The whole edition from its title: PLAY, then her button.
    static World FromTheTitle(ulong seed)
    {
        // Uses the registered edition, not the small test one, so the real title, game over and
        // results scenes take part. The boss button's name is built from the boss index.
        var w = new World(Editions.Get("rostera"), seed);
        w.LoadSceneNow(0);
        w.StepSeconds(0.5f);
        Tap(w, "PlayButton");
        Tap(w, "Boss" + Bosses.Lirra.Index);
        Assert.Equal(LirraBattle.SceneName, SceneOf(w));
        return w;
    }

    /// <summary>
    /// Returns quietly when the minutes run out, so callers must check the active scene afterwards.
    /// </summary>
    static void PlayUntil(World w, MirrorHallBot bot, Func<string, bool> done, float minutes)
    {
        for (int f = 0; f < minutes * 60 / Dt && !done(SceneOf(w)); f++)
        {
            bot.Step();
            w.Step(Dt);
        }
    }

    [Fact]
    public void From_her_title_button_a_careful_player_plays_through_to_the_credits()
    {
        using var w = FromTheTitle(4);
        var bot = new MirrorHallBot(w, MirrorHallStyle.Careful);
        PlayUntil(w, bot, scene => scene != LirraBattle.SceneName, 6);

        Assert.Equal(ResultsScene.SceneName, SceneOf(w));
        // 92 is full life, as the "92/92" label in the next test shows, so this asks that at least
        // some of it was lost.
        Assert.True(bot.LowestLife < 92);
        Assert.Equal(CursorLockMode.None, w.App.cursorLockState);   // the credits get the pointer back
        Assert.Empty(Complaints(w));
    }

    [Fact]
    public void A_loss_types_her_lines_on_the_game_over_screen_and_brings_the_fight_back()
    {
        using var w = FromTheTitle(5);
        var bot = new MirrorHallBot(w, MirrorHallStyle.Standing);
        PlayUntil(w, bot, scene => scene != LirraBattle.SceneName, 3);
        Assert.Equal(GameOverScene.SceneName, SceneOf(w));

        var lines = GameOverLines.Of(w).dialogueLines[GameOverLines.Lirra.start..(GameOverLines.Lirra.end + 1)];
        bool typedHers = false;
        // Nothing is tapped here: the game over screen has to return to the fight by itself within
        // 1800 frames, 30 s.
        for (int f = 0; f < 30 * 60 && SceneOf(w) == GameOverScene.SceneName; f++)
        {
            w.Step(Dt);
            // The step may just have replaced the scene, and then the label is gone; an empty text
            // keeps the comparison below from failing on null.
            var text = w.FindByName("Lines")?.GetComponent<Text>()?.text ?? "";
            // The text is sampled while it is being typed, so the first 12 characters of a line
            // are enough to recognise it. Lines of 12 characters or fewer are skipped, which also
            // keeps the slice in range. Once found, the flag stays set.
            typedHers |= lines.Any(l => l.Length > 12 && text.Contains(l[..12]));
        }
        Assert.True(typedHers, "her own lines are typed");
        Assert.Equal(LirraBattle.SceneName, SceneOf(w));
        w.StepSeconds(1.5f);
        Assert.StartsWith("Oh. It's you.", w.FindFirst<DialogueController>()!.dialogueText!.text);
        Assert.Equal("92/92", w.FindByName("LifeText")!.GetComponent<Text>()!.text);
        Assert.Empty(Complaints(w));
    }
}

