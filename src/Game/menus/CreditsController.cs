namespace Rostera.Game;

/// The credits scene: an interstitial shortly after it starts, and back to the title after a
/// fixed time whatever the player does.
public class CreditsController : Component
{
    const int TitleSceneIndex = 0;
    const float EndGameDelay = 7f;
    const float ShowAdDelay = 2f;

    protected override void Start()
    {
        Invoke(nameof(EndGame), EndGameDelay);
        Invoke(nameof(ShowAd), ShowAdDelay);
    }

    // Straight to the SDK: the interstitial unit the ads manager made, if there is one.
    void ShowAd()
    {
        var units = World.Ads.Units;
        for (int i = 0; i < units.Count; i++)
        {
            if (units[i] is InterstitialAd { IsDestroyed: false } interstitial)
            {
                interstitial.ShowAd();
                return;
            }
        }
    }

    void EndGame()
    {
        AdsManager.Instance?.LoadAds();
        World.LoadScene(TitleSceneIndex);
    }
}
