/*
 * Checks where the desktop ad overlay places banners, cards and close buttons, and what a press on
 * them does to the world's ads. Sdk prepares a world with a visible banner and a loaded
 * interstitial, and Show puts a full-screen ad up. Tests take a point from AdOverlay's own
 * rectangles, pass it to HitTest or Press, and step the world before reading callbacks or Showing.
 * The last test reaches an ad through play, by walking the player onto a pad.
 */
using System.Numerics;
using Rostera.Content;
using Rostera.Desktop.Ads;
using Rostera.Engine;

namespace Rostera.Content.Tests.Desktop;

public class AdOverlayTests
{
    const float Dt = 1f / 60;
    /// <summary>
    /// Window size in pixels with y growing downwards: a top banner has y = 0 and a bottom one ends
    /// at H.
    /// </summary>
    const int W = 1280, H = 720;

    static Vector2 Centre(ScreenRect r) => new(r.x + r.width / 2, r.y + r.height / 2);

    /// An initialised SDK with a banner on screen and an interstitial loaded, not yet shown.
    static (World w, BannerAd banner, InterstitialAd inter) Sdk(BannerPosition position = BannerPosition.Bottom)
    {
        // No edition is needed, since only the world's ads are used. Time is stepped after Init
        // and again after the loads, and the two asserts below stop a test here if the ads aren't
        // ready.
        var w = new World(null, 1);
        w.Ads.Init("key");
        w.StepSeconds(1);
        var banner = w.Ads.CreateBanner("banner", new BannerConfig(position, 320, 50));
        var inter = w.Ads.CreateInterstitial("inter");
        banner.LoadAd();
        inter.LoadAd();
        banner.ShowAd();
        w.StepSeconds(1.5f);
        Assert.Same(banner, w.Ads.VisibleBanner);
        Assert.True(inter.IsAdReady());
        return (w, banner, inter);
    }

