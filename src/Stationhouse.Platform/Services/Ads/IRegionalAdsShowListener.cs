namespace Stationhouse.Platform.Services.Ads;

/// <summary>Told what happens to an ad unit of the second network while it is shown.</summary>
public interface IRegionalAdsShowListener
{
    void OnShowStart(string adUnitId);
    void OnShowClick(string adUnitId);
    void OnShowComplete(string adUnitId, RegionalAdsShowCompletionState state);
    void OnShowFailure(string adUnitId, RegionalAdsShowError error, string message);
}
