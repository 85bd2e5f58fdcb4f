namespace Rostera.Engine;

/// One ad unit of the SDK. Every callback arrives in `AdSdk.Update`, on the main thread.
public abstract class AdUnit
{
    internal readonly AdSdk sdk;

    internal AdUnit(AdSdk sdk, string adUnitId, AdFormat format, double revenue)
    {
        this.sdk = sdk;
        AdUnitId = adUnitId;
        Format = format;
        Info = new AdInfo(adUnitId, format, AdSdk.NetworkName, revenue);
    }

    public string AdUnitId { get; }
    public AdFormat Format { get; }
    public AdInfo Info { get; }

    /// An ad has arrived and waits to be shown (full-screen units lose it when it is shown).
    public bool IsLoaded { get; internal set; }
    public bool IsLoading { get; internal set; }
    public bool IsDestroyed { get; private set; }
    public int LoadCalls { get; private set; }
    public int ShowCalls { get; private protected set; }

    public event Action<AdInfo>? OnAdLoaded;
    public event Action<AdError>? OnAdLoadFailed;
    public event Action<AdInfo>? OnAdDisplayed;
    public event Action<AdInfo, AdError>? OnAdDisplayFailed;
    public event Action<AdInfo>? OnAdClicked;

    /// Asks the network for an ad; ignored while one is loading or already loaded.
    public void LoadAd()
    {
        if (IsDestroyed) return;
        LoadCalls++;
        if (IsLoading || IsLoaded) return;
        IsLoading = true;
        sdk.RequestLoad(this);
    }

    /// Frees the unit: it leaves the screen at once, and pending callbacks of it are dropped.
    public void DestroyAd()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsLoaded = false;
        IsLoading = false;
        sdk.Forget(this);
    }

    internal virtual void LoadSucceeded()
    {
        IsLoading = false;
        IsLoaded = true;
        OnAdLoaded?.Invoke(Info);
    }

    internal void LoadFailed(AdError error)
    {
        IsLoading = false;
        OnAdLoadFailed?.Invoke(error);
    }

    internal void RaiseDisplayed() => OnAdDisplayed?.Invoke(Info);
    internal void RaiseDisplayFailed(AdError error) => OnAdDisplayFailed?.Invoke(Info, error);
    internal void RaiseClicked() => OnAdClicked?.Invoke(Info);
}

/// A strip at the top or bottom of the screen, visible while it is loaded and shown.
public sealed class BannerAd : AdUnit
{
    internal BannerAd(AdSdk sdk, string adUnitId, BannerConfig config) : base(sdk, adUnitId, AdFormat.Banner, 0.0005)
        => Config = config;

    public BannerConfig Config { get; }
    public BannerPosition Position => Config.Position;

    /// Asked to be on screen (it appears once loaded).
    public bool IsShown { get; private set; }
    /// On screen now.
    public bool IsVisible { get; internal set; }
    internal bool displayPending;

    public event Action<AdInfo>? OnAdCollapsed;
    public event Action<AdInfo>? OnAdLeftApplication;
    public event Action<AdInfo>? OnAdExpanded;

    public void ShowAd()
    {
        if (IsDestroyed) return;
        ShowCalls++;
        IsShown = true;
        if (IsLoaded && !IsVisible) sdk.RequestBannerDisplay(this);
    }

    /// Takes the banner off the screen at once; it stays loaded.
    public void HideAd()
    {
        if (IsDestroyed) return;
        IsShown = false;
        IsVisible = false;
    }

    internal override void LoadSucceeded()
    {
        base.LoadSucceeded();
        if (IsShown && !IsVisible && !IsDestroyed) sdk.RequestBannerDisplay(this);
    }

    /// A tap opens the advertiser's page over the game and comes back from it.
    internal void Tapped()
    {
        RaiseClicked();
        OnAdExpanded?.Invoke(Info);
        OnAdLeftApplication?.Invoke(Info);
        OnAdCollapsed?.Invoke(Info);
    }
}

/// A card over the whole screen; it closes itself after `AdSdk.FullScreenSeconds` or on a click.
public abstract class FullScreenAd : AdUnit
{
    private protected FullScreenAd(AdSdk sdk, string adUnitId, AdFormat format, double revenue) : base(sdk, adUnitId, format, revenue) { }

    public event Action<AdInfo>? OnAdClosed;
    public event Action<AdInfo>? OnAdInfoChanged;

    /// Loaded and not yet shown: a show now would display it.
    public bool IsAdReady() => IsLoaded && !IsDestroyed;

    public bool IsShowing => sdk.Showing == this;

    /// Shows the loaded ad; with none loaded, or another ad on screen, the display fails.
    public void ShowAd()
    {
        if (IsDestroyed) return;
        ShowCalls++;
        sdk.RequestFullScreenShow(this);
    }

    bool hadAd;

    /// A later ad replaces the one shown before, so its info changes.
    internal override void LoadSucceeded()
    {
        base.LoadSucceeded();
        if (hadAd) OnAdInfoChanged?.Invoke(Info);
        hadAd = true;
    }

    internal virtual void Finished(bool watchedToEnd) => OnAdClosed?.Invoke(Info);
}

public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdSdk sdk, string adUnitId) : base(sdk, adUnitId, AdFormat.Interstitial, 0.004) { }
}

/// A video that grants its reward when it has played to the end; closing it early forfeits it.
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdSdk sdk, string adUnitId) : base(sdk, adUnitId, AdFormat.Rewarded, 0.01) { }

    public AdReward Reward { get; } = new("coins", 1);

    public event Action<AdInfo, AdReward>? OnAdRewarded;

    internal override void Finished(bool watchedToEnd)
    {
        if (watchedToEnd) OnAdRewarded?.Invoke(Info, Reward);
        base.Finished(watchedToEnd);
    }
}