    /// <summary>
    /// Needs an ad that has finished loading; the assert makes sure that later presses meet a card
    /// that is really up.
    /// </summary>
    static void Show(World w, FullScreenAd ad)
    {
        ad.ShowAd();
        w.StepSeconds(0.2f);
        Assert.Same(ad, w.Ads.Showing);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1440)]
    [InlineData(720, 1280)]
    public void The_banner_hugs_its_edge_and_the_close_button_sits_inside_the_card_on_any_window(int w, int h)
    {
        var (world, banner, _) = Sdk();
        // A deconstructed tuple can't be declared with using, so this second name disposes of the
        // world when the test ends.
        using var _w = world;
        var strip = AdOverlay.BannerRect(banner, w, h);
        var card = AdOverlay.CardRect(w, h);
        var close = AdOverlay.CloseRect(w, h);

        Assert.Equal(h, strip.y + strip.height, 2);
        Assert.Equal(w / 2f, Centre(strip).X, 2);
        Assert.True(strip.width <= w && card.x >= 0 && card.y >= 0 && card.x + card.width <= w && card.y + card.height <= h);
        // Two opposite corners inside the card put the whole close button inside it, as both are
        // upright rectangles.
        Assert.True(card.Contains(new Vector2(close.x, close.y)) && card.Contains(new Vector2(close.x + close.width, close.y + close.height)));
        Assert.True(close.width >= 40 * AdOverlay.Scale(w, h), "the close button is big enough to hit");
    }

    [Fact]
    public void A_top_banner_is_hit_at_the_top_and_nothing_is_hit_elsewhere_without_a_card()
    {
        var (w, banner, _) = Sdk(BannerPosition.Top);
        using var _w = w;
        var strip = AdOverlay.BannerRect(banner, W, H);

        Assert.Equal(0, strip.y);
        Assert.Equal(AdHit.Banner, AdOverlay.HitTest(w.Ads, Centre(strip), W, H));
        // Ten pixels above the lower edge is where a bottom banner would lie; with the banner at
        // the top, nothing may be hit there.
        Assert.Equal(AdHit.None, AdOverlay.HitTest(w.Ads, new Vector2(W / 2f, H - 10), W, H));
        Assert.Equal(AdHit.None, AdOverlay.HitTest(w.Ads, new Vector2(strip.x - 5, strip.y + 5), W, H));
    }

    [Fact]
    public void A_press_on_the_banner_clicks_it_and_a_press_beside_it_is_left_to_the_game()
    {
        var (w, banner, _) = Sdk();
        using var _w = w;
        int clicks = 0;
        banner.OnAdClicked += _ => clicks++;
        var strip = AdOverlay.BannerRect(banner, W, H);

        // False hands the press on to the game. The points lie 20 pixels left of the strip and 2
        // pixels above it, so a hit area larger than the picture would fail.
        Assert.False(AdOverlay.Press(w.Ads, new Vector2(strip.x - 20, strip.y + 10), W, H));
        Assert.False(AdOverlay.Press(w.Ads, new Vector2(W / 2f, strip.y - 2), W, H));
        w.Step(Dt);
        Assert.Equal(0, clicks);

        Assert.True(AdOverlay.Press(w.Ads, Centre(strip), W, H));
        w.Step(Dt);
        Assert.Equal(1, clicks);
        // A click leaves the banner on screen, unlike a click on an interstitial's card, which
        // closes it.
        Assert.Same(banner, w.Ads.VisibleBanner);
    }

    [Theory]
    [InlineData(AdHit.Close, false)]
    [InlineData(AdHit.Card, true)]
    public void A_press_on_a_shown_interstitial_closes_it_and_only_the_card_counts_as_a_click(AdHit where, bool clicked)
    {
        var (w, banner, inter) = Sdk();
        using var _w = w;
        int clicks = 0, closes = 0;
        inter.OnAdClicked += _ => clicks++;
        inter.OnAdClosed += _ => closes++;
        Show(w, inter);
        // Sixty pixels below the card's centre keeps clear of the close button; the HitTest below
        // confirms which area the point is in.
        var point = where == AdHit.Close ? Centre(AdOverlay.CloseRect(W, H)) : Centre(AdOverlay.CardRect(W, H)) + new Vector2(0, 60);

        Assert.Equal(where, AdOverlay.HitTest(w.Ads, point, W, H));
        // The card covers the banner and everything else: nothing under it is reachable.
        Assert.Equal(AdHit.Backdrop, AdOverlay.HitTest(w.Ads, Centre(AdOverlay.BannerRect(banner, W, H)), W, H));
        Assert.True(AdOverlay.Press(w.Ads, point, W, H));
        w.Step(Dt);

        Assert.Null(w.Ads.Showing);
        // Both presses close the ad exactly once. The card press raises a click as well, the close
        // button none.
        Assert.Equal(1, closes);
        Assert.Equal(clicked ? 1 : 0, clicks);
    }

    [Fact]
    public void A_press_on_the_dimmed_backdrop_is_swallowed_and_leaves_the_card_up()
    {
        var (w, _, inter) = Sdk();
        using var _w = w;
        Show(w, inter);

        // The corner lies outside the card, yet Press returns true, so the game underneath never
        // gets this press.
        Assert.True(AdOverlay.Press(w.Ads, new Vector2(5, 5), W, H));
        w.Step(Dt);
        Assert.Same(inter, w.Ads.Showing);
    }

    [Fact]
    public void Stepping_on_the_bed_s_ad_break_pad_shows_an_interstitial_that_its_close_button_closes()
    {
        using var w = new World(Editions.Get("rostera"), seed: 2);
        w.LoadSceneNow(TrainingArena.SceneName);
        var pad = w.FindByName("InterstitialPad")!.transform.position;
        var player = w.FindWithTag("Player")!;

        // Along x on the start row, then north to the pad: a clear lane.
        foreach (var (key, done) in new (Key, Func<bool>)[]
                 {
                     (Key.A, () => player.transform.position.X <= pad.X + 0.1f),
                     (Key.W, () => player.transform.position.Z >= pad.Z - 0.1f),
                 })
        {
            // Each leg has at most 300 frames, five seconds, to get there. The key is released
            // before the next leg so that the two directions don't mix; a blocked player shows up
            // as a missing ad below.
            w.Input.Device.Press(key);
            for (int i = 0; i < 300 && !done(); i++) w.Step(Dt);
            w.Input.Device.Release(key);
        }
        for (int i = 0; i < 300 && w.Ads.Showing is null; i++) w.Step(Dt);
        Assert.NotNull(w.Ads.Showing);
        Assert.Equal(AdFormat.Interstitial, w.Ads.Showing!.Format);

        // The arena world's own screen size is used, as the close button's place depends on it.
        int width = w.App.screenWidth, height = w.App.screenHeight;
        Assert.True(AdOverlay.Press(w.Ads, Centre(AdOverlay.CloseRect(width, height)), width, height));
        w.Step(Dt);
        Assert.Null(w.Ads.Showing);
    }
}
