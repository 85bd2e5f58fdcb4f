/*
 * Builds a small title screen in a simulated world and checks what its controls do to the
 * description text, the active scene, the ads and the browser. Title puts the canvas, dropdown and
 * controller together and steps once, so a test starts with the controller already running. The
 * test then acts through the dropdown, a direct call or a message sent by method name, and steps
 * the world again where the effect needs frames. Results are read back from the world's scene,
 * ads, log and stored values, or from a list that stands in for the browser.
 */
using Rostera.Engine;

namespace Rostera.Game.Tests.menus;

public class TitleScreenTests
{
    const float Dt = MenuWorld.Dt;

    /// <summary>
    /// Position matches the dropdown's options, so choosing index 1 ("Normal") must show "Fair.".
    /// </summary>
    static readonly string[] Descriptions = { "Gentle.", "Fair.", "Merciless." };

    /// <summary>
    /// Keyed by the same constants the page tests pass in. One address uses plain http, so both web
    /// schemes are exercised.
    /// </summary>
    static readonly Dictionary<string, string> Pages = new()
    {
        [MakerPages.Playstore] = "https://store.example.test/dev/maker",
        [MakerPages.ItchIo] = "https://maker.itch.example.test/",
        [MakerPages.GameJolt] = "https://gamejolt.example.test/@maker/games",
        [MakerPages.Youtube] = "https://video.example.test/@maker",
        [MakerPages.Instagram] = "https://photos.example.test/maker",
        [MakerPages.Webtoon] = "https://comics.example.test/maker/series",
        [MakerPages.Kofi] = "https://tips.example.test/maker",
        [MakerPages.Patreon] = "https://patrons.example.test/maker",
        [MakerPages.Artstation] = "http://art.example.test/maker",
    };

    /// <summary>
    /// The returned world belongs to the caller, which disposes it with a using. Passing no
    /// settings still gives a working title, since only the page tests read them.
    /// </summary>
    static (World w, TitlesGUIController titles, Dropdown dropdown) Title(IReadOnlyDictionary<string, string>? settings = null, int difficulty = 0, bool withAds = false)
    {
        var w = new World(MenuWorld.Edition(settings), 1);
        if (withAds) MenuWorld.ReadyAds(w);
        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var description = w.CreateObject("Description", canvas.transform).AddComponent<Text>();
        var dropdown = w.CreateObject("Difficulty", canvas.transform).AddComponent<Dropdown>(d =>
        {
            d.options.AddRange(new[] { "Easy", "Normal", "Hard" });
            // Set silently and before any listener is attached, so the first description on screen
            // has to come from the controller's own start-up and not from a change event.
            d.SetValueWithoutNotify(difficulty);
        });
        var titles = w.CreateObject("Titles").AddComponent<TitlesGUIController>(t =>
        {
            t.startScreen = w.CreateObject("Start", canvas.transform);
            t.levelSelectScreen = w.CreateObject("Select", canvas.transform);
            t.difficultyDescriptionText = description;
            t.difficultyDescriptionStringValues = Descriptions;
            t.difficultyDropdown = dropdown;
            t.PVSO = MenuWorld.Values(w);
            t.featuredGameLink = "https://other-game.example.test/";
        });
        // Connected only once both objects exist. From here dropdown.Choose reaches the controller
        // through this named method.
        dropdown.onValueChanged.On(titles, nameof(TitlesGUIController.ChangeDifficultyValue));
        w.Step(Dt);
        return (w, titles, dropdown);
    }

    /// <summary>
    /// Each of the three indexes appears once as the start and once as the choice, and no row
    /// chooses its own start, so the text has to change in every case.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    public void A_difficulty_changes_only_its_description_and_any_boss_index_loads_its_own_battle(int startDifficulty, int chosen)
    {
        var (w, titles, dropdown) = Title(difficulty: startDifficulty);
        using var _ = w;
        Assert.Equal(Descriptions[startDifficulty], titles.difficultyDescriptionText.text);

        dropdown.Choose(chosen);
        w.Step(Dt);

        Assert.Equal(Descriptions[chosen], titles.difficultyDescriptionText.text);
        // An unchanged boss index and scene show that picking a difficulty neither selects a
        // battle nor loads one.
        Assert.Equal(0, MenuWorld.Values(w).currentBossIndex);
        Assert.Equal("Untitled", w.ActiveScene.name);

        titles.LoadBossBattleWithIndex(3);
        w.Step(Dt);

        // The one number must arrive twice: as the stored boss index and as the build index of the
        // scene loaded.
        Assert.Equal(3, MenuWorld.Values(w).currentBossIndex);
        Assert.Equal(3, w.ActiveScene.buildIndex);
    }

