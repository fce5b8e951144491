namespace Stationhouse.Platform.Services.Ads;

/// <summary>A full-screen ad of the first network shown for a few seconds, closable at any time.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdNetworkClient client, AdScheduler scheduler, string adUnitId) : base(client, scheduler, adUnitId) { }

    public override AdFormat Format => AdFormat.Interstitial;
}
