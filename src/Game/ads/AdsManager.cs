/*
 * Runs one edition's adverts from key choice to display, starting in `Awake`, which claims the
 * shared instance and settles the app key and unit ids. `Start` subscribes to the SDK's outcome
 * events and then initialises it; only the completion event creates the three ad units, after
 * which a delayed `LoadAds` fetches them. The public show and hide methods may be called at any
 * time: a banner request is remembered until the unit exists, while a full-screen request made
 * that early is logged and dropped. Log lines pass through small caches keyed by their parts.
 */
using System.Collections;
using System.Globalization;

namespace Rostera.Game;

/// The edition the application is built as.
public enum KORVANE
{
    /// <summary>
    /// Zero, so a `KORVANE` that is never assigned means this edition.
    /// </summary>
    ROSTERA = 0,
    QUORM = 1,
    TOLLAN = 2,
    LIRRA = 3,
}

/// The one advertising component: survives scene loads, initialises the ad SDK with the
/// edition's keys, creates the banner, interstitial and rewarded units, and shows them on request.
/// SDK callbacks are only logged; no reward is granted here.
public class AdsManager : Component
{
    const string Tag = "[AdSdk]";

    static readonly Slot<AdsManager> slot = new();
    public static AdsManager? Instance { get => slot.Value; set => slot.Value = value; }

    /// Every edition's keys and ids, from the build's settings.
    public AdKeys adKeys = new();

    // Left unset, each takes the ROSTERA value.
    public string? APPKEY;
    public string? BANNERID;
    public string? INTERSTITIALID;
    public string? REWARDEDVIDEOID;
    public KORVANE korvaneID = KORVANE.ROSTERA;
    /// <summary>
    /// The three units stay null until the SDK reports completion and `EnableAds` creates them, so
    /// code that uses them has to allow for null.
    /// </summary>
    public BannerAd? bannerAd;
    public InterstitialAd? interstitialAd;
    public RewardedAd? rewardedVideoAd;
    /// <summary>
    /// Turns true once the completion handler has created the units; a failed initialisation leaves
    /// it as it was.
    /// </summary>
    public bool isAdsEnabled = false;

    // Show and hide can come before the banner exists (the title screen asks on its first frame).
    bool bannerWanted;

    AdSdk Sdk => World.Ads;

    /// <summary>
    /// Has to run before `Start`, because `InitializeAds` passes `APPKEY` on without a null check.
    /// </summary>
    protected override void Awake()
    {
        // `??=` fills only null fields, so a value assigned beforehand, even an empty string, gets
        // past these four lines; the switch below may still replace it.
        APPKEY ??= adKeys.ROSTERA_AndroidAppKey;
        BANNERID ??= adKeys.ROSTERA_AndroidBannerID;
        INTERSTITIALID ??= adKeys.ROSTERA_AndroidInterstitialID;
        REWARDEDVIDEOID ??= adKeys.ROSTERA_AndroidRewardedVideoID;

        // The first instance takes the slot and keeps its object across scene loads; one that
        // wakes while the slot is taken has its own scene object destroyed, so the first stays in
        // charge.
        if (Instance is null)
        {
            Instance = this;
            World.DontDestroyOnLoad(sceneObject);
        }
        else World.Destroy(sceneObject);

        switch (korvaneID)
        {
            // Replaces all four values, whatever was set beforehand.
            case KORVANE.TOLLAN:
                APPKEY = adKeys.TOLLAN_AndroidAppKey;
                BANNERID = adKeys.TOLLAN_BannerID;
                INTERSTITIALID = adKeys.TOLLAN_InterstitialID;
                REWARDEDVIDEOID = adKeys.TOLLAN_RewardedID;
                break;
            // These editions keep what the `??=` lines left. With only `BANNERID` assigned
            // beforehand, that id stays and the other three values are the ROSTERA ones.
            case KORVANE.QUORM:
            case KORVANE.LIRRA:
                break;
            // Covers ROSTERA and any number outside the enum, and overwrites values assigned
            // beforehand, unlike the case above.
            default:
                APPKEY = adKeys.ROSTERA_AndroidAppKey;
                BANNERID = adKeys.ROSTERA_AndroidBannerID;
                INTERSTITIALID = adKeys.ROSTERA_AndroidInterstitialID;
                REWARDEDVIDEOID = adKeys.ROSTERA_AndroidRewardedVideoID;
                break;
        }
    }

