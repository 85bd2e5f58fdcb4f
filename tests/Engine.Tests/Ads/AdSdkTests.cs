/*
 * Checks the simulated ad SDK that a world carries: start-up, loading, showing, clicking, closing
 * and destroying of interstitials, rewarded videos and banners. Requests do not finish at once;
 * their callbacks come while the world is stepped, after a delay, so the tests step to just before
 * and just after the moment they expect. Most of them go through NewWorld and then Initialised,
 * since a load made before start-up has completed fails. The Fail switches on the SDK force the
 * error paths.
 */
using Rostera.Engine;

namespace Rostera.Engine.Tests.Ads;

public class AdSdkTests
{
    /// <summary>
    /// Steps of 10 ms are fine enough to stop just short of a delay and just beyond it.
    /// </summary>
    const float Dt = 0.01f;

    static World NewWorld(out AdSdk sdk)
    {
        var w = new World(null, 1);
        sdk = w.Ads;
        return w;
    }

    /// <summary>
    /// Waits one step longer than the start-up delay so that rounding cannot leave it unfinished,
    /// and checks the result so that a failure shows here and not in the test proper.
    /// </summary>
    static void Initialised(World w, AdSdk sdk)
    {
        sdk.Init("0a1b2c3d4");
        w.StepSeconds(sdk.InitLatency + Dt, Dt);
        Assert.True(sdk.IsInitialized);
    }

    [Fact]
    public void Initialisation_completes_after_its_latency_with_the_app_key()
    {
        using var w = NewWorld(out var sdk);
        AdSdkConfiguration? config = null;
        sdk.OnSdkInitializationCompleted += c => config = c;

        sdk.Init("0a1b2c3d4");
        sdk.Init("0a1b2c3d4");   // a second request on the way is ignored
        // The two waits put completion between 0.49 and 0.51 s after the first request.
        w.StepSeconds(0.49f, Dt);
        Assert.Null(config);                        // not yet
        w.StepSeconds(0.02f, Dt);
        Assert.Equal("0a1b2c3d4", config!.AppKey);  // now
        Assert.Null(config.UserId);
        Assert.True(sdk.IsInitialized);
    }

    /// <summary>
    /// The second case uses a valid key, so its error can come only from the switch.
    /// </summary>
    [Theory]
    [InlineData("", false, AdError.InvalidAppKey)]
    [InlineData("0a1b2c3d4", true, AdError.InitFailed)]
    public void Initialisation_fails_on_an_empty_key_or_when_switched_to_fail(string appKey, bool failInit, int code)
    {
        using var w = NewWorld(out var sdk);
        sdk.FailInit = failInit;
        AdError? error = null;
        bool completed = false;
        sdk.OnSdkInitializationFailed += e => error = e;
        sdk.OnSdkInitializationCompleted += _ => completed = true;

        sdk.Init(appKey);
        w.StepSeconds(1f, Dt);

        Assert.Equal(code, error!.Code);
        Assert.False(completed);
        Assert.False(sdk.IsInitialized);

        // A later attempt may succeed.
        sdk.FailInit = false;
        // A failed attempt must not block a new one, unlike an attempt that is still under way.
        sdk.Init("0a1b2c3d4");
        w.StepSeconds(1f, Dt);
        Assert.True(completed);
    }

    [Fact]
    public void A_loaded_interstitial_is_ready_after_the_load_latency_and_a_second_load_meanwhile_is_ignored()
    {
        using var w = NewWorld(out var sdk);
        Initialised(w, sdk);
        var ad = sdk.CreateInterstitial("k3v9q2m7x1p8d4s6");
        int loaded = 0;
        ad.OnAdLoaded += _ => loaded++;

        ad.LoadAd();
        ad.LoadAd();
        // The load has to finish between 0.98 and 1.01 s after the first call; the second call
        // must neither restart the wait nor raise a second callback.
        w.StepSeconds(0.98f, Dt);
        Assert.False(ad.IsAdReady());   // not yet
        w.StepSeconds(0.03f, Dt);
        Assert.True(ad.IsAdReady());    // now
        Assert.Equal(1, loaded);
        // The counter records calls made, including the ignored one.
        Assert.Equal(2, ad.LoadCalls);
    }

