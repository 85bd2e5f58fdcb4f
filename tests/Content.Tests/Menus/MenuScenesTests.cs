/*
 * Checks the title, game over, credits and quit scenes by tapping their widgets and stepping the
 * world at 60 frames a second. Most tests use MenuEdition, where near-empty scenes replace the
 * battles, so a scene change can be checked without playing a fight. Open loads a scene and runs
 * one frame, Find looks up a widget or throws, and Tap presses it through the touch device. Timed
 * behaviour is checked just before and just after the expected moment.
 */
using System.Numerics;
using Rostera.Content.Menus;
using Rostera.Content.Scenes.Menus;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Content.Tests.Menus;

public class MenuScenesTests
{
    const float Dt = 1f / 60f;

    /// The menu screens with an empty stand-in battle at every boss index.
    static Edition MenuEdition()
    {
        // Bosses keep their own index as build index, because tests compare the two after a load.
        // Indices 0, 10, 11 and 12 are taken by the menu scenes, so a boss must not use them.
        var list = new List<SceneDefinition> { new(0, TitleScene.SceneName, TitleScene.Build) };
        foreach (var boss in Bosses.Available)
            list.Add(new SceneDefinition(boss.Index, "Battle" + boss.Index, w => w.CreateObject("Arena")));
        list.Add(new SceneDefinition(10, GameOverScene.SceneName, GameOverScene.Build));
        list.Add(new SceneDefinition(11, CreditsScene.SceneName, CreditsScene.Build));
        list.Add(new SceneDefinition(12, QuitScene.SceneName, QuitScene.Build));
        return new Edition("menus-test", list, MenuSettings.Invented);
    }

    static World Open(string scene)
    {
        var w = new World(MenuEdition(), 1);
        w.LoadSceneNow(scene);
        w.Step(Dt);
        return w;
    }

    /// <summary>
    /// Throws with the missing name, so a renamed widget is reported by name and not as a null
    /// reference further on.
    /// </summary>
    static SceneObject Find(World w, string name) => w.FindByName(name) ?? throw new InvalidOperationException($"no '{name}'");

    /// A finger down and up at the middle of a widget, as a player taps it.
    static void Tap(World w, SceneObject widget)
    {
        // The UI gives the centre measured from the top left, and the conversion to touch
        // coordinates needs the screen height. The finger is down for one frame and up for the
        // next, so the world sees both changes.
        var at = InputDevice.FromTopLeft(w.Ui.CentreOf(widget), w.App.screenHeight);
        w.Input.Device.TouchDown(0, at);
        w.Step(Dt);
        w.Input.Device.TouchUp(0);
        w.Step(Dt);
    }

    [Theory]
    [InlineData(TitleScene.SceneName)]
    [InlineData(GameOverScene.SceneName)]
    [InlineData(CreditsScene.SceneName)]
    public void Each_menu_scene_builds_validates_and_runs_without_errors(string name)
    {
        using var w = new World(MenuEdition(), 1);

        var scene = w.LoadSceneNow(name);
        w.StepSeconds(0.5f, Dt);

        Assert.Empty(SceneValidator.Validate(w, scene));
        Assert.Empty(w.Log.Errors);
        Assert.NotNull(w.FindWithTag("MainCamera"));
        Assert.NotNull(AdsManager.Instance);
        Assert.NotNull(PersistentValuesController.instance);
    }

    /// <summary>
    /// Rows come from Bosses.Available, so a boss added there is covered by the tests that use this
    /// data with no edit here.
    /// </summary>
    public static TheoryData<int> BossIndices()
    {
        var data = new TheoryData<int>();
        foreach (var boss in Bosses.Available) data.Add(boss.Index);
        return data;
    }

    [Theory]
    [MemberData(nameof(BossIndices))]
    public void Tapping_play_then_a_boss_loads_that_bosss_battle_and_remembers_it(int bossIndex)
    {
        using var w = Open(TitleScene.SceneName);

        Tap(w, Find(w, "PlayButton"));
        Assert.True(Find(w, "LevelSelectScreen").activeSelf);
        Tap(w, Find(w, "Boss" + bossIndex));

        Assert.Equal(bossIndex, w.ActiveScene.buildIndex);
        Assert.Equal(bossIndex, MenuAssets.PersistentValues(w).currentBossIndex);
        // The services came along; the title's own objects did not.
        Assert.NotNull(AdsManager.Instance);
        Assert.Null(w.FindByName("TitlesGUI"));
    }

