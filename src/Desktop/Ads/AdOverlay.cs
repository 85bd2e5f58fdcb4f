namespace Rostera.Desktop.Ads;

/// What part of the ad overlays a screen point falls on.
public enum AdHit { None, Banner, Card, Close, Backdrop }

/// Where the ad SDK's ads sit on the screen and what a press on them does. The window draws
/// them over everything and offers each press here before the game sees it: a press that an ad
/// takes never reaches the world's UI, the touchpad or the knife. Points are window pixels with
/// y down from the top-left, as the window reports them.
public static class AdOverlay
{
    public const float ReferenceWidth = 1280, ReferenceHeight = 720;
    /// A banner's size is in density-independent units; on the reference screen one unit is this many pixels.
    public const float BannerUnit = 1.25f;

    /// Pixels per reference pixel, fitting the reference screen inside the window.
    public static float Scale(int screenWidth, int screenHeight) =>
        MathF.Max(0.1f, MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight));

    /// The banner's strip, centred at the top or bottom edge.
    public static ScreenRect BannerRect(BannerAd banner, int screenWidth, int screenHeight)
    {
        float unit = BannerUnit * Scale(screenWidth, screenHeight);
        float w = MathF.Min(banner.Config.Width * unit, screenWidth), h = banner.Config.Height * unit;
        float y = banner.Position == BannerPosition.Top ? 0 : screenHeight - h;
        return new ScreenRect((screenWidth - w) / 2, y, w, h);
    }

    /// The full-screen ad's card, in the middle of a dimmed screen.
    public static ScreenRect CardRect(int screenWidth, int screenHeight)
    {
        float s = Scale(screenWidth, screenHeight);
        float w = MathF.Min(760 * s, screenWidth * 0.9f), h = MathF.Min(500 * s, screenHeight * 0.9f);
        return new ScreenRect((screenWidth - w) / 2, (screenHeight - h) / 2, w, h);
    }

    /// The card's close button, in its top-right corner; large enough for a thumb.
    public static ScreenRect CloseRect(int screenWidth, int screenHeight)
    {
        var card = CardRect(screenWidth, screenHeight);
        float side = 56 * Scale(screenWidth, screenHeight), margin = 12 * Scale(screenWidth, screenHeight);
        return new ScreenRect(card.x + card.width - side - margin, card.y + margin, side, side);
    }

    /// A full-screen ad covers everything, so nothing under it is hit while it shows.
    public static AdHit HitTest(AdSdk ads, Vector2 point, int screenWidth, int screenHeight)
    {
        if (ads.Showing is not null)
        {
            if (CloseRect(screenWidth, screenHeight).Contains(point)) return AdHit.Close;
            return CardRect(screenWidth, screenHeight).Contains(point) ? AdHit.Card : AdHit.Backdrop;
        }
        if (ads.VisibleBanner is { } banner && BannerRect(banner, screenWidth, screenHeight).Contains(point)) return AdHit.Banner;
        return AdHit.None;
    }

    /// Offers a press to the ads; true when an ad took it and the game must not see it.
    public static bool Press(AdSdk ads, Vector2 point, int screenWidth, int screenHeight)
    {
        switch (HitTest(ads, point, screenWidth, screenHeight))
        {
            case AdHit.Close: ads.Close(); return true;
            case AdHit.Card: ads.Click(); return true;
            case AdHit.Backdrop: return true;
            case AdHit.Banner: ads.ClickBanner(); return true;
            default: return false;
        }
    }
}