    protected override void Start()
    {
        Log("Checking the SDK integration");
        Sdk.ValidateIntegration();
        Log("Engine version: " + Sdk.EngineVersion);
        Log("Registering the initialisation callbacks");
        // Both outcomes are subscribed before `InitializeAds`, so a result raised during the
        // `Init` call itself is still received.
        Sdk.OnSdkInitializationCompleted += SdkInitializationCompletedEvent;
        Sdk.OnSdkInitializationFailed += SdkInitializationFailedEvent;
        Log("Initialising the SDK");
        InitializeAds();
    }

    protected override void OnDisable()
    {
        // The units may not exist yet if the component is disabled before initialisation
        // completes, hence the null checks.
        bannerAd?.DestroyAd();
        interstitialAd?.DestroyAd();
    }

    public void InitializeAds() => Sdk.Init(APPKEY!, null);

    public bool AdsAreInitialized() => isAdsEnabled;

    /// <summary>
    /// Does nothing for a unit that has not been created, so a call before initialisation completes
    /// is harmless but loads nothing and is not remembered.
    /// </summary>
    public void LoadAds()
    {
        interstitialAd?.LoadAd();
        rewardedVideoAd?.LoadAd();
        bannerAd?.LoadAd();
    }

    public void ShowBannerAd()
    {
        // Recorded even when the banner exists; `EnableAds` reads it once, on creating the banner.
        // Show followed by hide before that point leaves it false, and the banner is not shown.
        bannerWanted = true;
        bannerAd?.ShowAd();
    }

    public void HideBannerAd()
    {
        bannerWanted = false;
        bannerAd?.HideAd();
    }

    public void ShowInterstitialAd() => ShowFullScreen(interstitialAd, "interstitial");

    public void ShowRewardedVideoAd() => ShowFullScreen(rewardedVideoAd, "rewarded video");

    // Both full-screen kinds show at once when ready; otherwise each call loads and waits on its own.
    void ShowFullScreen(FullScreenAd? ad, string kind)
    {
        if (ad is null)
        {
            Log(KindLine(NotInitialisedLine, kind));
            return;
        }
        if (ad.IsAdReady())
        {
            Log(KindLine(ShowingLine, kind));
            ad.ShowAd();
            return;
        }
        Log(KindLine(NotReadyLine, kind));
        // The load is requested before the wait begins, since the routine only watches for
        // readiness and never asks for a load itself.
        ad.LoadAd();
        StartRoutine(ShowWhenReady(ad, KindLine(LoadingLine, kind)));
    }

    // No time limit: a failed load leaves it waiting for the next load to succeed.
    IEnumerator ShowWhenReady(FullScreenAd ad, string loadingLine)
    {
        Log(loadingLine);
        // The condition is tested on the `ad` passed in, so the routine waits for and shows that
        // same object even if the manager's field changes meanwhile.
        yield return new WaitUntil(ad.IsAdReady);
        ad.ShowAd();
    }

