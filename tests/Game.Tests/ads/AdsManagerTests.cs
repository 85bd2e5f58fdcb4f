/*
 * Drives AdsManager through an SDK that runs on the world's clock, and checks which keys it starts
 * with, when ads load, show or fail, and what it logs. The normal order is initialisation, which
 * brings the three ad units, a load 0.05 s later, then display. NewManager returns before the
 * first step, while Ready runs the world until the ads are loaded. FailInit, FailLoad and FailShow
 * each make one stage fail; results are read from the units, w.Ads and the world's log.
 */
using Rostera.Engine;
using Rostera.Game.Tests.game;

namespace Rostera.Game.Tests.ads;

public class AdsManagerTests
{
    const float Dt = 0.01f;

    /// <summary>
    /// Within an edition the iOS and Android app keys are equal, so the checks hold whichever of
    /// the two the manager reads. The unit ids all differ, which lets a test tell the edition and
    /// the kind of ad that was picked.
    /// </summary>
    static AdKeys Keys() => new()
    {
        ROSTERA_IosAppKey = "4f2a9c1e7",
        ROSTERA_AndroidAppKey = "4f2a9c1e7",
        ROSTERA_AndroidBannerID = "r0snogvh0f5g1x5w",
        ROSTERA_AndroidInterstitialID = "r0inter3v8n1p6s2",
        ROSTERA_AndroidRewardedVideoID = "r0reward5t9w2y7u",
        TOLLAN_IosAppKey = "b83d05f6a",
        TOLLAN_AndroidAppKey = "b83d05f6a",
        TOLLAN_BannerID = "t1banner4h6j8k2l",
        TOLLAN_InterstitialID = "t1inter9c3v5b7n1",
        TOLLAN_RewardedID = "t1reward2m4q6w8e",
        QUORM_IosAppKey = "5520931",
        QUORM_AndroidAppKey = "5520931",
        LIRRA_IosAppKey = "8014467",
        LIRRA_AndroidAppKey = "8014467",
    };

    static AdsManager NewManager(World w, KORVANE edition = KORVANE.ROSTERA, string? appKey = null) =>
        w.CreateObject("AdsManager").AddComponent<AdsManager>(m =>
        {
            m.adKeys = Keys();
            m.korvaneID = edition;
            if (appKey is not null) m.APPKEY = appKey;
        });

    /// A manager whose SDK has initialised and whose units have loaded.
    static AdsManager Ready(World w)
    {
        var ads = NewManager(w);
        // Two seconds cover initialisation, the 0.05 s delay and the load. The interstitial's
        // LoadCalls is therefore already 1 when a test goes on from here.
        w.StepSeconds(2f, Dt);
        Assert.True(ads.isAdsEnabled);
        Assert.True(ads.interstitialAd!.IsAdReady());
        return ads;
    }

    /// <summary>
    /// Keeps Debug lines only, so a failure counted through LinesWith was logged at that level and
    /// not as an error. ToList makes a copy, so a list read earlier does not grow with the log.
    /// </summary>
    static List<string> Lines(World w) => w.Log.Entries.Where(e => e.Level == LogLevel.Debug).Select(e => e.Message).ToList();

    static int LinesWith(World w, string text) => Lines(w).Count(l => l.Contains(text));

    /// <summary>
    /// In these rows TOLLAN brings ids of its own; the others, and the undefined value 7, end up
    /// with ROSTERA's. For the app key, ROSTERA overwrites what the scene set while QUORM leaves
    /// it, and without a scene key QUORM ends with the same one as ROSTERA.
    /// </summary>
    [Theory]
    [InlineData(KORVANE.ROSTERA, null, "4f2a9c1e7", false)]
    [InlineData(KORVANE.QUORM, null, "4f2a9c1e7", false)]
    [InlineData(KORVANE.LIRRA, null, "4f2a9c1e7", false)]
    [InlineData(KORVANE.TOLLAN, null, "b83d05f6a", true)]
    [InlineData(KORVANE.QUORM, "99999aaaa", "99999aaaa", false)]     // keeps what the scene set
    [InlineData(KORVANE.ROSTERA, "99999aaaa", "4f2a9c1e7", false)]   // replaced by the edition's keys
    [InlineData((KORVANE)7, null, "4f2a9c1e7", false)]
    public void The_edition_chooses_the_keys_the_sdk_is_initialised_with(KORVANE edition, string? sceneAppKey, string appKey, bool tollanIds)
    {
        using var w = new World(null, 1);
        var k = Keys();
        var ids = tollanIds
            ? new[] { k.TOLLAN_BannerID, k.TOLLAN_InterstitialID, k.TOLLAN_RewardedID }
            : new[] { k.ROSTERA_AndroidBannerID, k.ROSTERA_AndroidInterstitialID, k.ROSTERA_AndroidRewardedVideoID };

        var ads = NewManager(w, edition, sceneAppKey);
        w.StepSeconds(1f, Dt);

        Assert.Equal(appKey, w.Ads.Configuration!.AppKey);
        Assert.Equal(ids, new[] { ads.bannerAd!.AdUnitId, ads.interstitialAd!.AdUnitId, ads.rewardedVideoAd!.AdUnitId });
    }

