using System.Globalization;

namespace Rostera.Engine;

public enum AdFormat { Banner, Interstitial, Rewarded }

public enum BannerPosition { Top, Bottom }

/// What the SDK hands to the initialisation-completed callback.
public sealed record AdSdkConfiguration(string AppKey, string? UserId, string SdkVersion, bool TestMode);

/// Why an initialisation, a load or a show failed.
public sealed record AdError(int Code, string Message)
{
    public const int InitFailed = 100;
    public const int InvalidAppKey = 101;
    public const int NotInitialized = 200;
    public const int NoFill = 204;
    public const int InvalidAdUnit = 205;
    public const int ShowFailed = 300;
    public const int NotReady = 301;
    public const int AlreadyShowing = 302;
}

/// Describes the ad a callback is about.
public sealed record AdInfo(string AdUnitId, AdFormat Format, string NetworkName, double Revenue);

/// What a rewarded video grants when it has been watched to the end.
public sealed record AdReward(string Label, int Amount);

/// Revenue data of one impression.
public sealed record ImpressionData(string AdUnitId, AdFormat Format, string NetworkName, double Revenue)
{
    /// The whole record as one JSON object, as a reporting backend would want it.
    public string AllData => string.Create(CultureInfo.InvariantCulture,
        $"{{\"adUnitId\":\"{AdUnitId}\",\"adFormat\":\"{Format}\",\"networkName\":\"{NetworkName}\",\"revenue\":{Revenue}}}");
}

/// How a banner sits on the screen.
public sealed record BannerConfig(BannerPosition Position, int Width, int Height)
{
    public static readonly BannerConfig Default = new(BannerPosition.Bottom, 320, 50);
}