    [Fact]
    public void Picking_a_difficulty_shows_its_description_and_starts_no_battle()
    {
        using var w = Open(TitleScene.SceneName);
        var description = Find(w, "DifficultyDescription").GetComponent<Text>()!;
        Assert.Equal(Difficulties.Descriptions[Difficulties.Default], description.text);
        Tap(w, Find(w, "PlayButton"));
        var dropdown = Find(w, "DifficultyDropdown").GetComponent<Dropdown>()!;

        Tap(w, dropdown.sceneObject);
        // The list row is reached by its rectangle, not as a scene object, so Tap cannot be used
        // and the same down and up steps are written out. The dropdown is tapped open first.
        // Option 2 is the third row, counted from zero, and the touch lands at its centre.
        var row = w.Ui.OptionRect(dropdown, 2);
        w.Input.Device.TouchDown(0, InputDevice.FromTopLeft(new Vector2(row.x + row.width / 2, row.y + row.height / 2), w.App.screenHeight));
        w.Step(Dt);
        w.Input.Device.TouchUp(0);
        w.Step(Dt);

        Assert.Equal(Difficulties.Descriptions[2], description.text);
        Assert.Equal(TitleScene.SceneName, w.ActiveScene.name);
    }

    [Fact]
    public void The_mute_button_and_the_settings_toggle_switch_the_one_global_volume()
    {
        using var w = Open(TitleScene.SceneName);
        var mute = Find(w, "MuteButton");

        Tap(w, mute);
        Assert.Equal(0f, w.Audio.ListenerVolume);
        Tap(w, mute);
        Assert.Equal(1f, w.Audio.ListenerVolume);

        Tap(w, Find(w, "SettingsButton"));
        var toggle = Find(w, "MuteToggle");
        // The button was tapped twice, so sound is on again and the toggle must read off. Toggle
        // on means volume 0, toggle off means volume 1.
        Assert.False(toggle.GetComponent<Toggle>()!.isOn);
        Tap(w, toggle);
        Assert.Equal(0f, w.Audio.ListenerVolume);
        Tap(w, toggle);
        Assert.Equal(1f, w.Audio.ListenerVolume);
    }

    [Fact]
    public void Quit_says_goodbye_and_closes_the_game_three_seconds_later()
    {
        using var w = Open(TitleScene.SceneName);

        Tap(w, Find(w, "QuitButton"));
        Assert.Equal(QuitScene.SceneName, w.ActiveScene.name);
        // The tap has used up to two frames already, about 0.03 s, so 2.9 s still ends short of
        // three seconds. The next 0.2 s goes past it.
        w.StepSeconds(2.9f, Dt);
        Assert.False(w.App.QuitRequested);   // not yet
        w.StepSeconds(0.2f, Dt);
        Assert.True(w.App.QuitRequested);    // now
    }

    [Fact]
    public void Page_buttons_open_the_editions_addresses()
    {
        using var w = Open(TitleScene.SceneName);
        var opened = new List<string>();
        // Collects the addresses in the list in place of launching them, so the test can compare
        // them in tap order.
        w.App.UrlLauncher = opened.Add;

        Tap(w, Find(w, "PageKofiPage"));
        Tap(w, Find(w, "PageFeaturedGamePage"));

        Assert.Equal(new[] { MenuSettings.Invented[MakerPages.Kofi], MenuSettings.Invented[MakerPages.FeaturedGame] }, opened);
        Assert.Empty(MenuSettings.PageProblems(MenuSettings.Invented));
    }

    [Theory]
    [MemberData(nameof(BossIndices))]
    public void After_a_defeat_the_boss_types_its_own_lines_in_its_voice_and_its_battle_restarts(int bossIndex)
    {
        using var w = new World(MenuEdition(), 1);
        // Set before the scene loads, as a lost battle would leave it, so that the screen opens
        // for this boss.
        MenuAssets.PersistentValues(w).currentBossIndex = bossIndex;
        w.LoadSceneNow(GameOverScene.SceneName);
        var screen = w.FindFirst<RosteraGameOverScreenController>()!;
        var label = Find(w, "Lines").GetComponent<Text>()!;
        var boss = screen.characterValues.character[bossIndex];
        var lines = GameOverLines.Of(w).dialogueLines;
        string expected = string.Join("\n", lines[boss.startAtLine..(boss.endAtLine + 1)]);
        var blip = (AudioClip)boss.audioPlayTriggeredEvents!.calls[0].objectArg!;

        // Runs for at most 1200 frames, 20 s, and stops when the battle has loaded. The full text
        // is compared in the frames where typing has reached END; before that the label may hold
        // just part of it.
        for (int i = 0; i < 60 * 20 && w.ActiveScene.name == GameOverScene.SceneName; i++)
        {
            w.Step(Dt);
            if (screen.state == STATE.END) Assert.Equal(expected, label.text);
        }

        Assert.Equal(bossIndex, w.ActiveScene.buildIndex);
        Assert.Equal(boss.maxFontSize, label.resizeTextMaxSize);
        Assert.True(w.Audio.CountPlayed(blip.name) > 10);
    }