    [Fact]
    public void Keys_are_read_from_the_editions_settings_by_their_names()
    {
        var settings = new Dictionary<string, string> { ["TOLLAN_AndroidAppKey"] = "b83d05f6a", ["ROSTERA_AndroidBannerID"] = "r0snogvh0f5g1x5w" };

        // A name that the settings lack gives an empty key, not null and not an exception.
        var keys = AdKeys.FromSettings(new Edition("t", Array.Empty<SceneDefinition>(), settings).Settings);

        Assert.Equal(("b83d05f6a", "r0snogvh0f5g1x5w", ""), (keys.TOLLAN_AndroidAppKey, keys.ROSTERA_AndroidBannerID, keys.LIRRA_AndroidAppKey));
    }

    [Fact]
    public void Start_up_logs_each_step_then_the_initialisation_and_every_line_carries_one_sdk_tag()
    {
        using var w = new World(null, 1);
        var ads = NewManager(w);

        w.Step(Dt);
        // The first step writes the four start-up lines, and completion comes from the SDK later.
        // They fill indexes 0 to 3, which puts the completion event at index 4 in the later
        // readings.
        var startUp = Lines(w);
        w.StepSeconds(0.6f, Dt);

        Assert.Equal(4, startUp.Count);
        Assert.Contains("integration", startUp[0]);
        Assert.Contains(AdSdk.Version, startUp[1]);
        Assert.Contains("callbacks", startUp[2]);
        Assert.Contains("Initialising", startUp[3]);
        Assert.StartsWith("[AdSdk] Received SdkInitializationCompletedEvent", Lines(w)[4]);
        Assert.Contains("4f2a9c1e7", Lines(w)[4]);
        Assert.True(ads.isAdsEnabled);
        Assert.True(ads.AdsAreInitialized());
        Assert.All(Lines(w), l => Assert.StartsWith("[AdSdk] ", l));
        // Exactly one opening bracket per line means that the tag is not added twice and that no
        // message carries a bracket of its own.
        Assert.All(Lines(w), l => Assert.Single(l, '['));
    }

    [Fact]
    public void After_initialisation_the_ads_load_on_their_own_0_05_s_later()
    {
        using var w = new World(null, 1);
        var ads = NewManager(w);
        while (!ads.isAdsEnabled) w.Step(Dt);

        // The loop above stops on the frame of initialisation, so the delay is measured from
        // there. Four frames reach 0.04 s and six reach 0.06 s: the 0.05 s mark falls between the
        // checks, and rounding in the summed delta cannot tip either.
        w.StepSeconds(0.04f, Dt);
        Assert.Equal(0, ads.interstitialAd!.LoadCalls);   // not yet

        w.StepSeconds(0.02f, Dt);
        Assert.Equal((1, 1, 1), (ads.interstitialAd.LoadCalls, ads.rewardedVideoAd!.LoadCalls, ads.bannerAd!.LoadCalls));   // now
        w.StepSeconds(2f, Dt);
        Assert.Equal(1, ads.interstitialAd.LoadCalls);
        Assert.Equal(1, LinesWith(w, "Received InterstitialOnAdLoadedEvent"));
    }

    [Fact]
    public void A_second_manager_in_a_later_scene_destroys_its_own_object_and_the_first_keeps_its_units()
    {
        var managers = new List<AdsManager>();
        void Scene(World w) => managers.Add(NewManager(w));
        using var w = new World(new Edition("t", new[] { new SceneDefinition(0, "Title", Scene), new SceneDefinition(1, "Battle", Scene) }), 1);
        w.LoadSceneNow(0);
        w.StepSeconds(2f, Dt);
        var first = managers[0];
        var banner = first.bannerAd!;

        w.LoadScene(1);
        w.StepSeconds(2f, Dt);

        Assert.False(managers[1].IsAlive);
        Assert.Same(first, AdsManager.Instance);
        Assert.Same(banner, first.bannerAd);
        Assert.False(banner.IsDestroyed);
        Assert.False(first.interstitialAd!.IsDestroyed);
        // One set of three units: the second manager went without adding its own.
        Assert.Equal(3, w.Ads.Units.Count);
    }