    [Theory]
    [InlineData(false, "", AdError.InvalidAdUnit)]
    [InlineData(false, "k3v9q2m7x1p8d4s6", AdError.NoFill)]
    [InlineData(true, "k3v9q2m7x1p8d4s6", AdError.NotInitialized)]
    public void Loads_fail_before_initialisation_on_an_empty_id_or_when_switched_to_fail(bool beforeInit, string id, int code)
    {
        using var w = NewWorld(out var sdk);
        if (!beforeInit) Initialised(w, sdk);
        // The switch is on only for the NoFill case. It stays off for the empty id and for the
        // load before start-up, so those two errors must come from the SDK's own checks.
        sdk.FailLoad = !beforeInit && id != "";
        var ad = sdk.CreateRewarded(id);
        AdError? error = null;
        ad.OnAdLoadFailed += e => error = e;

        ad.LoadAd();
        w.StepSeconds(1.1f, Dt);

        Assert.Equal(code, error!.Code);
        Assert.False(ad.IsAdReady());
        // A failed load must also clear the loading state, not just report its error.
        Assert.False(ad.IsLoading);
    }

    [Fact]
    public void A_shown_interstitial_takes_the_screen_then_closes_itself_and_is_no_longer_ready()
    {
        using var w = NewWorld(out var sdk);
        Initialised(w, sdk);
        var ad = sdk.CreateInterstitial("k3v9q2m7x1p8d4s6");
        var events = new List<string>();
        ad.OnAdDisplayed += _ => events.Add("displayed");
        ad.OnAdClosed += _ => events.Add("closed");
        sdk.OnImpressionDataReady += d => events.Add("impression " + d.AdUnitId);
        ad.LoadAd();
        w.StepSeconds(1.01f, Dt);

        ad.ShowAd();
        Assert.True(ad.IsAdReady());   // ready until it is actually displayed
        // Showing has a short delay of its own, which is over 0.11 s after the call.
        w.StepSeconds(0.11f, Dt);
        Assert.Same(ad, sdk.Showing);
        Assert.False(ad.IsAdReady());

        // Now 5.01 s after the call, with about 0.1 s left to run. The ad must then close by
        // itself before 5.21 s.
        w.StepSeconds(4.9f, Dt);
        Assert.Same(ad, sdk.Showing);   // not yet
        Assert.InRange(sdk.ShowingSecondsLeft, 0.05f, 0.15f);
        w.StepSeconds(0.2f, Dt);
        Assert.Null(sdk.Showing);       // now
        Assert.Equal(new[] { "displayed", "impression k3v9q2m7x1p8d4s6", "closed" }, events);
    }

    [Fact]
    public void A_rewarded_video_rewards_only_when_watched_to_the_end_and_a_click_closes_it_early()
    {
        using var w = NewWorld(out var sdk);
        Initialised(w, sdk);
        var ad = sdk.CreateRewarded("r8t2w6y4u1i9o3p5");
        var events = new List<string>();
        ad.OnAdRewarded += (_, r) => events.Add($"rewarded {r.Amount}");
        ad.OnAdClicked += _ => events.Add("clicked");
        ad.OnAdClosed += _ => events.Add("closed");

        ad.LoadAd();
        w.StepSeconds(1.01f, Dt);
        ad.ShowAd();
        // Long enough for the delay before display and the whole video, so the reward arrives and
        // is followed by the close.
        w.StepSeconds(5.2f, Dt);
        Assert.Equal(new[] { "rewarded 1", "closed" }, events);

        // The second round uses the same unit again, which needs a new load because the first show
        // used up the ad.
        events.Clear();
        ad.LoadAd();
        w.StepSeconds(1.01f, Dt);
        ad.ShowAd();
        w.StepSeconds(1f, Dt);
        sdk.Click();
        Assert.Same(ad, sdk.Showing);   // callbacks come in the next update
        w.Step(Dt);
        Assert.Null(sdk.Showing);
        // The click ended the video after about a second, so no reward may appear in the list.
        Assert.Equal(new[] { "clicked", "closed" }, events);
    }

