/*
 * Drives the Quorm fight through a simulated world in fixed steps and checks the scene as built, a
 * won fight stage by stage, and the ways of losing. A test takes its world from Battle, whose
 * small edition ends fights in placeholder scenes, or from FromTheTitle, which taps through the
 * menus of the full edition. The fight loops share one order: the bot sets its input, the world
 * steps, then state is read. They stop when the active scene changes or a limit of game time
 * passes, and the scene name asserted afterwards tells the two apart.
 */
using System.Numerics;
using Rostera.Content.Battle;
using Rostera.Content.Menus;
using Rostera.Content.Scenes.Menus;
using Rostera.Content.Scenes.Quorm;
using Rostera.Engine;
using Rostera.Game;
using static Rostera.Content.Tests.Widgets;

namespace Rostera.Content.Tests;

public class QuormBattleTests
{
    /// <summary>
    /// Length of one simulated frame in seconds. Frame counts below rest on it: 120 steps are two
    /// seconds of game time.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>
    /// Registers placeholders for game over and credits, so a fight can end either way without the
    /// real screens. The scene is loaded at once but no step has run on return; a caller that needs
    /// the components running steps the world first.
    /// </summary>
    static World Battle(ulong seed, out Scene scene)
    {
        var edition = new Edition("quorm-test", new[]
        {
            new SceneDefinition(Bosses.Quorm.Index, QuormBattle.SceneName, QuormBattle.Build),
            new SceneDefinition(4, BattleRig.GameOverScene, Placeholders.GameOver),
            new SceneDefinition(8, BattleRig.CreditsScene, Placeholders.Credits),
        });
        var w = new World(edition, seed);
        scene = w.LoadSceneNow(QuormBattle.SceneName);
        return w;
    }

    /// The title as a player meets it, with Quorm's button pressed by a tap.
    static World FromTheTitle(ulong seed)
    {
        var w = new World(Editions.Get("rostera"), seed);
        w.LoadSceneNow(0);
        w.Step(Dt);
        Tap(w, "PlayButton");
        Tap(w, "Boss" + Bosses.Quorm.Index);
        // The tap only starts the change of scene, so the world gets up to two seconds to finish
        // it. If it never does, the loop still ends and the assertion below fails here rather than
        // later in a fight that isn't there.
        for (int i = 0; i < 120 && w.ActiveScene.name != QuormBattle.SceneName; i++) w.Step(Dt);
        Assert.Equal(QuormBattle.SceneName, w.ActiveScene.name);
        return w;
    }

    /// <summary>
    /// Yields warnings and anything more severe, leaving out messages tagged by the ad SDK. The
    /// query is lazy: it reads the log when the assertion enumerates it, so call it after the steps
    /// it should cover.
    /// </summary>
    static IEnumerable<string> Complaints(World w) =>
        w.Log.Entries.Where(e => e.Level >= LogLevel.Warning && !e.Message.Contains("[AdSdk]")).Select(e => e.Message);

    /// <summary>
    /// Appends a value only when it differs from the last one, turning a reading per frame into a
    /// list of changes: a, a, b, b gives a, b. A value that comes back later is added again, so a,
    /// b, a stays visible as a wrong order.
    /// </summary>
    static void Add<T>(List<T> seen, T value)
    {
        if (seen.Count == 0 || !EqualityComparer<T>.Default.Equals(seen[^1], value)) seen.Add(value);
    }

    [Fact]
    public void The_study_builds_and_validates_with_quorm_waiting_his_eyes_shut_and_the_corridor_off()
    {
        using var w = Battle(1, out var scene);
        Assert.Equal(Bosses.Quorm.Index, scene.buildIndex);
        Assert.Empty(SceneValidator.Validate(w, scene));
        w.StepSeconds(0.5f);
        Assert.Empty(w.Log.Errors);

        var quorm = w.FindFirst<QuormController>()!;
        Assert.Equal(QuormBattle.MaxLife, quorm.m_CurrentLife);
        Assert.Equal(QuormBattle.KnifeDamage, w.FindFirst<LIRRADMGController>()!.m_DMGVal);
        Assert.Same(quorm.GetComponent<Animator>(), quorm.m_QuormAnim);
        Assert.True(quorm.m_FirstRoom!.activeSelf);
        Assert.False(quorm.m_LongCorridor!.activeSelf);
        // Joined with "or" under a single False, so one lit eye is enough to fail.
        Assert.False(quorm.m_LEye!.activeSelf || quorm.m_REye!.activeSelf || quorm.m_RGlowingEye!.activeSelf);
        Assert.All(BossAttacksManagerScript.Instance!.m_BossAttack, p => Assert.False(p.activeSelf));
        Assert.False(quorm.m_QuormCircularPattern!.activeSelf || quorm.m_QuormWallsPattern!.activeSelf);
        var stats = quorm.m_QuormFloatingStats!.GetComponent<QuormFloatingStatsController>()!;
        Assert.Equal(QuormBattle.MaxLife, stats.m_QuormMaxLife);
        Assert.False(stats.m_QuormHealthBarImage!.sceneObject.activeSelf || stats.m_QuormFloatingNumbersText!.sceneObject.activeSelf);
        // Every line of the tree was filled from his lines.
        Assert.All(quorm.narrativeRoot.narrativeBranches.SelectMany(b => b.narrativeBranchSubgroups).SelectMany(s => s.dialogueInteractions),
            i => Assert.NotEmpty(i.dialogueLines));
    }

