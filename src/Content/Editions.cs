namespace Rostera.Content;

/// Every edition's build list, settings and ad keys.
public static class Editions
{
    public static readonly string[] Names = { "rostera" };

    public static Edition Get(string name) => name switch
    {
        "rostera" => Rostera(),
        _ => throw new ArgumentException($"Unknown edition '{name}'. Known: {string.Join(", ", Names)}."),
    };

    /// The multi-boss edition. A boss battle's build index is its boss index; index 4 holds no
    /// battle, since a game manager does not survive that scene's load. Until the title screen
    /// exists, build index 0 is the training arena.
    static Edition Rostera() => new("rostera", new[]
    {
        new SceneDefinition(0, "TrainingArena", TrainingArena.Build),
        new SceneDefinition(1, "HazardGallery", HazardGallery.Build),
        new SceneDefinition(4, Battle.BattleRig.GameOverScene, Placeholders.GameOver),
        new SceneDefinition(8, Battle.BattleRig.CreditsScene, Placeholders.Credits),
    }, Settings);

    /// Ad keys of every edition (values of the SDK's forms, ours), maker pages and the featured game.
    static readonly Dictionary<string, string> Settings = new()
    {
        ["ROSTERA_IosAppKey"] = "ros7a3c1e09",
        ["ROSTERA_AndroidAppKey"] = "ros84f2b6d1",
        ["ROSTERA_AndroidBannerID"] = "ros-banner-5e21",
        ["ROSTERA_AndroidInterstitialID"] = "ros-inter-8c07",
        ["ROSTERA_AndroidRewardedVideoID"] = "ros-reward-1d94",
        ["TOLLAN_IosAppKey"] = "tol3b9e2a77",
        ["TOLLAN_AndroidAppKey"] = "tol61c0f4e3",
        ["TOLLAN_BannerID"] = "tol-banner-77a0",
        ["TOLLAN_InterstitialID"] = "tol-inter-2b6e",
        ["TOLLAN_RewardedID"] = "tol-reward-90c3",
        ["QUORM_IosAppKey"] = "quo5d8a1c20",
        ["QUORM_AndroidAppKey"] = "quo2e7b9f46",
        ["LIRRA_IosAppKey"] = "lir9c4d3b18",
        ["LIRRA_AndroidAppKey"] = "lir0a6e5c72",
    };
}
