using System.Numerics;
using Rostera.Content.Battle;
using Rostera.Content.Jester;
using Rostera.Content.Menus;
using Rostera.Content.Scenes.Menus;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Content.Tests;

/// The whole game as a player meets it, from the title through a fight to the game-over or
/// credits screen and back, in the edition a player runs. Input only.
public class GameLoopTests
{
    const float Dt = 1f / 60f;

    static World Title()
    {
        var w = new World(Editions.Get("rostera"), 11);
        w.LoadSceneNow(0);
        w.Step(Dt);
        Assert.Equal(TitleScene.SceneName, w.ActiveScene.name);
        return w;
    }

    static SceneObject Find(World w, string name) => w.FindByName(name) ?? throw new InvalidOperationException($"no '{name}' in {w.ActiveScene.name}");

    static void Tap(World w, SceneObject widget, float towardsRight = 0.5f)
    {
        var r = w.Ui.RectOf(widget);
        var at = InputDevice.FromTopLeft(new Vector2(r.x + r.width * towardsRight, r.y + r.height / 2), w.App.screenHeight);
        w.Input.Device.TouchDown(0, at);
        w.Step(Dt);
        w.Input.Device.TouchUp(0);
        w.Step(Dt);
    }

    static void Press(World w, Key key)
    {
        w.Input.Device.Press(key);
        w.Step(Dt);
        w.Input.Device.Release(key);
        w.Step(Dt);
    }

    static void RunUntil(World w, Func<bool> done, float seconds)
    {
        for (int i = 0; i < (int)(seconds / Dt) && !done(); i++) w.Step(Dt);
        Assert.True(done(), $"still in '{w.ActiveScene.name}' after {seconds} s");
    }

    static void ChooseBoss(World w, BossEntry boss)
    {
        Tap(w, Find(w, "PlayButton"));
        Tap(w, Find(w, "Boss" + boss.Index));
        RunUntil(w, () => w.ActiveScene.buildIndex == boss.Index, 2);
    }

    static void TapThroughTalk(World w)
    {
        var box = Find(w, "DialogueBox");
        for (int i = 0; i < 200 && box.activeSelf; i++)
        {
            w.Input.Device.TouchDown(0, new Vector2(320, 300));
            w.Step(Dt);
            w.Input.Device.TouchUp(0);
            w.StepSeconds(0.2f);
        }
    }

    /// Errors other than the ads manager's own lines would mean something is wired wrong.
    static IEnumerable<string> Complaints(World w) =>
        w.Log.Entries.Where(e => e.Level >= LogLevel.Warning && !e.Message.Contains("[AdSdk]")).Select(e => e.Message);

    [Fact]
    public void Losing_to_the_jester_shows_the_game_over_screen_and_brings_the_same_fight_back()
    {
        using var w = Title();
        ChooseBoss(w, Bosses.Jester);
        Assert.Equal(Bosses.Jester.Index, MenuAssets.PersistentValues(w).currentBossIndex);

        w.StepSeconds(JesterBattle.OpeningDelay + 0.2f);
        TapThroughTalk(w);
        // Stand still where the push back left the player: orange bones run through that spot.
        RunUntil(w, () => w.ActiveScene.name == GameOverScene.SceneName, 120);

        // The screen types the jester's lines by itself, then reloads the fight.
        var typed = new HashSet<string>();
        RunUntil(w, () =>
        {
            var text = w.FindFirst<RosteraGameOverScreenController>()?.dialogueTexter?.text;
            if (!string.IsNullOrEmpty(text)) typed.Add(text);
            return w.ActiveScene.name == JesterBattle.SceneName;
        }, 60);
        Assert.NotEmpty(typed);
        Assert.Equal(Bosses.Jester.Index, w.ActiveScene.buildIndex);
        Assert.Empty(Complaints(w));
    }

    [Fact]
    public void Winning_fades_to_the_credits_and_back_to_the_title_keeping_the_mute_and_the_sensitivity()
    {
        using var w = Title();
        Tap(w, Find(w, "MuteButton"));
        Assert.Equal(0, w.Audio.ListenerVolume);
        ChooseBoss(w, Bosses.Jester);

        // Pause, open the options, drag the sensitivity to its top and resume.
        w.StepSeconds(JesterBattle.OpeningDelay + 0.2f);
        TapThroughTalk(w);
        Press(w, Key.Escape);
        Tap(w, Find(w, "Options"));
        Tap(w, Find(w, "CameraSensitivity"), towardsRight: 1f);
        Tap(w, Find(w, "Back"));
        Press(w, Key.Escape);
        Assert.Equal(1, w.Time.timeScale);
        float chosen = MenuAssets.PersistentValues(w).storedTouchSensitivity;
        Assert.Equal(MenuAssets.PersistentValues(w).maxTouchCameraSensitivity, chosen);
        Assert.Equal(chosen, PlayerCameraLook.Instance!.m_TouchCameraSensitivity);

        var bot = new JesterBot(w);
        RunUntil(w, () => { bot.Step(); return w.ActiveScene.name != JesterBattle.SceneName; }, 600);
        Assert.Equal(ResultsScene.SceneName, w.ActiveScene.name);

        // The results move on by themselves, and the credits return to the title after their seven seconds.
        RunUntil(w, () => w.ActiveScene.name == CreditsScene.SceneName, 13);
        RunUntil(w, () => w.ActiveScene.name == TitleScene.SceneName, 8);
        w.Step(Dt);
        Assert.Equal(0, w.Audio.ListenerVolume);
        Assert.True(w.FindFirst<MainTitlesMuteButtonController>()!.m_IsAudioMuted);

        // The next fight starts with the sensitivity chosen in the last one.
        ChooseBoss(w, Bosses.Vesko);
        w.Step(Dt);
        Assert.Equal(chosen, PlayerCameraLook.Instance!.m_TouchCameraSensitivity);
        Assert.Empty(Complaints(w));
    }
}
