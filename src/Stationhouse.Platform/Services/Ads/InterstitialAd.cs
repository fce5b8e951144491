namespace Stationhouse.Platform.Services.Ads;

/// <summary>A full-screen ad of the first network shown for a few seconds, closable at any time.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdUnit unit) : base(unit) { }
}