    [Fact]
    public void From_the_title_a_careful_player_cuts_through_the_stretch_and_every_stage_to_his_last_words_and_the_credits()
    {
        using var w = FromTheTitle(5);
        Assert.Equal(Bosses.Quorm.Index, MenuAssets.PersistentValues(w).currentBossIndex);
        var quorm = w.FindFirst<QuormController>()!;
        var walls = quorm.m_CorridorWalls!.GetComponent<Visual>()!;
        var pellinor = quorm.m_Pellinor!;
        var stats = quorm.m_QuormFloatingStats!.GetComponent<QuormFloatingStatsController>()!;
        var bot = new QuormBot(w, QuormStyle.Careful);

        var materials = new List<string>();
        var numbers = new List<string>();
        var lifeAtNumbers = new List<int>();
        // Stays at -1 until the dialogue box is first seen open; later talks then leave the
        // reading alone.
        int lifeWhenTalking = -1;
        // The first flag starts false and is or-ed, so one frame with Pellinor gone proves it. The
        // other two start true and are and-ed, so a single frame with a pattern on too early fails
        // the test.
        bool pellinorGoneWhenDark = false, orbsAfterThird = true, wallsAfterFourth = true;
        float start = w.Time.time, stretchedAt = -1;
        while (w.ActiveScene.name == QuormBattle.SceneName && w.Time.time < start + 400)
        {
            bot.Step();
            w.Step(Dt);
            // The step may have unloaded the battle and destroyed him with it; his fields are read
            // only while he exists.
            if (!quorm.IsAlive) continue;
            if (lifeWhenTalking < 0 && DialogueController.Instance!.dialogueBox!.activeSelf) lifeWhenTalking = quorm.m_CurrentLife;
            // Runs once, on the first frame the corridor is seen on, and checks that the room went
            // off and the eyes came on by that same frame.
            if (stretchedAt < 0 && quorm.m_LongCorridor!.activeSelf)
            {
                stretchedAt = w.Time.time;
                Assert.False(quorm.m_FirstRoom!.activeSelf);
                Assert.True(quorm.m_LEye!.activeSelf && quorm.m_REye!.activeSelf && quorm.m_RGlowingEye!.activeSelf);
            }
            if (quorm.m_LongCorridor!.activeSelf) Add(materials, walls.material!.name);
            if (materials.LastOrDefault() == "quorm-walls-dark") pellinorGoneWhenDark |= !pellinor.activeSelf;
            // Read in the frame after each change, as a player would see it.
            if (stats.m_DMGCounter > numbers.Count)
            {
                // The length of the list serves as the count of hits already read, so a hit is
                // recorded once although its number stays up for many frames. Text and life are
                // taken together, which keeps the two lists aligned by index.
                numbers.Add(stats.m_QuormFloatingNumbersText!.text);
                lifeAtNumbers.Add(quorm.m_CurrentLife);
            }
            if (stats.m_DMGCounter < 3) orbsAfterThird &= !quorm.m_QuormCircularPattern!.activeSelf;
            if (stats.m_DMGCounter < 4) wallsAfterFourth &= !quorm.m_QuormWallsPattern!.activeSelf;
        }

        // The full edition leads a win to the results, while worlds made by Battle end at the
        // credits placeholder.
        Assert.Equal(ResultsScene.SceneName, w.ActiveScene.name);
        // The first cut cost him nothing: he talked with all his life.
        Assert.Equal(QuormBattle.MaxLife, lifeWhenTalking);
        var texts = QuormLines.Texts();
        Assert.Equal(texts, bot.Talks);
        Assert.True(stretchedAt > 0);
        Assert.Equal(new[] { "quorm-walls-pale", "quorm-walls-mid-gray", "quorm-walls-dark" }, materials);
        Assert.True(pellinorGoneWhenDark);
        Assert.True(orbsAfterThird && wallsAfterFourth);

        // Counts the cuts that take life. The first three show fixed texts and the rest show the
        // damage, so the numbers list must hold exactly this many entries.
        int cuts = QuormBattle.MaxLife / QuormBattle.KnifeDamage;
        var expected = new List<string> { "e = mc2 / 2π Rad", "255A + 135R +122G + 005B", "128@1111#255^8888" };
        expected.AddRange(Enumerable.Repeat(QuormBattle.KnifeDamage.ToString(), cuts - 3));
        Assert.Equal(expected, numbers);
        // After cut i he must have lost i times the knife's damage, held at zero. The list starts
        // at 1 because life is read after the hit has been taken off.
        Assert.Equal(Enumerable.Range(1, cuts).Select(i => Math.Max(0, QuormBattle.MaxLife - i * QuormBattle.KnifeDamage)), lifeAtNumbers);

        float minutes = (w.Time.time - start) / 60;
        Assert.InRange(minutes, 2, 4);
        Assert.InRange(bot.LowestLife, 1, 91);
        Assert.Empty(Complaints(w));
    }

