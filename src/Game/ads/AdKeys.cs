namespace Rostera.Game;

/// The app keys and ad unit ids of every edition, as the build's settings hold them. Content
/// fills one from the edition's settings (`FromSettings`); each setting is named after its field.
[Serializable]
public sealed class AdKeys
{
    public string ROSTERA_IosAppKey = "";
    public string ROSTERA_AndroidAppKey = "";
    public string ROSTERA_AndroidBannerID = "";
    public string ROSTERA_AndroidInterstitialID = "";
    public string ROSTERA_AndroidRewardedVideoID = "";
    public string TOLLAN_IosAppKey = "";
    public string TOLLAN_AndroidAppKey = "";
    public string TOLLAN_BannerID = "";
    public string TOLLAN_InterstitialID = "";
    public string TOLLAN_RewardedID = "";
    public string QUORM_IosAppKey = "";
    public string QUORM_AndroidAppKey = "";
    public string LIRRA_IosAppKey = "";
    public string LIRRA_AndroidAppKey = "";

    /// Reads the setting of each field's own name; a missing setting stays empty.
    public static AdKeys FromSettings(IReadOnlyDictionary<string, string> settings)
    {
        string Get(string key) => settings.TryGetValue(key, out var v) ? v : "";
        return new AdKeys
        {
            ROSTERA_IosAppKey = Get(nameof(ROSTERA_IosAppKey)),
            ROSTERA_AndroidAppKey = Get(nameof(ROSTERA_AndroidAppKey)),
            ROSTERA_AndroidBannerID = Get(nameof(ROSTERA_AndroidBannerID)),
            ROSTERA_AndroidInterstitialID = Get(nameof(ROSTERA_AndroidInterstitialID)),
            ROSTERA_AndroidRewardedVideoID = Get(nameof(ROSTERA_AndroidRewardedVideoID)),
            TOLLAN_IosAppKey = Get(nameof(TOLLAN_IosAppKey)),
            TOLLAN_AndroidAppKey = Get(nameof(TOLLAN_AndroidAppKey)),
            TOLLAN_BannerID = Get(nameof(TOLLAN_BannerID)),
            TOLLAN_InterstitialID = Get(nameof(TOLLAN_InterstitialID)),
            TOLLAN_RewardedID = Get(nameof(TOLLAN_RewardedID)),
            QUORM_IosAppKey = Get(nameof(QUORM_IosAppKey)),
            QUORM_AndroidAppKey = Get(nameof(QUORM_AndroidAppKey)),
            LIRRA_IosAppKey = Get(nameof(LIRRA_IosAppKey)),
            LIRRA_AndroidAppKey = Get(nameof(LIRRA_AndroidAppKey)),
        };
    }
}
