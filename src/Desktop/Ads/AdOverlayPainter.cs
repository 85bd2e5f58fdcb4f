/*
 * Paints the ads for one frame with raylib, on top of whatever was drawn before. Draw picks
 * between the banner and the full-screen card, takes their rectangles from AdOverlay and passes
 * down one scale for line widths and text. AdOverlay's hit test uses the same rectangles, so what
 * is drawn and what a press lands on stay together only while both sides go on using them. The
 * sole state that changes between frames is the pair of countdown text caches.
 */
using Rostera.Desktop.Window;
using Convert = Rostera.Desktop.Window.Convert;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Rostera.Desktop.Ads;

/// Draws the visible banner and the full-screen ad over the game and its UI. The countdown
/// texts are made once per whole second, so a frame with an ad allocates nothing.
sealed class AdOverlayPainter
{
    /// <summary>
    /// The highest second with a text of its own; a longer wait reads 120 until it drops below
    /// that.
    /// </summary>
    const int MaxCountdown = 120;

    static readonly Color BannerFace = new(0.98f, 0.82f, 0.22f);
    static readonly Color BannerInk = new(0.12f, 0.1f, 0.05f);
    static readonly Color Dim = new(0, 0, 0, 0.72f);
    static readonly Color CardFace = new(0.96f, 0.96f, 0.98f);
    static readonly Color CardInk = new(0.1f, 0.1f, 0.16f);
    static readonly Color CardSoft = new(0.38f, 0.4f, 0.5f);
    static readonly Color Accent = new(0.2f, 0.45f, 0.95f);
    static readonly Color Reward = new(0.95f, 0.6f, 0.1f);
    static readonly Color CloseFace = new(0.15f, 0.15f, 0.2f);

    readonly TextPainter painter;
    /// <summary>
    /// One slot per second from 0 to 120 inclusive, hence the + 1. Slots start null and are filled
    /// by Countdown on first use.
    /// </summary>
    readonly string?[] closesIn = new string?[MaxCountdown + 1];
    readonly string?[] rewardIn = new string?[MaxCountdown + 1];

    public AdOverlayPainter(TextPainter painter) => this.painter = painter;

    /// <summary>
    /// A showing full-screen ad suppresses the banner, matching HitTest, which does not report a
    /// banner while such an ad is up.
    /// </summary>
    public void Draw(AdSdk ads, int w, int h)
    {
        float s = AdOverlay.Scale(w, h);
        if (ads.Showing is null && ads.VisibleBanner is { } banner) DrawBanner(banner, AdOverlay.BannerRect(banner, w, h), s);
        if (ads.Showing is { } ad) DrawCard(ad, ads.ShowingSecondsLeft, w, h, s);
    }

    void DrawBanner(BannerAd banner, ScreenRect r, float s)
    {
        Fill(r, BannerFace);
        DrawRectangleLinesEx(Rect(r), MathF.Max(1, 2 * s), Convert.Color(BannerInk));
        // A small "AD" tag, as every banner carries.
        float tag = r.height * 0.5f;
        // A quarter of the height above, half for the tag and a quarter below centre it: a
        // 60-pixel banner gets a 30-pixel tag, 15 from the top and 39 wide.
        var tagRect = new ScreenRect(r.x + r.height * 0.25f, r.y + r.height * 0.25f, tag * 1.3f, tag);
        Fill(tagRect, BannerInk);
        painter.DrawCentered("AD", new Vector2(tagRect.x + tagRect.width / 2, tagRect.y + tagRect.height / 2), tag * 0.7f, BannerFace);
        float x = tagRect.x + tagRect.width + r.height * 0.25f;
        painter.Draw(AdSdk.NetworkName, new Vector2(x, r.y + r.height * 0.14f), r.height * 0.36f, BannerInk);
        painter.Draw("tap to visit the advertiser", new Vector2(x, r.y + r.height * 0.55f), r.height * 0.28f, BannerInk);
    }

    void DrawCard(FullScreenAd ad, float secondsLeft, int w, int h, float s)
    {
        Fill(new ScreenRect(0, 0, w, h), Dim);
        var card = AdOverlay.CardRect(w, h);
        DrawRectangleRounded(Rect(card), 0.06f, 8, Convert.Color(CardFace));
        bool rewarded = ad.Format == AdFormat.Rewarded;
        var accent = rewarded ? Reward : Accent;
        Fill(new ScreenRect(card.x, card.y + 80 * s, card.width, 6 * s), accent);

        float left = card.x + 36 * s;
        painter.Draw("ADVERTISEMENT", new Vector2(left, card.y + 26 * s), 22 * s, CardSoft);
        painter.Draw(rewarded ? "REWARDED VIDEO" : "AD BREAK", new Vector2(left, card.y + 120 * s), 54 * s, CardInk);
        painter.Draw(AdSdk.NetworkName, new Vector2(left, card.y + 200 * s), 28 * s, CardInk);
        painter.Draw(ad.AdUnitId, new Vector2(left, card.y + 240 * s), 22 * s, CardSoft);
        painter.Draw("Tap the card to visit the advertiser.", new Vector2(left, card.y + 300 * s), 24 * s, CardInk);
        painter.Draw(Countdown(rewarded, secondsLeft), new Vector2(left, card.y + card.height - 60 * s), 26 * s, accent);

        var close = AdOverlay.CloseRect(w, h);
        var centre = new Vector2(close.x + close.width / 2, close.y + close.height / 2);
        // The circle fills the square from CloseRect: at scale 1 the side is 56, so the radius is
        // 28 and each arm of the cross reaches about 12 pixels out along both axes.
        DrawCircleV(centre, close.width / 2, Convert.Color(CloseFace));
        float arm = close.width * 0.22f, thick = MathF.Max(2, 4 * s);
        var ink = Convert.Color(CardFace);
        DrawLineEx(centre + new Vector2(-arm, -arm), centre + new Vector2(arm, arm), thick, ink);
        DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, ink);
    }

    string Countdown(bool rewarded, float secondsLeft)
    {
        // Rounding up keeps 0 for when time has run out: 4.2 seconds left shows 5. The clamp keeps
        // the index inside both caches.
        int n = Math.Clamp((int)MathF.Ceiling(secondsLeft), 0, MaxCountdown);
        var cache = rewarded ? rewardIn : closesIn;
        return cache[n] ??= rewarded ? $"Watch {n} s more for the reward, or close it and go without." : $"Closes by itself in {n} s.";
    }

    static Rl.Rectangle Rect(ScreenRect r) => new(r.x, r.y, r.width, r.height);

    static void Fill(ScreenRect r, Color c) => DrawRectangleRec(Rect(r), Convert.Color(c));
}