    [Fact]
    public void Standing_still_after_the_push_back_loses_to_the_game_over_lines_and_his_fight_comes_back_from_the_start()
    {
        using var w = FromTheTitle(6);
        var bot = new QuormBot(w, QuormStyle.Standing);
        while (w.ActiveScene.name == QuormBattle.SceneName && w.Time.time < 300)
        {
            bot.Step();
            w.Step(Dt);
        }
        Assert.Equal(GameOverScene.SceneName, w.ActiveScene.name);

        var lines = GameOverLines.Of(w).dialogueLines;
        var (first, last) = GameOverLines.Quorm;
        string said = string.Join("\n", lines[first..(last + 1)]);
        string typed = "";
        // Allows one minute of game time. The bot is not stepped here, so the screen has to type
        // its lines and restart the fight by itself.
        for (int i = 0; i < 60 * 60 && w.ActiveScene.name == GameOverScene.SceneName; i++)
        {
            w.Step(Dt);
            // Keeps the last text that wasn't empty. A missing screen or a cleared texter leaves
            // it untouched, so the finished lines survive the change of scene.
            if (w.FindFirst<RosteraGameOverScreenController>()?.dialogueTexter?.text is { Length: > 0 } text) typed = text;
        }
        Assert.Equal(said, typed);
        Assert.Equal(QuormBattle.SceneName, w.ActiveScene.name);
        w.Step(Dt);
        // Looked up again because the reloaded scene has its own controller; the step before it
        // lets that scene run a frame first.
        var quorm = w.FindFirst<QuormController>()!;
        Assert.True(quorm.m_FirstRoom!.activeSelf);
        Assert.False(quorm.m_LongCorridor!.activeSelf);
        Assert.Equal(QuormBattle.MaxLife, quorm.m_CurrentLife);
        Assert.Empty(Complaints(w));
    }

    /// Careful players win in two to four minutes and lose part of their life; holding forward
    /// and cutting nonstop loses, and so does standing where the push back leaves you.
    [Theory]
    [InlineData(QuormStyle.Careful, 1)]
    [InlineData(QuormStyle.Careful, 2)]
    [InlineData(QuormStyle.Careful, 3)]
    [InlineData(QuormStyle.Cutting, 1)]
    [InlineData(QuormStyle.Cutting, 2)]
    [InlineData(QuormStyle.Standing, 1)]
    public void How_each_way_of_playing_ends(QuormStyle style, ulong seed)
    {
        using var w = Battle(seed, out _);
        var bot = new QuormBot(w, style);
        // No menus come first, so world time is fight time. A fight still going after 420 seconds
        // stays in his scene and fails either branch below.
        while (w.ActiveScene.name == QuormBattle.SceneName && w.Time.time < 420)
        {
            bot.Step();
            w.Step(Dt);
        }
        if (style == QuormStyle.Careful)
        {
            Assert.Equal(BattleRig.CreditsScene, w.ActiveScene.name);
            Assert.InRange(w.Time.time / 60, 2, 4);
            Assert.InRange(bot.LowestLife, 1, 91);
        }
        else Assert.Equal(BattleRig.GameOverScene, w.ActiveScene.name);
        Assert.Empty(w.Log.Errors);
    }
}

