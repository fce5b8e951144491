namespace Stationhouse.Platform.Services.Ads;

/// <summary>Told how a load of an ad unit of the second network ended.</summary>
public interface IRegionalAdsLoadListener
{
    void OnAdLoaded(string adUnitId);
    void OnAdFailedToLoad(string adUnitId, RegionalAdsLoadError error, string message);
}
