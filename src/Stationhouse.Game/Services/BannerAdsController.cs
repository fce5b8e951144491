using Stationhouse.Platform;

namespace Stationhouse.Game.Services;

/// <summary>The second network's banner: it is never loaded or shown, so players of that network see no banner.</summary>
public sealed class BannerAdsController : Component
{
    public string _androidAdUnitId = AdSettings.RegionalBannerAndroid;
    public string _iOSAdUnitId = AdSettings.RegionalBannerIOS;
    public string _adUnitId = "";

    protected override void Start() => _adUnitId = _androidAdUnitId;

    public void LoadBanner() { }

    public void ShowBannerAd() { }

    public void HideBannerAd() { }

    public void OnBannerError(string message) => Log.Info("Banner Error: " + message);
}
