namespace Rostera.Engine;

/// Our stand-in ad SDK: no network, answers after simulated latencies. Every callback runs on
/// the main thread inside `Update` (unscaled time, so ads work while the game is paused). It
/// writes nothing to the log; failures reach the host through the failure callbacks.
public sealed partial class AdSdk
{
    public const string Version = "1.0.0";
    public const string NetworkName = "Rostera Test Network";

    enum Kind { Init, Load, BannerDisplay, FullScreenShow, FullScreenClose }

    readonly struct Pending
    {
        public readonly double due;
        public readonly long seq;
        public readonly Kind kind;
        public readonly AdUnit? unit;
        public readonly AdError? error;
        public readonly bool clicked;

        public Pending(double due, long seq, Kind kind, AdUnit? unit, AdError? error, bool clicked = false)
        {
            this.due = due; this.seq = seq; this.kind = kind; this.unit = unit; this.error = error; this.clicked = clicked;
        }
    }

    readonly World world;
    readonly List<Pending> pending = new();
    readonly List<AdUnit> units = new();
    long nextSeq;
    double clock;
    double showingSince;
    bool initInFlight;
    string? initAppKey, initUserId;

    internal AdSdk(World world) => this.world = world;

    // Simulated latencies in unscaled seconds.
    public float InitLatency = 0.5f;
    public float LoadLatency = 1f;
    public float ShowLatency = 0.1f;
    /// How long an interstitial or rewarded video stays up before closing itself.
    public float FullScreenSeconds = 5f;

    // Failure switches, read when a request is made.
    public bool FailInit;
    public bool FailLoad;
    public bool FailShow;

    public bool IsInitialized { get; private set; }
    public AdSdkConfiguration? Configuration { get; private set; }
    public IReadOnlyList<AdUnit> Units => units;

    /// The interstitial or rewarded video on screen, or null.
    public FullScreenAd? Showing { get; private set; }

    /// Seconds until the full-screen ad on screen closes itself (0 with none), for the overlay's countdown.
    public float ShowingSecondsLeft => Showing is null ? 0 : (float)Math.Max(0, FullScreenSeconds - (clock - showingSince));

    /// The banner on screen, or null (the first visible one, should there be several).
    public BannerAd? VisibleBanner
    {
        get
        {
            for (int i = 0; i < units.Count; i++)
                if (units[i] is BannerAd { IsVisible: true } b) return b;
            return null;
        }
    }

    /// The engine the SDK reports running in.
    public string EngineVersion => "Rostera host engine " + Version;

    public event Action<AdSdkConfiguration>? OnSdkInitializationCompleted;
    public event Action<AdError>? OnSdkInitializationFailed;
    public event Action<ImpressionData>? OnImpressionDataReady;

    /// Checks that the SDK is wired into the host. Ours has no adapters that could be missing.
    public bool ValidateIntegration() => true;

    /// Starts initialisation; a second call while one is on its way is ignored.
    public void Init(string appKey, string? userId = null)
    {
        if (initInFlight) return;
        initInFlight = true;
        initAppKey = appKey;
        initUserId = userId;
        AdError? error = null;
        if (string.IsNullOrEmpty(appKey)) error = new AdError(AdError.InvalidAppKey, "The app key is empty.");
        else if (FailInit) error = new AdError(AdError.InitFailed, "Initialisation failed (simulated).");
        Enqueue(InitLatency, Kind.Init, null, error);
    }

    public BannerAd CreateBanner(string adUnitId, BannerConfig? config = null) => Add(new BannerAd(this, adUnitId, config ?? BannerConfig.Default));
    public InterstitialAd CreateInterstitial(string adUnitId) => Add(new InterstitialAd(this, adUnitId));
    public RewardedAd CreateRewarded(string adUnitId) => Add(new RewardedAd(this, adUnitId));

    T Add<T>(T unit) where T : AdUnit
    {
        units.Add(unit);
        return unit;
    }

    /// A tap on the full-screen card: the ad reports the click and closes, without a reward.
    public void Click()
    {
        if (Showing is { } ad) Enqueue(0, Kind.FullScreenClose, ad, null, clicked: true);
    }

    /// The card's close button: the ad closes, without a reward.
    public void Close()
    {
        if (Showing is { } ad) Enqueue(0, Kind.FullScreenClose, ad, null);
    }

    /// A tap on the visible banner: clicked, expanded, left the application, collapsed.
    public void ClickBanner()
    {
        if (VisibleBanner is { } b) Enqueue(0, Kind.BannerDisplay, b, null, clicked: true);
    }