    [Theory]
    [InlineData(false, false, AdError.NotReady)]       // nothing loaded
    [InlineData(true, true, AdError.ShowFailed)]       // switched to fail
    public void A_show_that_cannot_display_reports_a_display_failure(bool load, bool failShow, int code)
    {
        using var w = NewWorld(out var sdk);
        Initialised(w, sdk);
        var ad = sdk.CreateInterstitial("k3v9q2m7x1p8d4s6");
        if (load) { ad.LoadAd(); w.StepSeconds(1.01f, Dt); }
        // Set after the load, so that only the show is made to fail.
        sdk.FailShow = failShow;
        AdError? error = null;
        ad.OnAdDisplayFailed += (_, e) => error = e;

        ad.ShowAd();
        w.StepSeconds(0.2f, Dt);

        Assert.Equal(code, error!.Code);
        Assert.Null(sdk.Showing);
        // A show that fails does not use up the ad: the loaded one is still ready, and the one
        // never loaded is still not.
        Assert.Equal(load, ad.IsAdReady());
    }

    /// <summary>
    /// Both calls are made while the ad still reports ready, as readiness ends only at display. The
    /// first takes the ad, and the second finds nothing left and fails as not ready.
    /// </summary>
    [Fact]
    public void Two_shows_of_one_loaded_ad_display_it_once_and_fail_the_other()
    {
        using var w = NewWorld(out var sdk);
        Initialised(w, sdk);
        var ad = sdk.CreateInterstitial("k3v9q2m7x1p8d4s6");
        var events = new List<string>();
        ad.OnAdDisplayed += _ => events.Add("displayed");
        ad.OnAdDisplayFailed += (_, e) => events.Add("failed " + e.Code);
        ad.LoadAd();
        w.StepSeconds(1.01f, Dt);

        ad.ShowAd();
        ad.ShowAd();
        w.StepSeconds(0.2f, Dt);

        Assert.Equal(new[] { "displayed", $"failed {AdError.NotReady}" }, events);
        Assert.Equal(2, ad.ShowCalls);
    }

    [Fact]
    public void Callbacks_arrive_while_the_game_is_paused()
    {
        using var w = NewWorld(out var sdk);
        // Game time stands still at a scale of 0, so the callback can arrive only if the SDK's
        // delay ignores that scale.
        w.Time.timeScale = 0;
        bool completed = false;
        sdk.OnSdkInitializationCompleted += _ => completed = true;

        sdk.Init("0a1b2c3d4");
        w.StepSeconds(0.6f, Dt);

        Assert.True(completed);
    }

    [Fact]
    public void A_banner_shown_before_it_loaded_appears_once_loaded_and_hides_at_once()
    {
        using var w = NewWorld(out var sdk);
        Initialised(w, sdk);
        var banner = sdk.CreateBanner("b5n7m2k4j6h8g1f3");
        int displayed = 0;
        banner.OnAdDisplayed += _ => displayed++;

        // Showing comes before loading on purpose: the request must be kept and carried out once
        // the load is done, at some point between 1.05 and 1.15 s.
        banner.ShowAd();
        banner.LoadAd();
        w.StepSeconds(1.05f, Dt);
        Assert.Null(sdk.VisibleBanner);           // loaded, not yet displayed
        w.StepSeconds(0.1f, Dt);
        Assert.Same(banner, sdk.VisibleBanner);
        Assert.Equal(BannerPosition.Bottom, sdk.VisibleBanner!.Position);

        banner.HideAd();
        // No step lies between the call and this check, so hiding must take effect immediately,
        // unlike showing.
        Assert.Null(sdk.VisibleBanner);
        // The banner returns without another load, so hiding keeps what was loaded, and the
        // display callback is raised a second time.
        banner.ShowAd();
        w.StepSeconds(0.11f, Dt);
        Assert.Same(banner, sdk.VisibleBanner);
        Assert.Equal(2, displayed);
    }