    [Fact]
    public void Each_boss_has_its_own_font_size_and_voice()
    {
        using var w = Open(GameOverScene.SceneName);
        var characters = w.FindFirst<RosteraGameOverScreenController>()!.characterValues.character;
        var bosses = Bosses.Available.Select(b => characters[b.Index]).ToList();

        // Comparing the count with the distinct count fails as soon as two bosses share a value.
        // The array is read at each boss's index, so it must reach the highest one.
        Assert.Equal(bosses.Count, bosses.Select(c => c.maxFontSize).Distinct().Count());
        Assert.Equal(bosses.Count, bosses.Select(c => c.audioPlayTriggeredEvents!.calls[0].objectArg).Distinct().Count());
        Assert.Equal(bosses.Count, bosses.Select(c => c.startAtLine).Distinct().Count());
    }

    [Fact]
    public void The_credits_roll_ends_with_the_back_button_which_returns_to_the_title()
    {
        using var w = Open(CreditsScene.SceneName);
        var back = Find(w, "BackToTitleButton");

        // Open has already run one frame, so this stops about 0.08 s before the end of the roll,
        // and the 0.15 s further down ends about 0.07 s after it.
        w.StepSeconds(CreditsScene.RollLength - 0.1f, Dt);
        Assert.False(back.activeSelf);                        // not yet
        Assert.True(Find(w, "Page4").activeSelf);
        Assert.False(Find(w, "Page0").activeSelf);
        w.StepSeconds(0.15f, Dt);
        Assert.True(back.activeSelf);                         // now

        Tap(w, back);
        Assert.Equal(0, w.ActiveScene.buildIndex);
    }

    [Fact]
    public void The_battles_fader_darkens_the_screen_and_its_end_loads_the_credits_by_name()
    {
        // A separate edition with two scenes. "Rolling" builds nothing; it exists so the load has
        // a target, and its name must match creditsSceneLabel in FadingBattle.
        var edition = new Edition("fade-test", new[]
        {
            new SceneDefinition(0, "Battle", FadingBattle),
            new SceneDefinition(1, "Rolling", _ => { }),
        });
        using var w = new World(edition, 1);
        w.LoadSceneNow(0);
        w.Step(Dt);
        var gm = GameManagerController.instance!;

        gm.EnableFader();
        // Stops 0.1 s before the fade ends, when the last shade is already on but the scene must
        // not have changed. The next 0.15 s crosses the end.
        w.StepSeconds(ScreenFader.FadeSeconds - 0.1f, Dt);
        Assert.Equal("Battle", w.ActiveScene.name);          // not yet
        Assert.True(Find(w, "Shade5").activeSelf);           // black by now
        w.StepSeconds(0.15f, Dt);
        Assert.Equal("Rolling", w.ActiveScene.name);         // now
    }

    /// Just enough of a battle for its game manager to stand up, with the fader on its canvas.
    static void FadingBattle(World w)
    {
        // The tagged player and camera, the canvas and the fader are created before the game
        // manager, whose setup callback refers to the canvas and fader. The two sliders are made
        // inside that callback, as children of the canvas.
        w.CreateObject("Player").tag = "Player";
        w.CreateObject("PlayerCamera").tag = "MainCamera";
        var canvas = MenuUi.Canvas(w, "HUD");
        Slider NewSlider(string name) => w.CreateObject(name, canvas.transform).AddComponent<Slider>();
        var fader = ScreenFader.Build(w, canvas);
        w.CreateObject("GameManager").AddComponent<GameManagerController>(gm =>
        {
            gm.m_RenderSettingsAsset = w.App.RenderPipeline;
            gm.persistenValuesSO = MenuAssets.PersistentValues(w);
            gm.cameraSensitivitySlider = NewSlider("Sensitivity");
            gm.m_RenderResolutionSlider = NewSlider("Resolution");
            gm.screenFader = fader;
            gm.creditsSceneLabel = "Rolling";
        });
    }
}
