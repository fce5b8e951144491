namespace Stationhouse.Platform.Services.Ads;

/// <summary>The kinds of advertisement.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}