    [Fact]
    public void A_tap_on_the_banner_reports_click_expand_leave_and_collapse()
    {
        using var w = NewWorld(out var sdk);
        Initialised(w, sdk);
        var banner = sdk.CreateBanner("b5n7m2k4j6h8g1f3");
        var events = new List<string>();
        banner.OnAdClicked += _ => events.Add("clicked");
        banner.OnAdExpanded += _ => events.Add("expanded");
        banner.OnAdLeftApplication += _ => events.Add("left");
        banner.OnAdCollapsed += _ => events.Add("collapsed");
        banner.LoadAd();
        banner.ShowAd();
        w.StepSeconds(1.2f, Dt);

        // One tap must raise all four callbacks, in this order, within the next step.
        sdk.ClickBanner();
        w.Step(Dt);

        Assert.Equal(new[] { "clicked", "expanded", "left", "collapsed" }, events);
    }

    [Fact]
    public void A_destroyed_unit_leaves_the_screen_drops_its_pending_callbacks_and_ignores_calls()
    {
        using var w = NewWorld(out var sdk);
        Initialised(w, sdk);
        var banner = sdk.CreateBanner("b5n7m2k4j6h8g1f3");
        var ad = sdk.CreateInterstitial("k3v9q2m7x1p8d4s6");
        int callbacks = 0;
        ad.OnAdLoaded += _ => callbacks++;
        banner.LoadAd();
        banner.ShowAd();
        w.StepSeconds(1.2f, Dt);
        // This load is still pending when the unit is destroyed, so its callback is the one that
        // must be dropped.
        ad.LoadAd();

        banner.DestroyAd();
        ad.DestroyAd();
        ad.LoadAd();
        ad.ShowAd();
        banner.ShowAd();
        // Longer than a load and a display together, so a callback that survived, or a late call
        // that was obeyed, would have shown itself by now.
        w.StepSeconds(2f, Dt);

        Assert.Null(sdk.VisibleBanner);
        Assert.Null(sdk.Showing);
        Assert.Equal(0, callbacks);
        Assert.False(ad.IsAdReady());
        Assert.DoesNotContain(ad, sdk.Units);
    }

    [Fact]
    public void A_shown_ad_that_is_destroyed_leaves_the_screen_without_closing_callbacks()
    {
        using var w = NewWorld(out var sdk);
        Initialised(w, sdk);
        var ad = sdk.CreateInterstitial("k3v9q2m7x1p8d4s6");
        int closed = 0;
        ad.OnAdClosed += _ => closed++;
        ad.LoadAd();
        w.StepSeconds(1.01f, Dt);
        ad.ShowAd();
        w.StepSeconds(0.2f, Dt);

        ad.DestroyAd();
        // Longer than the ad's full run of about 5 s, so its usual closing moment passes without a
        // callback.
        w.StepSeconds(6f, Dt);

        Assert.Null(sdk.Showing);
        Assert.Equal(0, closed);
    }

    [Fact]
    public void A_reload_after_a_show_reports_changed_ad_info()
    {
        using var w = NewWorld(out var sdk);
        Initialised(w, sdk);
        var ad = sdk.CreateInterstitial("k3v9q2m7x1p8d4s6");
        // The first load must leave this at zero, because there is no earlier ad for its details
        // to differ from.
        int changed = 0;
        ad.OnAdInfoChanged += _ => changed++;
        ad.LoadAd();
        w.StepSeconds(1.01f, Dt);
        Assert.Equal(0, changed);

        ad.ShowAd();
        w.StepSeconds(0.2f, Dt);
        // Ends the ad early, long before it would close by itself, so that the unit can be loaded
        // again.
        sdk.Close();
        ad.LoadAd();
        w.StepSeconds(1.01f, Dt);

        Assert.Equal(1, changed);
        Assert.True(ad.IsAdReady());
    }
}
