/*
 * Drives whole worlds from the title into a fight and on to what follows it, once won and once
 * lost, for each pair of edition and boss that Fights yields. AtTheTitle builds a world and taps
 * its way into the fight; PlayUntil then steps it, letting the bot picked by Player act before
 * each step. With no player, PlayUntil only lets time pass, which proves that a screen moves on by
 * itself. A separate test loads the first scene of the listed editions and checks the identity and
 * app key of the ads manager found there.
 */
using System.Numerics;
using Rostera.Content.Menus;
using Rostera.Content.Scenes.Menus;
using Rostera.Engine;
using Rostera.Game;
using static Rostera.Content.Tests.Widgets;

namespace Rostera.Content.Tests;

/// Every edition with a title plays its whole loop by input only: the title, each of its fights
/// won, the credits and back to the title; and a loss, its game over and the same fight again.
/// The first battle's own menu loop is played in its own tests.
public class EditionLoopTests
{
    const float Dt = 1f / 60f;

    public static TheoryData<string, int> Fights()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in Editions.Names)
        {
            var edition = Editions.Get(name);
            // An edition with no scene 0, or with another scene there, gives no cases, because
            // AtTheTitle begins with the title's own buttons. In the rest, a boss counts only if
            // the edition has a scene at that boss's index.
            if (edition.Find(0)?.Name != TitleScene.SceneName) continue;
            foreach (var boss in Bosses.Available)
                if (edition.Find(boss.Index) is not null) data.Add(name, boss.Index);
        }
        return data;
    }

    /// A player who reads the colours, or one who stands where the push back leaves them.
    internal static Action Player(World w, int bossIndex, bool careful)
    {
        // The returned delegate holds on to its bot, so whatever the bot remembers lasts from
        // frame to frame. Call Player once per fight, not once per frame.
        if (bossIndex == Bosses.Jester.Index) return new FightBot(w, JesterBattle.SceneName, "Zindra", careful ? FightStyle.Careful : FightStyle.Standing).Step;
        // Vesko's patterns start once the second talk has pushed the player back.
        if (bossIndex == Bosses.Vesko.Index) return new FightBot(w, VeskoBattle.SceneName, "Vesko", careful ? FightStyle.Careful : FightStyle.Standing) { talksBeforeStanding = 2 }.Step;
        if (bossIndex == Bosses.Tollan.Index) return new TollanBot(w, careful ? TollanStyle.Careful : TollanStyle.Standing).Step;
        if (bossIndex == Bosses.Quorm.Index) return new QuormBot(w, careful ? QuormStyle.Careful : QuormStyle.Standing).Step;
        if (bossIndex == Bosses.Red.Index) return new RedBot(w, careful ? RedStyle.Careful : RedStyle.Standing).Decide;
        if (bossIndex == Bosses.Lirra.Index) return new MirrorHallBot(w, careful ? MirrorHallStyle.Careful : MirrorHallStyle.Standing).Step;
        // A boss without a bot fails here at once, instead of idling through the whole time limit.
        throw new ArgumentException($"no player for boss {bossIndex}");
    }

    internal static World AtTheTitle(string edition, int bossIndex)
    {
        var w = new World(Editions.Get(edition), seed: 3);
        w.LoadSceneNow(0);
        w.Step(Dt);
        Tap(w, "PlayButton");
        Tap(w, "Boss" + bossIndex);
        // The callers wait for the build index to differ from the boss's, a wait that would end at
        // once if the taps had led elsewhere.
        Assert.Equal(bossIndex, w.ActiveScene.buildIndex);
        return w;
    }

    static void PlayUntil(World w, Action? player, Func<bool> done, float seconds)
    {
        // Running out of time is not an error here: 420 s is about 25,200 frames, after which the
        // loop just ends. The callers' check of the active scene right afterwards is what turns a
        // fight that never ended into a failure.
        for (int i = 0; i < (int)(seconds / Dt) && !done(); i++)
        {
            player?.Invoke();
            w.Step(Dt);
        }
    }

    [Theory]
    [MemberData(nameof(Fights))]
    public void Title_then_the_fight_won_then_the_credits_then_the_title_again(string edition, int bossIndex)
    {
        using var w = AtTheTitle(edition, bossIndex);

        PlayUntil(w, Player(w, bossIndex, careful: true), () => w.ActiveScene.buildIndex != bossIndex, 420);
        Assert.Equal(ResultsScene.SceneName, w.ActiveScene.name);
        Tap(w, "ContinueButton");
        Assert.Equal(CreditsScene.SceneName, w.ActiveScene.name);
        PlayUntil(w, null, () => w.ActiveScene.buildIndex == 0, 10);

        Assert.Equal(TitleScene.SceneName, w.ActiveScene.name);
        Assert.NotNull(w.FindByName("Boss" + bossIndex));
    }

    [Theory]
    [MemberData(nameof(Fights))]
    public void Title_then_the_fight_lost_then_the_game_over_then_the_same_fight(string edition, int bossIndex)
    {
        using var w = AtTheTitle(edition, bossIndex);

        PlayUntil(w, Player(w, bossIndex, careful: false), () => w.ActiveScene.buildIndex != bossIndex, 420);
        Assert.Equal(GameOverScene.SceneName, w.ActiveScene.name);
        PlayUntil(w, null, () => w.ActiveScene.name != GameOverScene.SceneName, 60);

        Assert.Equal(bossIndex, w.ActiveScene.buildIndex);
    }

    [Theory]
    [InlineData("rostera", KORVANE.ROSTERA, "ROSTERA_AndroidAppKey")]
    [InlineData("tollan", KORVANE.TOLLAN, "TOLLAN_AndroidAppKey")]
    [InlineData("quorm", KORVANE.QUORM, "ROSTERA_AndroidAppKey")]
    [InlineData("lirra", KORVANE.LIRRA, "ROSTERA_AndroidAppKey")]
    [InlineData("first-battle", KORVANE.ROSTERA, "ROSTERA_AndroidAppKey")]
    public void Each_edition_builds_its_ads_manager_as_itself_with_its_keys(string edition, KORVANE expected, string appKeySetting)
    {
        using var w = new World(Editions.Get(edition), seed: 1);
        w.LoadSceneNow(0);
        w.Step(Dt);

        var ads = AdsManager.Instance!;
        Assert.Equal(expected, ads.korvaneID);
        Assert.Equal(MenuSettings.Invented[appKeySetting], ads.APPKEY);
    }
}
