/*
 * Picks the game id for the platform and starts the second network's client from Awake, passing
 * itself as the listener. The client reports back through OnInitializationComplete, which has
 * AdsManager load the interstitial and the rewarded ad, or through OnInitializationFailed, which
 * only logs.
 */
using Stationhouse.Platform;
using Stationhouse.Platform.Services.Ads;

namespace Stationhouse.Game.Services;

/// <summary>Starts the second ad network on devices in Russian or Belarusian; on success the front loads its ads.</summary>
public sealed class RegionalAdsInitializer : Component, IRegionalAdsInitializationListener
{
    public string _androidGameId = AdSettings.RegionalAndroidGameId;
    public string _iOSGameId = AdSettings.RegionalIOSGameId;
    public bool _testMode = AdSettings.RegionalTestMode;
    public string _gameId = "";
    public AdsManager? adsManager;

    protected override void Awake()
    {
        // AdsManager.Start makes the same test and requests nothing from the first network when it
        // holds, so both must keep using one rule. For example, "ru-RU" is cut to "ru" and goes
        // on, while a null language stops here.
        if (!AdSettings.UsesRegionalNetwork(Engine.SystemLanguage))
        {
            Log.Info("Regional ads initialization skipped: the system language is not served by the regional network.");
            return;
        }
        var client = Engine.Services.Get<RegionalAdNetworkClient>();
        if (client is null)
        {
            Log.Warning("RegionalAdsInitializer: no regional ad network client is installed; no regional ads this run.");
            return;
        }
        // Every platform name other than iOS gets the Android id.
        _gameId = AdSettings.IsIOS(Engine.PlatformName) ? _iOSGameId : _androidGameId;
        client.Initialize(_gameId, _testMode, this);
        Log.Info("Regional ads initialization started.");
    }

    public void OnInitializationComplete()
    {
        Log.Info("Regional ads initialization complete.");
        if (adsManager is null)
        {
            Log.Warning("RegionalAdsInitializer: no ads manager is set; regional ads are not loaded.");
            return;
        }
        adsManager.InitRegionalAds();
    }

    public void OnInitializationFailed(RegionalAdsInitializationError error, string message)
        => Log.Error($"Regional ads initialization failed: {error} - {message}");
}
