namespace Stationhouse.Platform.Services.Ads;

/// <summary>Told how the second network's initialisation ended.</summary>
public interface IRegionalAdsInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(RegionalAdsInitializationError error, string message);
}
