using Stationhouse.Platform;
using Stationhouse.Platform.Services.Ads;

namespace Stationhouse.Game.Services;

/// <summary>
/// The second network's rewarded video. The reward action of a show runs only when that show is
/// reported completed for this unit, and at most once: it is dropped whatever way the show ends.
/// </summary>
public sealed class RegionalRewardedAds : Component, IRegionalAdsLoadListener, IRegionalAdsShowListener
{
    public string _androidAdUnitId = AdSettings.RegionalRewardedAndroid;
    public string _iOSAdUnitId = AdSettings.RegionalRewardedIOS;
    public string _adUnitId = "";
    public Action? onUserEarnedRewardToTake;

    private RegionalAdNetworkClient? _client;

    protected override void Awake()
    {
        // The Android unit serves every platform: the iOS unit was never set up at the network.
        _adUnitId = _androidAdUnitId;
        _client = Engine.Services.Get<RegionalAdNetworkClient>();
    }

    public void LoadAd()
    {
        if (_client is not { IsInitialized: true }) return;
        Log.Info("Loading Ad: " + _adUnitId);
        _client.Load(_adUnitId, this);
    }

    public void ShowAd(Action? action)
    {
        if (_client is not { IsInitialized: true }) return;
        onUserEarnedRewardToTake = action;
        _client.Show(_adUnitId, this);
    }

    public void OnAdLoaded(string adUnitId) => Log.Info("Ad Loaded: " + adUnitId);

    public void OnAdFailedToLoad(string adUnitId, RegionalAdsLoadError error, string message)
        => Log.Warning("Error loading Ad Unit " + adUnitId + ": " + error + " - " + message);

    public void OnShowFailure(string adUnitId, RegionalAdsShowError error, string message)
    {
        onUserEarnedRewardToTake = null;
        Log.Warning("Error showing Ad Unit " + adUnitId + ": " + error + " - " + message);
    }

    public void OnShowStart(string adUnitId) { }

    public void OnShowClick(string adUnitId) { }

    public void OnShowComplete(string adUnitId, RegionalAdsShowCompletionState state)
    {
        if (adUnitId == _adUnitId && state == RegionalAdsShowCompletionState.Completed)
        {
            Log.Info("Regional rewarded ad completed.");
            var action = onUserEarnedRewardToTake;
            onUserEarnedRewardToTake = null;
            action?.Invoke();
        }
        else if (adUnitId == _adUnitId)
        {
            onUserEarnedRewardToTake = null;
        }
        LoadAd();
    }
}
