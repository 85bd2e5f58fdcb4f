namespace Rostera.Content.Behaviours;

public enum AdKind { Banner, Interstitial, Rewarded }

/// A pad that asks the ads manager for an ad when the player steps on it, so the ad overlays
/// can be checked in play. The banner pad switches the banner on and off.
public sealed class AdKiosk : Component
{
    public AdKind kind;

    [RuntimeState] bool bannerShown;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || AdsManager.Instance is not { } ads) return;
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