    /// <summary>
    /// Runs from the completion handler. Each unit gets its handlers straight after creation,
    /// before it is shown or loaded, so its early events reach the log too.
    /// </summary>
    void EnableAds()
    {
        Sdk.OnImpressionDataReady += ImpressionDataReadyEvent;

        bannerAd = Sdk.CreateBanner(BANNERID!);
        bannerAd.OnAdLoaded += BannerOnAdLoadedEvent;
        bannerAd.OnAdLoadFailed += BannerOnAdLoadFailedEvent;
        bannerAd.OnAdDisplayed += BannerOnAdDisplayedEvent;
        bannerAd.OnAdDisplayFailed += BannerOnAdDisplayFailedEvent;
        bannerAd.OnAdClicked += BannerOnAdClickedEvent;
        bannerAd.OnAdCollapsed += BannerOnAdCollapsedEvent;
        bannerAd.OnAdLeftApplication += BannerOnAdLeftApplicationEvent;
        bannerAd.OnAdExpanded += BannerOnAdExpandedEvent;
        // Honours a `ShowBannerAd` call that came before the banner existed.
        if (bannerWanted) bannerAd.ShowAd();

        interstitialAd = Sdk.CreateInterstitial(INTERSTITIALID!);
        interstitialAd.OnAdLoaded += InterstitialOnAdLoadedEvent;
        interstitialAd.OnAdLoadFailed += InterstitialOnAdLoadFailedEvent;
        interstitialAd.OnAdDisplayed += InterstitialOnAdDisplayedEvent;
        interstitialAd.OnAdDisplayFailed += InterstitialOnAdDisplayFailedEvent;
        interstitialAd.OnAdClicked += InterstitialOnAdClickedEvent;
        interstitialAd.OnAdClosed += InterstitialOnAdClosedEvent;
        interstitialAd.OnAdInfoChanged += InterstitialOnAdInfoChangedEvent;

        rewardedVideoAd = Sdk.CreateRewarded(REWARDEDVIDEOID!);
        rewardedVideoAd.OnAdLoaded += RewardedVideoOnLoadedEvent;
        rewardedVideoAd.OnAdLoadFailed += RewardedVideoOnAdLoadFailedEvent;
        rewardedVideoAd.OnAdDisplayed += RewardedVideoOnAdDisplayedEvent;
        rewardedVideoAd.OnAdDisplayFailed += RewardedVideoOnAdDisplayedFailedEvent;
        rewardedVideoAd.OnAdRewarded += RewardedVideoOnAdRewardedEvent;
        rewardedVideoAd.OnAdClicked += RewardedVideoOnAdClickedEvent;
        rewardedVideoAd.OnAdClosed += RewardedVideoOnAdClosedEvent;
        rewardedVideoAd.OnAdInfoChanged += RewardedVideoOnAdInfoChangedEvent;

        // `LoadAds` is found by name, so `nameof` keeps the string in step with a rename. The
        // delay puts loading after this method has finished wiring the units.
        Invoke(nameof(LoadAds), 0.05f);
    }

    void Log(string line) => World.Log.Debug(Kept(line, null, null));

    /// <summary>
    /// The event name is the handler's own, taken with `nameof`, so renaming a handler changes the
    /// logged text.
    /// </summary>
    void Received(string eventName, object value) => World.Log.Debug(Kept(eventName, value, null));

    void Received(string eventName, object first, object second) => World.Log.Debug(Kept(eventName, first, second));

    // Ads come and go the same way on every visit of a menu: each line is written out once.
    // The values are immutable records, so equal ones read the same.
    readonly Dictionary<(string, object?, object?), string> keptLines = new();
    /// <summary>
    /// Holds at most eight entries: four line formats times the two kinds `ShowFullScreen` is
    /// given.
    /// </summary>
    readonly Dictionary<(string, string), string> kindLines = new();

    const string NotInitialisedLine = "The ads are not initialised; no {0} to show", ShowingLine = "Showing the {0}",
        NotReadyLine = "The {0} is not ready", LoadingLine = "Loading the {0}";

    string Kept(string what, object? first, object? second)
    {
        // The key compares the values with their own equality, so an equal `AdInfo` in a new
        // object finds the line already written.
        if (keptLines.TryGetValue((what, first, second), out var line)) return line;
        // Bounds the cache, since event values can vary without end. The 257th distinct line
        // empties it and is then stored alone.
        if (keptLines.Count >= 256) keptLines.Clear();
        // The nulls choose the form: a plain message gives "[AdSdk] Loading the interstitial", one
        // value adds "Received … With …", and two values add "And …" as well.
        line = first is null ? Tag + " " + what
            : second is null ? $"{Tag} Received {what} With {first}"
            : $"{Tag} Received {what} With {first} And {second}";
        return keptLines[(what, first, second)] = line;
    }

    string KindLine(string format, string kind)
    {
        if (kindLines.TryGetValue((format, kind), out var line)) return line;
        return kindLines[(format, kind)] = string.Format(CultureInfo.InvariantCulture, format, kind);
    }

    void SdkInitializationCompletedEvent(AdSdkConfiguration config)
    {
        Received(nameof(SdkInitializationCompletedEvent), config);
        // The units are created before the flag is set, so `AdsAreInitialized` does not answer
        // true while they are still missing.
        EnableAds();
        isAdsEnabled = true;
    }

    void SdkInitializationFailedEvent(AdError error) => Received(nameof(SdkInitializationFailedEvent), error);

