/*
 * Loads and shows one interstitial unit through the second network's client, which reports back to
 * this component as its listener. AdsManager calls LoadAd once the network is up and ShowAd when
 * an interstitial is due; OnShowComplete then calls LoadAd to request the next one. Loading and
 * showing do nothing until the client is initialised.
 */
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
        Log.Info(Line(ref _loadingLine, "Loading Ad: "));
        _client.Load(_adUnitId, this);
    }

    public void ShowAd()
    {
        if (_client is not { IsInitialized: true }) return;
        Log.Info(Line(ref _showingLine, "Showing Ad: "));
        _client.Show(_adUnitId, this);
    }

    // The interstitial loads and shows once a minute: each line is made once for the unit in use.
    private (string Id, string Text) _loadingLine, _showingLine;

    /// <summary>
    /// Takes the cached pair by ref so that a rebuilt line is stored back in its field. The first
    /// call finds a null Id and builds the text, such as "Loading Ad: Interstitial_Android"; later
    /// calls return it until _adUnitId holds another string object, since references are compared,
    /// not characters.
    /// </summary>
    private string Line(ref (string Id, string Text) kept, string prefix)
    {
        if (!ReferenceEquals(kept.Id, _adUnitId)) kept = (_adUnitId, prefix + _adUnitId);
        return kept.Text;
    }

    public void OnAdLoaded(string adUnitId) { }

    public void OnAdFailedToLoad(string adUnitId, RegionalAdsLoadError error, string message)
        => Log.Warning("Error loading Ad Unit: " + adUnitId + " - " + error + " - " + message);

    public void OnShowFailure(string adUnitId, RegionalAdsShowError error, string message)
        => Log.Warning("Error showing Ad Unit " + adUnitId + ": " + error + " - " + message);

    public void OnShowStart(string adUnitId) { }

    public void OnShowClick(string adUnitId) { }

    /// <summary>
    /// The state is not read: no reward hangs on an interstitial, so any reported completion
    /// requests the next one.
    /// </summary>
    public void OnShowComplete(string adUnitId, RegionalAdsShowCompletionState state) => LoadAd();
}