    [Fact]
    public void The_title_shows_the_banner_and_starting_a_boss_neither_hides_it_nor_shows_an_ad()
    {
        var (w, titles, _) = Title(withAds: true);
        using var __ = w;
        w.StepSeconds(0.5f, Dt);
        Assert.NotNull(w.Ads.VisibleBanner);

        // The banner has to survive the scene change, so it is checked again half a second after
        // the load.
        titles.LoadBossBattleWithIndex(1);
        w.StepSeconds(0.5f, Dt);

        Assert.Equal(1, w.ActiveScene.buildIndex);
        Assert.NotNull(w.Ads.VisibleBanner);
        Assert.Null(w.Ads.Showing);
    }

    [Theory]
    [InlineData(nameof(TitlesGUIController.LoadLevelSimple))]
    [InlineData(nameof(TitlesGUIController.LoadLevelWithAd))]
    [InlineData(nameof(TitlesGUIController.LoadSelectedLevel))]
    public void The_older_level_loads_only_hide_the_banner(string operation)
    {
        var (w, titles, _) = Title(withAds: true);
        using var __ = w;
        w.StepSeconds(0.5f, Dt);
        var ads = AdsManager.Instance!;
        // Taken before the operation, so the later comparison counts only shows that the operation
        // itself caused.
        int interstitialShows = ads.interstitialAd!.ShowCalls;

        // The argument 2 would show up as a scene change or a boss index of 2 if the operation
        // acted on it; both are expected to keep their starting values.
        titles.sceneObject.SendMessage(operation, 2);
        w.StepSeconds(2f, Dt);   // well past the delayed "LoadNewLevel"

        Assert.Null(w.Ads.VisibleBanner);
        Assert.Equal(interstitialShows, ads.interstitialAd.ShowCalls);
        Assert.Equal("Untitled", w.ActiveScene.name);
        Assert.Equal(0, MenuWorld.Values(w).currentBossIndex);
        Assert.Empty(w.Log.Errors);
    }

    /// <summary>
    /// The operations are sent as strings, but nameof makes the compiler catch a renamed method.
    /// </summary>
    [Theory]
    [InlineData(nameof(TitlesGUIController.OpenPlaystorePage), MakerPages.Playstore)]
    [InlineData(nameof(TitlesGUIController.OpenItchIoPage), MakerPages.ItchIo)]
    [InlineData(nameof(TitlesGUIController.OpenGameJoltPage), MakerPages.GameJolt)]
    [InlineData(nameof(TitlesGUIController.OpenYoutubeChannel), MakerPages.Youtube)]
    [InlineData(nameof(TitlesGUIController.OpenInstagramPage), MakerPages.Instagram)]
    [InlineData(nameof(TitlesGUIController.OpenWebtoonPage), MakerPages.Webtoon)]
    [InlineData(nameof(TitlesGUIController.OpenKofiPage), MakerPages.Kofi)]
    [InlineData(nameof(TitlesGUIController.OpenPatreonPage), MakerPages.Patreon)]
    [InlineData(nameof(TitlesGUIController.OpenArtstationPage), MakerPages.Artstation)]
    public void Each_page_button_opens_the_address_its_setting_holds(string operation, string key)
    {
        var (w, titles, _) = Title(Pages);
        using var _ = w;
        var opened = new List<string>();
        // Takes the place of the real launcher, recording each address in order instead of opening
        // it.
        w.App.UrlLauncher = opened.Add;

        titles.sceneObject.SendMessage(operation);

        // Compared in the normalised form that Uri produces. The one-element array also fails the
        // test if the page is opened twice.
        Assert.Equal(new[] { new Uri(Pages[key]).AbsoluteUri }, opened);
    }

    [Fact]
    public void The_featured_game_button_opens_the_field_the_scene_set()
    {
        var (w, titles, _) = Title(Pages);
        using var _ = w;
        var opened = new List<string>();
        w.App.UrlLauncher = opened.Add;

        // The page settings are filled in as well, so opening one of them in place of the scene's
        // own field would be noticed.
        titles.OpenFeaturedGamePage();

        Assert.Equal(new[] { "https://other-game.example.test/" }, opened);
    }

    /// <summary>
    /// Null leaves the key out of the settings altogether. The file and javascript rows have a
    /// scheme other than http or https, and the last row has a host and path but no scheme.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("store.example.test/dev/maker")]
    public void A_missing_or_non_web_setting_opens_nothing_and_says_so(string? address)
    {
        var settings = new Dictionary<string, string>();
        if (address is not null) settings[MakerPages.Kofi] = address;
        var (w, titles, _) = Title(settings);
        using var _ = w;
        var opened = new List<string>();
        w.App.UrlLauncher = opened.Add;

        titles.OpenKofiPage();

        Assert.Empty(opened);
        // Refusing quietly is not enough: the log must carry a warning that names OpenURL.
        Assert.Contains(w.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("OpenURL"));
    }
}
