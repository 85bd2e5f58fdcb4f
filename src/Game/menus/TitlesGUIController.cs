namespace Rostera.Game;

/// The title screen of the multi-boss edition: the difficulty description, the boss buttons
/// and the links to the maker's pages.
public class TitlesGUIController : Component
{
    const float LoadNewLevelDelay = 1f;

    public SceneObject startScreen = null!;
    public SceneObject levelSelectScreen = null!;
    public Text difficultyDescriptionText = null!;
    public string[] difficultyDescriptionStringValues = Array.Empty<string>();
    public Dropdown difficultyDropdown = null!;
    public Text levelTitleText = null!;
    public Image levelThumbnailImage = null!;
    public Text levelDescriptionText = null!;
    public PersistenValues_SO PVSO = null!;
    public SelectedLevelFields[] LevelSelectGroups = Array.Empty<SelectedLevelFields>();
    /// Scenes fill it from the edition's setting `MakerPages.FeaturedGame`.
    public string featuredGameLink = "";

    protected override void Start()
    {
        ChangeDifficultyValue();
        AdsManager.Instance?.ShowBannerAd();
    }

    /// The chosen difficulty is kept nowhere else: it only changes the description.
    public void ChangeDifficultyValue() =>
        difficultyDescriptionText.text = difficultyDescriptionStringValues[difficultyDropdown.value];

    /// Battle scenes sit at the build index equal to their boss index.
    public void LoadBossBattleWithIndex(int selectedBossIndex)
    {
        PVSO.currentBossIndex = selectedBossIndex;
        World.LoadScene(selectedBossIndex);
    }

    public void LoadLevelSimple(int newLevelIndex) => HideBannerThenWait();

    public void LoadLevelWithAd(int newLevelIndex) => HideBannerThenWait();

    public void LoadSelectedLevel(int newLevelIndex) => HideBannerThenWait();

    void HideBannerThenWait()
    {
        AdsManager.Instance?.HideBannerAd();
        Invoke(nameof(LoadNewLevel), LoadNewLevelDelay);
    }

    public void LoadNewLevel() { }

    public void SetLevelLoadoutScreen(int selectedLevelIndex) { }

    public void OpenPlaystorePage() => OpenSetting(MakerPages.Playstore);

    public void OpenItchIoPage() => OpenSetting(MakerPages.ItchIo);

    public void OpenGameJoltPage() => OpenSetting(MakerPages.GameJolt);

    public void OpenYoutubeChannel() => OpenSetting(MakerPages.Youtube);

    public void OpenInstagramPage() => OpenSetting(MakerPages.Instagram);

    public void OpenWebtoonPage() => OpenSetting(MakerPages.Webtoon);

    public void OpenKofiPage() => OpenSetting(MakerPages.Kofi);

    public void OpenPatreonPage() => OpenSetting(MakerPages.Patreon);

    public void OpenArtstationPage() => OpenSetting(MakerPages.Artstation);

    public void OpenFeaturedGamePage() => World.App.OpenURL(featuredGameLink);

    // A missing setting opens nothing: the platform refuses an empty address and logs it.
    void OpenSetting(string key) => World.App.OpenURL(World.Edition.Setting(key));
}