    void ImpressionDataReadyEvent(ImpressionData impressionData)
    {
        Received(nameof(ImpressionDataReadyEvent), impressionData);
        // Written straight to the log, outside the cache, so the full data text is not kept in
        // memory as a line.
        World.Log.Debug($"{Tag} Received {nameof(ImpressionDataReadyEvent)} All Data {impressionData.AllData}");
    }

    void BannerOnAdLoadedEvent(AdInfo adInfo) => Received(nameof(BannerOnAdLoadedEvent), adInfo);
    void BannerOnAdLoadFailedEvent(AdError error) => Received(nameof(BannerOnAdLoadFailedEvent), error);
    void BannerOnAdClickedEvent(AdInfo adInfo) => Received(nameof(BannerOnAdClickedEvent), adInfo);
    void BannerOnAdDisplayedEvent(AdInfo adInfo) => Received(nameof(BannerOnAdDisplayedEvent), adInfo);
    /// <summary>
    /// A failed display carries both the ad and the error, so it takes the two-value form of
    /// `Received`.
    /// </summary>
    void BannerOnAdDisplayFailedEvent(AdInfo adInfo, AdError error) => Received(nameof(BannerOnAdDisplayFailedEvent), adInfo, error);
    void BannerOnAdCollapsedEvent(AdInfo adInfo) => Received(nameof(BannerOnAdCollapsedEvent), adInfo);
    void BannerOnAdLeftApplicationEvent(AdInfo adInfo) => Received(nameof(BannerOnAdLeftApplicationEvent), adInfo);
    void BannerOnAdExpandedEvent(AdInfo adInfo) => Received(nameof(BannerOnAdExpandedEvent), adInfo);

    void InterstitialOnAdLoadedEvent(AdInfo adInfo) => Received(nameof(InterstitialOnAdLoadedEvent), adInfo);
    void InterstitialOnAdLoadFailedEvent(AdError error) => Received(nameof(InterstitialOnAdLoadFailedEvent), error);
    void InterstitialOnAdDisplayedEvent(AdInfo adInfo) => Received(nameof(InterstitialOnAdDisplayedEvent), adInfo);
    void InterstitialOnAdDisplayFailedEvent(AdInfo adInfo, AdError error) => Received(nameof(InterstitialOnAdDisplayFailedEvent), adInfo, error);
    void InterstitialOnAdClickedEvent(AdInfo adInfo) => Received(nameof(InterstitialOnAdClickedEvent), adInfo);
    void InterstitialOnAdClosedEvent(AdInfo adInfo) => Received(nameof(InterstitialOnAdClosedEvent), adInfo);
    void InterstitialOnAdInfoChangedEvent(AdInfo adInfo) => Received(nameof(InterstitialOnAdInfoChangedEvent), adInfo);

    /// <summary>
    /// Logged under this method's name, although the SDK event it is attached to is `OnAdLoaded`.
    /// </summary>
    void RewardedVideoOnLoadedEvent(AdInfo adInfo) => Received(nameof(RewardedVideoOnLoadedEvent), adInfo);
    void RewardedVideoOnAdLoadFailedEvent(AdError error) => Received(nameof(RewardedVideoOnAdLoadFailedEvent), error);
    void RewardedVideoOnAdDisplayedEvent(AdInfo adInfo) => Received(nameof(RewardedVideoOnAdDisplayedEvent), adInfo);
    void RewardedVideoOnAdDisplayedFailedEvent(AdInfo adInfo, AdError error) => Received(nameof(RewardedVideoOnAdDisplayedFailedEvent), adInfo, error);
    void RewardedVideoOnAdRewardedEvent(AdInfo adInfo, AdReward reward) => Received(nameof(RewardedVideoOnAdRewardedEvent), adInfo, reward);
    void RewardedVideoOnAdClickedEvent(AdInfo adInfo) => Received(nameof(RewardedVideoOnAdClickedEvent), adInfo);
    void RewardedVideoOnAdClosedEvent(AdInfo adInfo) => Received(nameof(RewardedVideoOnAdClosedEvent), adInfo);
    void RewardedVideoOnAdInfoChangedEvent(AdInfo adInfo) => Received(nameof(RewardedVideoOnAdInfoChangedEvent), adInfo);
}
