namespace Rostera.Content.Menus;

/// The settings an edition with the menu screens carries: the maker's pages, the featured
/// game's address, the edition of the ads manager and its ad keys.
public static class MenuSettings
{
    /// Which ad keys the ads manager picks (a `KORVANE` name); ROSTERA when absent.
    public const string Korvane = "korvaneID";

    /// Invented values of the right forms, for editions and tests to start from.
    public static readonly IReadOnlyDictionary<string, string> Invented = new Dictionary<string, string>
    {
        [MakerPages.Playstore] = "https://example.com/rostera-games/store",
        [MakerPages.ItchIo] = "https://example.com/rostera-games/itch",
        [MakerPages.GameJolt] = "https://example.com/rostera-games/gamejolt",
        [MakerPages.Youtube] = "https://example.com/rostera-games/videos",
        [MakerPages.Instagram] = "https://example.com/rostera-games/photos",
        [MakerPages.Webtoon] = "https://example.com/rostera-games/comic",
        [MakerPages.Kofi] = "https://example.com/rostera-games/kofi",
        [MakerPages.Patreon] = "https://example.com/rostera-games/patreon",
        [MakerPages.Artstation] = "https://example.com/rostera-games/art",
        [MakerPages.FeaturedGame] = "https://example.com/rostera-games/next-game",
        [Korvane] = nameof(KORVANE.ROSTERA),
        // App keys: 9 lowercase hex (iOS and Android alike); unit ids: 16 lowercase letters and digits.
        [nameof(AdKeys.ROSTERA_IosAppKey)] = "3e9b07c2d",
        [nameof(AdKeys.ROSTERA_AndroidAppKey)] = "3e9b07c2d",
        [nameof(AdKeys.ROSTERA_AndroidBannerID)] = "rb7k2m9x4q1w8e5t",
        [nameof(AdKeys.ROSTERA_AndroidInterstitialID)] = "ri3n6v1c8z5l2p9a",
        [nameof(AdKeys.ROSTERA_AndroidRewardedVideoID)] = "rr5d8f2g7h4j1k6s",
        [nameof(AdKeys.TOLLAN_IosAppKey)] = "a41f6e08b",
        [nameof(AdKeys.TOLLAN_AndroidAppKey)] = "a41f6e08b",
        [nameof(AdKeys.TOLLAN_BannerID)] = "tb2w9q4e7r1y6u3i",
        [nameof(AdKeys.TOLLAN_InterstitialID)] = "ti8o3p6a1s4d9f2g",
        [nameof(AdKeys.TOLLAN_RewardedID)] = "tr4h7j2k9l5z8x1c",
        // 7 decimal digits, held but never read.
        [nameof(AdKeys.QUORM_IosAppKey)] = "4081735",
        [nameof(AdKeys.QUORM_AndroidAppKey)] = "4081735",
        [nameof(AdKeys.LIRRA_IosAppKey)] = "9263014",
        [nameof(AdKeys.LIRRA_AndroidAppKey)] = "9263014",
    };

    /// The edition the ads manager is built as.
    public static KORVANE KorvaneOf(Edition edition) =>
        Enum.TryParse<KORVANE>(edition.Setting(Korvane, nameof(KORVANE.ROSTERA)), out var k) && Enum.IsDefined(k) ? k : KORVANE.ROSTERA;

    /// Page settings that are missing or are not absolute web addresses, for an edition's own check.
    public static List<string> PageProblems(IReadOnlyDictionary<string, string> settings)
    {
        var problems = new List<string>();
        foreach (var key in MakerPages.Keys)
        {
            if (!settings.TryGetValue(key, out var address)) problems.Add($"{key}: missing");
            else if (!ApplicationServices.IsWebAddress(address)) problems.Add($"{key}: '{address}' is not an absolute http or https address");
        }
        return problems;
    }
}
