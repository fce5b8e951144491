using Stationhouse.Platform;
using Stationhouse.Platform.Services.Ads;

namespace Stationhouse.Game.Services;

/// <summary>The second network's interstitial: loaded once the network is up, reloaded after every show.</summary>
public sealed class RegionalInterstitialAds : Component, IRegionalAdsLoadListener, IRegionalAdsShowListener
{
    public string _androidAdUnitId = AdSettings.RegionalInterstitialAndroid;
    public string _iOsAdUnitId = AdSettings.RegionalInterstitialIOS;
    public string _adUnitId = "";

    private RegionalAdNetworkClient? _client;

    protected override void Awake()
    {
        _adUnitId = AdSettings.IsIOS(Engine.PlatformName) ? _iOsAdUnitId : _androidAdUnitId;
        _client = Engine.Services.Get<RegionalAdNetworkClient>();
    }

    public void LoadAd()
    {
        if (_client is not { IsInitialized: true }) return;
        Log.Info("Loading Ad: " + _adUnitId);
        _client.Load(_adUnitId, this);
    }

    public void ShowAd()
    {
        if (_client is not { IsInitialized: true }) return;
        Log.Info("Showing Ad: " + _adUnitId);
        _client.Show(_adUnitId, this);
    }

    public void OnAdLoaded(string adUnitId) { }

    public void OnAdFailedToLoad(string adUnitId, RegionalAdsLoadError error, string message)
        => Log.Warning("Error loading Ad Unit: " + adUnitId + " - " + error + " - " + message);

    public void OnShowFailure(string adUnitId, RegionalAdsShowError error, string message)
        => Log.Warning("Error showing Ad Unit " + adUnitId + ": " + error + " - " + message);

    public void OnShowStart(string adUnitId) { }

    public void OnShowClick(string adUnitId) { }

    public void OnShowComplete(string adUnitId, RegionalAdsShowCompletionState state) => LoadAd();
}