    [Fact]
    public void A_loaded_interstitial_is_shown_at_once_without_loading_again()
    {
        using var w = new World(null, 1);
        var ads = Ready(w);

        ads.ShowInterstitialAd();
        w.StepSeconds(0.2f, Dt);

        Assert.Same(ads.interstitialAd, w.Ads.Showing);
        Assert.Equal(1, ads.interstitialAd!.LoadCalls);
        Assert.Equal(1, LinesWith(w, "Showing the interstitial"));
        Assert.Equal(1, LinesWith(w, "Received InterstitialOnAdDisplayedEvent"));
        // A single display puts two lines with this event in the log, so 2 does not mean two ads.
        Assert.Equal(2, LinesWith(w, "ImpressionDataReadyEvent"));
    }

    [Fact]
    public void Two_requests_before_the_interstitial_is_ready_show_it_twice_and_wait_also_while_paused()
    {
        using var w = new World(null, 1);
        var ads = NewManager(w);
        while (!ads.isAdsEnabled) w.Step(Dt);
        w.Time.timeScale = 0;   // the delayed load stands still; the waiting routines do not

        // The delayed load is still pending, so each request finds the ad not ready, asks for a
        // load itself and waits. The rewarded video's LoadCalls of 0 further down shows that the
        // delayed load really stood still.
        ads.ShowInterstitialAd();
        ads.ShowInterstitialAd();
        w.StepSeconds(0.9f, Dt);
        Assert.Equal(0, ads.interstitialAd!.ShowCalls);   // not yet: still loading
        Assert.Equal(0, ads.rewardedVideoAd!.LoadCalls);

        w.StepSeconds(0.3f, Dt);
        Assert.Equal(2, ads.interstitialAd.ShowCalls);    // now, once per request
        Assert.Equal(2, LinesWith(w, "The interstitial is not ready"));
        Assert.Equal(2, LinesWith(w, "Loading the interstitial"));
        Assert.Same(ads.interstitialAd, w.Ads.Showing);
    }

    [Fact]
    public void A_rewarded_video_request_waits_for_the_rewarded_video_even_when_the_interstitial_is_ready()
    {
        using var w = new World(null, 1);
        var ads = Ready(w);
        // Showing and closing the rewarded video once uses it up, while the interstitial from the
        // start-up load stays ready. A second request that waited for the wrong unit would then go
        // ahead at once instead of after the new load.
        ads.ShowRewardedVideoAd();
        w.StepSeconds(0.2f, Dt);
        w.Ads.Close();
        w.Step(Dt);
        Assert.False(ads.rewardedVideoAd!.IsAdReady());

        ads.ShowRewardedVideoAd();
        w.StepSeconds(0.5f, Dt);
        Assert.Null(w.Ads.Showing);                       // not yet
        Assert.Equal(0, ads.interstitialAd!.ShowCalls);

        w.StepSeconds(0.7f, Dt);
        Assert.Same(ads.rewardedVideoAd, w.Ads.Showing);  // now
        Assert.True(ads.interstitialAd.IsAdReady());
        Assert.Equal(1, LinesWith(w, "Loading the rewarded video"));
    }

    // Lines are written out once and kept: each must still name its own ad and event.
    [Fact]
    public void Each_kind_of_ad_shown_again_is_logged_under_its_own_name()
    {
        using var w = new World(null, 1);
        var ads = Ready(w);
        // The second round reuses lines kept from the first, so a line stored under the wrong ad
        // or event would show up in the counts.
        for (int round = 0; round < 2; round++)
        {
            ads.ShowInterstitialAd();
            w.StepSeconds(0.2f, Dt);
            w.Ads.Close();
            w.StepSeconds(2f, Dt);
            ads.ShowRewardedVideoAd();
            w.StepSeconds(0.2f, Dt);
            w.Ads.Close();
            w.StepSeconds(2f, Dt);
        }

        // Shown at once when loaded, else loaded and shown when ready: one line or the other per request.
        Assert.Equal(2, Lines(w).Count(l => l is "[AdSdk] Showing the interstitial" or "[AdSdk] Loading the interstitial"));
        Assert.Equal(2, Lines(w).Count(l => l is "[AdSdk] Showing the rewarded video" or "[AdSdk] Loading the rewarded video"));
        Assert.Equal(2, LinesWith(w, "Received InterstitialOnAdDisplayedEvent With AdInfo { AdUnitId = r0inter3v8n1p6s2"));
        Assert.Equal(2, LinesWith(w, "Received RewardedVideoOnAdDisplayedEvent With AdInfo { AdUnitId = r0reward5t9w2y7u"));
    }

