namespace Rostera.Content.Behaviours;

public enum AdKind { Banner, Interstitial, Rewarded }

/// A pad that asks the ads manager for an ad when the player steps on it, so the ad overlays
/// can be checked in play. The banner pad switches the banner on and off. A step that comes
/// before the ads have started is kept until they have.
public sealed class AdKiosk : Component
{
    public AdKind kind;

    [RuntimeState] bool requested;
    [RuntimeState] bool bannerShown;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) requested = true;
    }

    protected override void Update()
    {
        if (!requested || AdsManager.Instance is not { isAdsEnabled: true } ads) return;
        requested = false;
        switch (kind)
        {
            case AdKind.Banner:
                if (bannerShown) ads.HideBannerAd();
                else ads.ShowBannerAd();
                bannerShown = !bannerShown;
                break;
            case AdKind.Interstitial:
                ads.ShowInterstitialAd();
                break;
            case AdKind.Rewarded:
                ads.ShowRewardedVideoAd();
                break;
        }
    }
}
