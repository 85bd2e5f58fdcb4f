using Rostera.Engine;
using Rostera.Game.Tests.game;

namespace Rostera.Game.Tests.menus;

/// Worlds for the out-of-battle screens: an edition of placeholder scenes, and the ads manager
/// as the title screen leaves it (initialised, units loaded).
static class MenuWorld
{
    public const float Dt = 1f / 60f;

    public static PersistenValues_SO Values(World w) => BattleHud.Values(w);

    /// Scenes that only mark where a load went: title at 0, battles at 1 to 3, and the named screens.
    public static Edition Edition(IReadOnlyDictionary<string, string>? settings = null, params SceneDefinition[] extra)
    {
        var list = new List<SceneDefinition>
        {
            new(0, "Title", _ => { }),
            new(1, "BossOne", _ => { }),
            new(2, "BossTwo", _ => { }),
            new(3, "BossThree", _ => { }),
        };
        list.AddRange(extra);
        return new Edition("menus-test", list, settings);
    }

    public static AdKeys Keys() => new()
    {
        ROSTERA_AndroidAppKey = "7c01d9e3a",
        ROSTERA_AndroidBannerID = "mb0banner4k7q2x9",
        ROSTERA_AndroidInterstitialID = "mb0inter8s3d6f1g",
        ROSTERA_AndroidRewardedVideoID = "mb0reward5h2j7k4",
    };

    /// An ads manager that survives loads, with its SDK initialised and every unit loaded.
    public static AdsManager ReadyAds(World w)
    {
        var ads = w.CreateObject("AdsManager").AddComponent<AdsManager>(m => m.adKeys = Keys());
        w.StepSeconds(2f, Dt);
        Assert.True(ads.isAdsEnabled);
        Assert.True(ads.interstitialAd!.IsAdReady());
        return ads;
    }

    public static void StepFrames(this World w, int frames)
    {
        for (int i = 0; i < frames; i++) w.Step(Dt);
    }
}