    [Fact]
    public void A_watched_rewarded_video_is_only_logged()
    {
        using var w = new World(null, 1);
        var ads = Ready(w);

        ads.ShowRewardedVideoAd();
        // Six seconds let the video run to its end and close without a call to w.Ads.Close, so
        // both events below come from the SDK itself.
        w.StepSeconds(6f, Dt);

        Assert.Equal(1, LinesWith(w, "Received RewardedVideoOnAdRewardedEvent"));
        Assert.Equal(1, LinesWith(w, "Received RewardedVideoOnAdClosedEvent"));
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void A_failed_initialisation_is_logged_and_the_next_battles_game_manager_tries_again()
    {
        using var w = new World(null, 1);
        w.Ads.FailInit = true;
        var ads = NewManager(w);
        w.StepSeconds(1f, Dt);
        Assert.Equal(1, LinesWith(w, "Received SdkInitializationFailedEvent"));
        Assert.False(ads.isAdsEnabled);
        Assert.Null(ads.bannerAd);

        w.Ads.FailInit = false;
        // Building the battle is what sets off the retry; the test makes no call to the ads
        // manager for it.
        BattleHud.Build(w);
        w.StepSeconds(1f, Dt);

        Assert.True(ads.isAdsEnabled);
        Assert.Null(w.Ads.VisibleBanner);   // the battle hid it
    }

    [Fact]
    public void A_battle_start_with_the_ads_enabled_hides_the_banner_and_does_not_initialise_again()
    {
        using var w = new World(null, 1);
        var ads = Ready(w);
        ads.ShowBannerAd();
        w.StepSeconds(0.2f, Dt);
        Assert.Same(ads.bannerAd, w.Ads.VisibleBanner);

        BattleHud.Build(w);
        // A second is long enough for another initialisation to finish, so the count of 1 below
        // rules one out.
        w.StepSeconds(1f, Dt);

        Assert.Null(w.Ads.VisibleBanner);
        Assert.Equal(1, LinesWith(w, "Received SdkInitializationCompletedEvent"));
    }

    [Fact]
    public void A_failed_load_is_logged_and_the_waiting_request_shows_after_a_later_load()
    {
        using var w = new World(null, 1);
        w.Ads.FailLoad = true;
        var ads = NewManager(w);
        // This first failure is the start-up load. The request that follows makes a second
        // attempt, which fails too and leaves the request waiting.
        w.StepSeconds(2f, Dt);
        Assert.Equal(1, LinesWith(w, "Received InterstitialOnAdLoadFailedEvent"));

        ads.ShowInterstitialAd();
        w.StepSeconds(2f, Dt);
        Assert.Equal(2, LinesWith(w, "Received InterstitialOnAdLoadFailedEvent"));
        Assert.Null(w.Ads.Showing);

        w.Ads.FailLoad = false;
        // This call only loads: the display that follows comes from the request made earlier,
        // which is still waiting.
        ads.LoadAds();   // a screen that is left loads the ads again
        w.StepSeconds(1.2f, Dt);
        Assert.Same(ads.interstitialAd, w.Ads.Showing);
    }

    [Fact]
    public void A_failed_display_is_logged_and_nothing_is_shown()
    {
        using var w = new World(null, 1);
        var ads = Ready(w);
        // Set after Ready, so that loading succeeds and only the display fails.
        w.Ads.FailShow = true;

        ads.ShowInterstitialAd();
        w.StepSeconds(0.2f, Dt);

        Assert.Equal(1, LinesWith(w, "Received InterstitialOnAdDisplayFailedEvent"));
        Assert.Null(w.Ads.Showing);
        Assert.Empty(w.Log.Errors);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Banner_requests_made_before_the_units_exist_are_kept(bool show, bool visible)
    {
        using var w = new World(null, 1);
        var ads = NewManager(w);
        // There is no banner unit yet, so the manager has to remember the wish until
        // initialisation is done. The last call wins: show followed by hide leaves no banner.
        ads.ShowBannerAd();        // the title screen asks on its first frame
        if (!show) ads.HideBannerAd();

        w.StepSeconds(2f, Dt);

        Assert.Equal(visible, w.Ads.VisibleBanner is not null);
    }

    [Fact]
    public void Full_screen_requests_before_initialisation_show_nothing_later()
    {
        using var w = new World(null, 1);
        var ads = NewManager(w);

        // Unlike banner requests, these are dropped: three seconds go past initialisation and
        // loading, and still nothing is shown.
        ads.ShowInterstitialAd();
        ads.ShowRewardedVideoAd();
        ads.LoadAds();
        w.StepSeconds(3f, Dt);

        Assert.Null(w.Ads.Showing);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void Deactivation_destroys_the_banner_and_the_interstitial_but_not_the_rewarded_video()
    {
        using var w = new World(null, 1);
        var ads = Ready(w);

        ads.sceneObject.SetActive(false);

        // No step lies between switching off and this check, so the units are destroyed within
        // SetActive itself. The fields still hold them afterwards.
        Assert.Equal((true, true, false), (ads.bannerAd!.IsDestroyed, ads.interstitialAd!.IsDestroyed, ads.rewardedVideoAd!.IsDestroyed));
    }
}