    internal void RequestLoad(AdUnit unit)
    {
        AdError? error = null;
        if (!IsInitialized) error = new AdError(AdError.NotInitialized, "The SDK is not initialised.");
        else if (string.IsNullOrEmpty(unit.AdUnitId)) error = new AdError(AdError.InvalidAdUnit, "The ad unit id is empty.");
        else if (FailLoad) error = new AdError(AdError.NoFill, "No ad to show (simulated).");
        Enqueue(LoadLatency, Kind.Load, unit, error);
    }

    internal void RequestBannerDisplay(BannerAd banner)
    {
        if (banner.displayPending) return;
        banner.displayPending = true;
        Enqueue(ShowLatency, Kind.BannerDisplay, banner, FailShow ? new AdError(AdError.ShowFailed, "The banner could not be shown (simulated).") : null);
    }

    internal void RequestFullScreenShow(FullScreenAd ad) =>
        Enqueue(ShowLatency, Kind.FullScreenShow, ad, FailShow ? new AdError(AdError.ShowFailed, "The ad could not be shown (simulated).") : null);

    internal void Forget(AdUnit unit)
    {
        units.Remove(unit);
        if (Showing == unit) Showing = null;
        if (unit is BannerAd b) b.IsVisible = false;
    }

    void Enqueue(float latency, Kind kind, AdUnit? unit, AdError? error, bool clicked = false)
    {
        var p = new Pending(clock + Math.Max(0f, latency), nextSeq++, kind, unit, error, clicked);
        // Keep the list ordered by due time, then by request order.
        int i = pending.Count;
        while (i > 0 && pending[i - 1].due > p.due) i--;
        pending.Insert(i, p);
    }

    /// Advances the SDK's clock and delivers what is due. Called once per frame by the world.
    internal void Update(float unscaledDelta)
    {
        clock += unscaledDelta;
        if (Showing is { } ad && clock - showingSince >= FullScreenSeconds - 1e-6)
        {
            Showing = null;
            ad.Finished(watchedToEnd: true);
        }
        // Callbacks may ask for more; those wait for a later frame even with no latency.
        long limit = nextSeq;
        for (int i = 0; i < pending.Count;)
        {
            var p = pending[i];
            if (p.due > clock + 1e-9) break;
            if (p.seq >= limit) { i++; continue; }
            pending.RemoveAt(i);
            Deliver(p);
        }
    }

    void Deliver(in Pending p)
    {
        if (p.unit is { IsDestroyed: true }) return;
        switch (p.kind)
        {
            case Kind.Init:
                initInFlight = false;
                if (p.error is { } initError)
                {
                    OnSdkInitializationFailed?.Invoke(initError);
                    return;
                }
                IsInitialized = true;
                Configuration = new AdSdkConfiguration(initAppKey!, initUserId, Version, TestMode: true);
                OnSdkInitializationCompleted?.Invoke(Configuration);
                break;
            case Kind.Load:
                if (p.error is { } loadError) p.unit!.LoadFailed(loadError);
                else p.unit!.LoadSucceeded();
                break;
            case Kind.BannerDisplay:
                DeliverBanner((BannerAd)p.unit!, p);
                break;
            case Kind.FullScreenShow:
                DeliverShow((FullScreenAd)p.unit!, p.error);
                break;
            case Kind.FullScreenClose:
                var ad = (FullScreenAd)p.unit!;
                if (Showing != ad) return;
                Showing = null;
                if (p.clicked) ad.RaiseClicked();
                ad.Finished(watchedToEnd: false);
                break;
        }
    }

    void DeliverBanner(BannerAd banner, in Pending p)
    {
        if (p.clicked)
        {
            if (!banner.IsVisible) return;
            banner.Tapped();
            return;
        }
        banner.displayPending = false;
        if (!banner.IsShown || !banner.IsLoaded || banner.IsVisible) return;
        if (p.error is { } error)
        {
            banner.RaiseDisplayFailed(error);
            return;
        }
        banner.IsVisible = true;
        banner.RaiseDisplayed();
        RaiseImpression(banner);
    }

    void DeliverShow(FullScreenAd ad, AdError? error)
    {
        error ??= !ad.IsLoaded ? new AdError(AdError.NotReady, "No ad is loaded.")
            : Showing is not null ? new AdError(AdError.AlreadyShowing, "Another ad is on screen.")
            : null;
        if (error is not null)
        {
            ad.RaiseDisplayFailed(error);
            return;
        }
        ad.IsLoaded = false;
        Showing = ad;
        showingSince = clock;
        ad.RaiseDisplayed();
        RaiseImpression(ad);
    }

    void RaiseImpression(AdUnit unit) =>
        OnImpressionDataReady?.Invoke(new ImpressionData(unit.AdUnitId, unit.Format, NetworkName, unit.Info.Revenue));
}
