/*
 * Plays the jester battle in a simulated world and checks its length, its rules and its scene. The
 * balance tests hand a seeded world to a FightBot and judge the result it returns. The rule tests
 * drive the input device themselves: OpenAndWalkIn gets the player into reach, Cut presses the
 * knife key, and Talk supplies the script text to compare with the dialogue box. Each test builds
 * its own World and disposes it, and the battle must be loaded before the static Instance members
 * are read.
 */
using System.Numerics;
using Rostera.Content;
using Rostera.Content.Battle;
using Rostera.Content.Jester;
using Rostera.Engine;
using Rostera.Game;
using Xunit.Abstractions;

namespace Rostera.Content.Tests;

public class JesterBattleTests(ITestOutputHelper output)
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// The second and third entries give the battle somewhere to go when it ends, so a test can
    /// read the outcome from the active scene's name. The scene test relies on the battle having
    /// build index 1.
    /// </summary>
    static Edition TestEdition() => new("jester-test", new[]
    {
        new SceneDefinition(1, JesterBattle.SceneName, JesterBattle.Build),
        new SceneDefinition(2, BattleRig.GameOverScene, Placeholders.GameOver),
        new SceneDefinition(3, BattleRig.CreditsScene, Placeholders.Credits),
    });

    static World Battle(ulong seed, out Scene scene)
    {
        var w = new World(TestEdition(), seed);
        scene = w.LoadSceneNow(JesterBattle.SceneName);
        return w;
    }

    static World Battle(ulong seed = 1) => Battle(seed, out _);

    static ZindraTheJesterController Jester(World w) => w.FindFirst<ZindraTheJesterController>()!;

    static string SceneOf(World w) => w.ActiveScene.name;

    /// <summary>
    /// Warnings count as well as errors. The log is read when the result is enumerated, so a check
    /// placed after the last step covers the whole run.
    /// </summary>
    static IEnumerable<string> Complaints(World w)
    {
        foreach (var e in w.Log.Entries)
            if (e.Level is LogLevel.Error or LogLevel.Warning) yield return e.Message;
    }

    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(23)]
    public void A_careful_player_beats_the_jester_in_two_to_four_minutes_and_loses_some_life_on_the_way(ulong seed)
    {
        using var w = Battle(seed);
        var jester = Jester(w);
        var bot = new FightBot(w, JesterBattle.SceneName, "Zindra", FightStyle.Careful);
        var result = bot.Play(300);
        output.WriteLine(result.ToString());

        Assert.Equal("won", result.Outcome);
        Assert.InRange(result.Seconds, 120, 240);
        Assert.True(jester.currenthealth <= 0, "the show ends when his life is spent");
        // Something new every time, and his last word last.
        Assert.Equal(bot.TalkTexts.Count, bot.TalkTexts.Distinct().Count());
        // Talk puts a newline after the last line too, and the bot's recorded text has none there,
        // so it is trimmed before comparing.
        Assert.Equal(Talk(w, "flat").TrimEnd('\n'), bot.TalkTexts[^1]);
        Assert.InRange(result.LowestLife, 1, 80);
        Assert.Empty(Complaints(w));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(23)]
    public void Holding_forward_and_cutting_nonstop_costs_life_and_wins_nothing_inside_a_minute(ulong seed)
    {
        using var w = Battle(seed);
        var result = new FightBot(w, JesterBattle.SceneName, "Zindra", FightStyle.Cutting).Play(300);
        output.WriteLine(result.ToString());

        // A win passes if it took long enough: won at 59 s fails, won at 60 s passes, and a death
        // at 20 s passes. The life check below applies in all three cases.
        Assert.True(result.Outcome != "won" || result.Seconds >= 60, result.ToString());
        Assert.True(result.LowestLife < 60, result.ToString());
    }

    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    public void A_player_who_stands_still_in_the_opening_pattern_dies(ulong seed)
    {
        using var w = Battle(seed);
        var result = new FightBot(w, JesterBattle.SceneName, "Zindra", FightStyle.Standing).Play(300);
        output.WriteLine(result.ToString());

        Assert.Equal("died", result.Outcome);
        Assert.Empty(Complaints(w));
    }

    /// Taps through the welcome, then walks at the jester until the knife can reach him.
    static void OpenAndWalkIn(World w)
    {
        var device = w.Input.Device;
        var box = w.FindByName("DialogueBox")!;
        var player = w.FindWithTag("Player")!;
        w.StepSeconds(JesterBattle.OpeningDelay + 0.1f);
        // One pass is a one-frame tap and a 0.15 s wait, repeated until the box closes. The cap of
        // 100 stops a box that stays open from hanging the test; the loop then just ends, and the
        // caller's checks must notice.
        for (int i = 0; i < 100 && box.activeSelf; i++)
        {
            device.TouchDown(0, new Vector2(320, 300));
            w.Step(Dt);
            device.TouchUp(0);
            w.StepSeconds(0.15f);
        }
        device.Press(Key.W);
        // W stays down while the distance is checked before each frame, for at most 300 frames,
        // about 5 s.
        for (int i = 0; i < 300 && Vector3.Distance(player.transform.position, JesterBattle.Spot) > 1.9f; i++) w.Step(Dt);
        device.Release(Key.W);
    }

    static void Cut(World w)
    {
        w.Input.Device.Press(Key.J);
        w.Step(Dt);
        w.Input.Device.Release(Key.J);
    }

    static string Talk(World w, string label)
    {
        var lines = ZindraScript.Lines(w);
        var (first, last) = ZindraScript.Range(lines, label);
        return string.Join("", lines.dialogueLines[first..(last + 1)].Select(l => l + "\n"));
    }

    /// <summary>
    /// The rows fix the chance instead of leaning on the seed: 0 makes the cut land, 100 makes it
    /// miss. Life then picks the talk: 100 gives "hit 1", 70 gives "turn", and 10, as much as the
    /// damage shown, gives "flat". A null damage means the damage display must stay off and its
    /// text empty.
    /// </summary>
    [Theory]
    [InlineData(0, 100, "hit 1", "10")]
    [InlineData(100, 100, "miss 1", null)]
    [InlineData(0, 70, "turn", "10")]
    [InlineData(0, 10, "flat", "10")]
    public void A_cut_stops_the_pattern_and_the_talk_that_follows_tells_how_it_went(int evadeChance, int health, string talk, string? damageShown)
    {
        using var w = Battle(seed: 5);
        var jester = Jester(w);
        jester.evadeChance = evadeChance;
        OpenAndWalkIn(w);
        jester.currenthealth = health;
        var opener = BossArenaTemplate.Instance!.bossAttacks[0];
        Assert.True(opener.activeSelf);

        Cut(w);
        w.StepSeconds(1.2f);

        Assert.False(opener.activeSelf);
        Assert.True(w.FindByName("DialogueBox")!.activeSelf);
        Assert.Equal(Talk(w, talk), DialogueController.Instance!.string2Display);
        Assert.Equal(damageShown is null, !w.FindByName("BossLifeBack")!.activeSelf);
        Assert.Equal(damageShown ?? "", w.FindByName("BossDamage")!.GetComponent<Text>()!.text);
        Assert.Equal(talk == "turn", w.FindByName("RedLight")!.activeSelf);
        Assert.Equal(talk == "turn", w.FindByName("Encore")!.activeSelf);
        Assert.False(PlayerMovementController.Instance!.canReceiveMovementInput);
        Assert.Empty(Complaints(w));
    }

    [Fact]
    public void Closing_a_talk_pushes_the_player_back_into_the_next_pattern()
    {
        using var w = Battle(seed: 5);
        Jester(w).evadeChance = 0;
        OpenAndWalkIn(w);
        Cut(w);
        w.StepSeconds(1.2f);
        var box = w.FindByName("DialogueBox")!;
        for (int i = 0; i < 100 && box.activeSelf; i++)
        {
            w.Input.Device.TouchDown(0, new Vector2(320, 300));
            w.Step(Dt);
            w.Input.Device.TouchUp(0);
            w.StepSeconds(0.15f);
        }

        var player = w.FindWithTag("Player")!;
        var at = player.transform.position;
        Assert.Equal(new Vector2(JesterBattle.PushPoint.X, JesterBattle.PushPoint.Z), new Vector2(at.X, at.Z));
        Assert.True(BossArenaTemplate.Instance!.bossAttacks[1].activeSelf);
        Assert.False(Jester(w).isInvinible);
        // The player watches the new pattern fill the walk before being let go.
        w.StepSeconds(JesterBattle.SettleTime - 0.2f);
        // The box may have closed up to 0.167 s (a frame plus 0.15 s) before the loop above saw
        // it. Waiting 0.2 s less than SettleTime therefore still ends inside it, and the next 0.3
        // s carries the clock past it.
        Assert.False(PlayerMovementController.Instance!.canReceiveMovementInput);   // not yet
        w.StepSeconds(0.3f);
        Assert.True(PlayerMovementController.Instance!.canReceiveMovementInput);    // now
    }

    [Fact]
    public void With_no_dodges_left_a_dodged_cut_fades_out_and_the_credits_load_when_the_fade_ends()
    {
        using var w = Battle(seed: 5);
        var jester = Jester(w);
        // His life is left alone, so the ending comes from the spent dodge counter and not from
        // running out of life.
        jester.evadeChance = 100;
        jester.evadeCounter = 0;
        OpenAndWalkIn(w);

        Cut(w);
        var fader = w.FindByName("ScreenFader")!;
        float waited = 0;
        for (; waited < 0.5f && !fader.activeSelf; waited += Dt) w.Step(Dt);
        w.Step(Dt);
        Assert.True(fader.activeSelf);
        Assert.All(BossArenaTemplate.Instance!.bossAttacks, p => Assert.False(p.activeSelf));

        // The extra step taken after the fader appeared is subtracted, so this wait ends 0.15 s
        // short of FadeTime. The next 0.2 s ends 0.05 s past it, which brackets the moment of the
        // load.
        w.StepSeconds(JesterBattle.FadeTime - 0.15f - Dt);
        Assert.Equal(JesterBattle.SceneName, SceneOf(w));      // not yet
        w.StepSeconds(0.2f);
        Assert.Equal(BattleRig.CreditsScene, SceneOf(w));      // now
        Assert.Empty(Complaints(w));
    }

    [Fact]
    public void The_scene_builds_and_validates_with_the_arena_over_its_patterns_and_every_talk_fitting_the_box()
    {
        using var w = Battle(1, out var scene);

        Assert.Equal(1, scene.buildIndex);
        Assert.Empty(SceneValidator.Validate(w, scene));
        w.Step(Dt);
        Assert.Empty(Complaints(w));

        var arena = BossArenaTemplate.Instance!;
        Assert.IsType<ZindraArenaController>(arena);
        Assert.True(arena.bossAttacks.Length >= 5);
        Assert.All(arena.bossAttacks, p => Assert.False(p.activeSelf));

        var jester = Jester(w);
        Assert.Equal(JesterBattle.MaxLife, jester.currenthealth);
        Assert.False(jester.missDisplayBillboard!.activeSelf);

        // Every talk of every branch has its lines and fits the dialogue box without spilling.
        var voice = jester.GetComponent<UberBossPawnTemplate>()!;
        var label = w.FindByName("DialogueText")!.GetComponent<Text>()!;
        var size = w.FindByName("DialogueText")!.GetComponent<UiRect>()!.sizeDelta;
        foreach (var branch in voice.narrativeRoot.narrativeBranches)
        {
            foreach (var subgroup in branch.narrativeBranchSubgroups)
            {
                var talk = Assert.Single(subgroup.dialogueInteractions);
                Assert.NotEmpty(talk.dialogueLines);
                // Joined the same way as in Talk, newline after the last line included, so the
                // text measured is the text the box is expected to receive.
                var block = string.Join("", talk.dialogueLines.Select(l => l + "\n"));
                Assert.True(TextLayout.Fits(block, (label.font ?? Font.Default).widthFactor, label.fontSize, size.X, size.Y),
                    $"'{talk.interactionLabel}' spills out of the box");
            }
        }
    }
}
