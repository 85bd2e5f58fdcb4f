namespace Rostera.Game;

/// The names of the edition settings that hold the maker's web pages and the featured game's
/// address. The addresses themselves live only in each edition's settings.
public static class MakerPages
{
    public const string Playstore = "page.playstore";
    public const string ItchIo = "page.itchio";
    public const string GameJolt = "page.gamejolt";
    public const string Youtube = "page.youtube";
    public const string Instagram = "page.instagram";
    public const string Webtoon = "page.webtoon";
    public const string Kofi = "page.kofi";
    public const string Patreon = "page.patreon";
    public const string Artstation = "page.artstation";
    /// The default of `TitlesGUIController.featuredGameLink`, which scenes fill from it.
    public const string FeaturedGame = "featuredGameLink";

    /// Every key an edition with a title screen carries.
    public static readonly string[] Keys = { Playstore, ItchIo, GameJolt, Youtube, Instagram, Webtoon, Kofi, Patreon, Artstation, FeaturedGame };
}
