/*
 * Plays the Red fight in the full edition and checks the court at its start, the sentinels'
 * warnings, and how three styles of play end. The scene tests load the battle directly through
 * Battle; the played fights start on the title and reach it through ChooseRed. Play then
 * alternates the bot's decision with one world step until its condition holds or the time runs
 * out. The seed goes to both the world and the bot, so a theory row varies the two together.
 */
using System.Numerics;
using Rostera.Content.Battle;
using Rostera.Content.Menus;
using Rostera.Content.Scenes.Menus;
using Rostera.Content.Scenes.Red;
using Rostera.Engine;
using Rostera.Game;
using Xunit.Abstractions;
using static Rostera.Content.Tests.Widgets;

namespace Rostera.Content.Tests;

public class RedBattleTests(ITestOutputHelper output)
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// Goes straight to the court by scene name, without the title. No step has run on return, so
    /// the tests step the world before they use the attack manager or the controllers.
    /// </summary>
    static World Battle(ulong seed = 7)
    {
        var w = new World(Editions.Get("rostera"), seed);
        w.LoadSceneNow(RedBattle.SceneName);
        return w;
    }

    /// PLAY, then Red's button on the boss selection.
    static void ChooseRed(World w)
    {
        Tap(w, Find(w, "PlayButton"));
        Tap(w, Find(w, "Boss" + Bosses.Red.Index));
        // Waits up to two seconds for the change of scene that the tap began; the assertions below
        // catch a wait that ran out.
        for (int i = 0; i < 120 && w.ActiveScene.name != RedBattle.SceneName; i++) w.Step(Dt);
        Assert.Equal(RedBattle.SceneName, w.ActiveScene.name);
        Assert.Equal(Bosses.Red.Index, w.ActiveScene.buildIndex);
    }

    /// <summary>
    /// The condition is tested before the bot decides, so the bot isn't asked to act in a scene
    /// that ended the fight. It runs once a frame and sees the state left by the previous step,
    /// which lets a caller use it to gather observations too. A limit of 420 seconds comes to about
    /// 25,200 frames.
    /// </summary>
    static void Play(World w, RedBot bot, Func<bool> done, float seconds)
    {
        for (int i = 0; i < (int)(seconds / Dt) && !done(); i++)
        {
            bot.Decide();
            w.Step(Dt);
        }
    }

    /// <summary>
    /// Evaluated when enumerated, so it covers what was logged up to the assertion, not up to the
    /// call that made it.
    /// </summary>
    static IEnumerable<string> Complaints(World w) =>
        w.Log.Entries.Where(e => e.Level >= LogLevel.Warning && !e.Message.Contains("[AdSdk]")).Select(e => e.Message);

    [Fact]
    public void The_court_builds_and_validates_with_the_sword_hidden_and_every_attack_off()
    {
        using var w = Battle();
        Assert.Equal(7, w.ActiveScene.buildIndex);
        Assert.Empty(SceneValidator.Validate(w, w.ActiveScene));
        w.StepSeconds(0.5f);
        Assert.Empty(Complaints(w));

        var red = w.FindFirst<RedController>()!;
        Assert.Equal(RedController.MAXLIFE, red.m_CurrentLife);
        Assert.False(red.m_REDSword!.activeSelf);
        Assert.Same(red.GetComponent<Animator>(), red.m_RedAnim);
        var attacks = RedAttacksManager.Instance!;
        Assert.Equal(10, attacks.m_AttackPatterns.Length);
        // The manager switches patterns on during the fight, so one left on in the built scene
        // would be running before any attack was chosen.
        Assert.All(attacks.m_AttackPatterns, p => Assert.False(p.activeSelf));
        Assert.All(new[] { attacks.m_LSentinel, attacks.m_RSentinel },
            s => Assert.Equal(SentinelController.ATTACKSTATE.IDLE, s.GetComponent<SentinelController>()!.AttackState));
        Assert.False(Find(w, "BossLifeBack").activeSelf);
        Assert.Equal(RedBattle.KnifeDamage, w.FindFirst<LIRRADMGController>()!.m_DMGVal);
    }

    [Fact]
    public void A_sentinel_winds_up_before_every_wave_after_the_first()
    {
        using var w = Battle();
        w.StepSeconds(0.2f);
        var left = RedAttacksManager.Instance!.m_LSentinel;
        var windUp = left.GetComponent<SentinelWindUp>()!;
        var halo = left.transform.Find("WindUpHalo")!.sceneObject;
        RedAttacksManager.Instance!.SetAttackActive();      // both sentinels: waves

        int waves = 0, warnedWaves = 0;
        // Length of the current unbroken wind-up, in seconds.
        float windingUpFor = 0;
        var sentinel = left.GetComponent<SentinelController>()!;
        for (int i = 0; i < 8 * 60; i++)
        {
            // Must be read before the step, since the step is what clears it. True before and
            // false after marks one shot.
            bool due = sentinel.m_CanSpawnBullet;
            w.Step(Dt);
            // A shot leaves on the tick that spends the due flag.
            if (due && !sentinel.m_CanSpawnBullet)
            {
                waves++;
                // The time was last updated a frame before the shot, and the start is seen only at
                // a frame's end, so two frames of slack are given. With a warning of 0.5 s, 30
                // frames, about 28 counted frames would do.
                if (windingUpFor >= windUp.warning - 2 * Dt) warnedWaves++;
            }
            // Falls back to zero as soon as the wind-up stops, so separate short ones can't add up
            // to a full warning. It comes after the check above so that the shot's own frame,
            // where the wind-up may already be over, doesn't wipe the time.
            windingUpFor = windUp.IsWindingUp ? windingUpFor + Dt : 0;
            Assert.Equal(windUp.IsWindingUp, halo.activeSelf);
        }
        // Without a minimum, a sentinel that fired once would pass the next assertion with no
        // warning seen at all.
        Assert.True(waves >= 5, $"{waves} waves");
        Assert.Equal(waves - 1, warnedWaves);                // the first leaves with the push
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_careful_player_picks_red_on_the_title_and_fights_him_to_the_credits(ulong seed)
    {
        using var w = Title("rostera", seed);
        ChooseRed(w);
        var bot = new RedBot(w, RedStyle.Careful, (int)seed);
        var red = w.FindFirst<RedController>()!;
        bool swordAtEnrage = false, sentinelsWoundUp = false;
        // This condition does two jobs: it ends the play when the scene changes, and on the way it
        // notes what was seen in any frame. The flags are or-ed, so one frame is enough.
        Play(w, bot, () =>
        {
            if (red.IsAlive)
            {
                // Both halves must hold in the same frame: his first attack is behind him and the
                // sword is out.
                swordAtEnrage |= !red.m_IsFirstAttack && red.m_REDSword!.activeSelf;
                sentinelsWoundUp |= red.m_REDSword!.activeSelf && w.FindFirst<SentinelWindUp>()!.IsWindingUp;
            }
            return w.ActiveScene.name != RedBattle.SceneName;
        }, seconds: 420);

        output.WriteLine($"careful, seed {seed}: {w.ActiveScene.name} after {bot.FightSeconds:0} s, {bot.Cuts} cuts, {bot.Jumps} jumps, lowest life {bot.LowestLife}");
        // A fight that ran out of time is still in Red's scene, so this fails for a timeout as
        // well as for a loss.
        Assert.Equal(ResultsScene.SceneName, w.ActiveScene.name);
        Assert.Equal(RedLines.Talks(), bot.Talks);
        Assert.True(swordAtEnrage);
        Assert.True(sentinelsWoundUp);
        Assert.InRange(bot.LowestLife, 1, 91);              // won, but not untouched
        Assert.InRange(bot.FightSeconds, 120, 240);
        Assert.Empty(Complaints(w));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Holding_forward_and_cutting_nonstop_is_no_free_win(ulong seed)
    {
        using var w = Title("rostera", seed);
        ChooseRed(w);
        var bot = new RedBot(w, RedStyle.Cutting, (int)seed);
        Play(w, bot, () => w.ActiveScene.name != RedBattle.SceneName, seconds: 420);
        // Play stops before asking the bot again, so it hasn't looked at the world since the last
        // step. One more decision lets it do so before its figures are read.
        bot.Decide();

        output.WriteLine($"cutting, seed {seed}: {w.ActiveScene.name} after {bot.FightSeconds:0} s, lowest life {bot.LowestLife}");
        // Passes on a loss, or when life fell below 30 at some point: a lowest life of 29 is
        // accepted, 30 is not.
        Assert.True(w.ActiveScene.name == GameOverScene.SceneName || bot.LowestLife < 30, $"{w.ActiveScene.name}, lowest life {bot.LowestLife}");
        Assert.Empty(Complaints(w));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_player_who_stands_in_the_hazards_dies_and_the_game_over_screen_brings_red_back(ulong seed)
    {
        using var w = Title("rostera", seed);
        ChooseRed(w);
        var bot = new RedBot(w, RedStyle.Standing, (int)seed);
        Play(w, bot, () => w.ActiveScene.name != RedBattle.SceneName, seconds: 300);
        bot.Decide();

        output.WriteLine($"standing, seed {seed}: {w.ActiveScene.name} after {bot.FightSeconds:0} s, lowest life {bot.LowestLife}");
        Assert.Equal(GameOverScene.SceneName, w.ActiveScene.name);
        // A controller that can't be found counts as gone: the null becomes false.
        Assert.False(w.FindFirst<RedController>()?.IsAlive ?? false);

        // The screen types Red's lines by itself, then the same fight starts again.
        var typed = new HashSet<string>();
        // At most a minute of game time, with no decisions from the bot. The text is read before
        // the step, so the last state of the screen is caught before the step that leaves it.
        for (int i = 0; i < 60 * 60 && w.ActiveScene.name == GameOverScene.SceneName; i++)
        {
            var text = w.FindFirst<RosteraGameOverScreenController>()?.dialogueTexter?.text;
            if (!string.IsNullOrEmpty(text)) typed.Add(text);
            w.Step(Dt);
        }
        Assert.Equal(RedBattle.SceneName, w.ActiveScene.name);
        Assert.Equal(Bosses.Red.Index, w.ActiveScene.buildIndex);
        var lines = GameOverLines.Of(w).dialogueLines;
        // The set holds the text at its different stages of typing. One stage containing the whole
        // first line is enough; the lines after it aren't compared.
        Assert.Contains(typed, t => t.Contains(lines[GameOverLines.Red.start]));
        Assert.Empty(Complaints(w));
    }
}
