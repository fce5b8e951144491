using Stationhouse.Platform;
using Stationhouse.Platform.Services.Ads;
using Stationhouse.Game.Audio;

namespace Stationhouse.Game.Services;

/// <summary>
/// The ads front: shows interstitials and rewarded videos from whichever network serves this player.
/// Devices in Russian or Belarusian are served by the second network once it has initialised; every
/// other device by the first network, which also shows a banner at the bottom of the screen.
/// </summary>
public sealed class AdsManager : Component
{
    public InterstitialAd? interstitial_Ad;
    public RewardedAd? rewardedAd;
    public BannerView? bannerView;

    public string interstitial_Ad_ID = "";
    public string rewardedAd_ID = "";
    public string bannerView_ID = "";

    public BannerAdsController? regionalBannerAds;
    public RegionalInterstitialAds? regionalInterstitialAds;
    public RegionalRewardedAds? regionalRewardedAds;

    private AdNetworkClient? _client;
    private RegionalAdNetworkClient? _regional;
    private InterstitialAd? _shownInterstitial;
    private Action? _interstitialClosed;
    private Action<AdError>? _interstitialFailedToShow;
    private bool _released;

    protected override void Awake()
    {
        _client = Engine.Services.Get<AdNetworkClient>();
        _regional = Engine.Services.Get<RegionalAdNetworkClient>();
        // Made once and subscribed to every interstitial handle: a new handle a minute costs no handler.
        _interstitialClosed = ReleaseShownInterstitial;
        _interstitialFailedToShow = _ => ReleaseShownInterstitial();
    }

    protected override void Start()
    {
        if (AdSettings.UsesRegionalNetwork(Engine.SystemLanguage)) return;

        interstitial_Ad_ID = AdSettings.InterstitialAdUnitId;
        rewardedAd_ID = AdSettings.RewardedAdUnitId;
        bannerView_ID = AdSettings.BannerAdUnitId;

        if (_client is null)
        {
            Log.Warning("AdsManager: no ad network client is installed; no ads this run.");
            return;
        }
        var client = _client;
        client.Initialize(() =>
        {
            // The client outlives the scene: a front already gone asks for nothing.
            if (_released) return;
            Log.Info("Ad network initialization complete.");
            client.RunOnNextUpdate(RequestBanner);
        });
        RequestInterstitial();
        RequestRewardedVideo();
    }

    /// <summary>Loads the second network's interstitial and rewarded ad (its initializer calls this).</summary>
    public void InitRegionalAds()
    {
        regionalInterstitialAds?.LoadAd();
        regionalRewardedAds?.LoadAd();
    }

    /// <summary>Shows an interstitial if one is ready.</summary>
    public void ShowInterstitial()
    {
        if (AdOnScreen) return;
        if (_regional is { IsInitialized: true })
        {
            if (regionalInterstitialAds is not null) regionalInterstitialAds.ShowAd();
            else Analytics.Error("vesperInterstitialAdsIsNull");
            return;
        }
        if (interstitial_Ad is not { IsLoaded: true } shown) return;
        // One shown before that has not reported its end yet is off screen by now (see AdOnScreen).
        ReleaseShownInterstitial();
        // The shown handle is released when it closes (or fails to show), not by the new request:
        // releasing it now would take the ad off the screen.
        _shownInterstitial = shown;
        interstitial_Ad = null;
        shown.Show();
        RequestInterstitial();
    }

    /// <summary>Shows a rewarded video if one is ready; the action runs at most once, when the reward is earned.</summary>
    public void ShowRewardedVideo(Action? onUserEarnedReward)
    {
        if (AdOnScreen) return;
        if (onUserEarnedReward is { } grant) onUserEarnedReward = () => { Engine.Sound.Raise(Sounds.Reward); grant(); };
        if (_regional is { IsInitialized: true })
        {
            if (regionalRewardedAds is not null) regionalRewardedAds.ShowAd(onUserEarnedReward);
            else Analytics.Error("vesperRewardedAdsIsNull");
            return;
        }
        if (rewardedAd is not { IsLoaded: true } ad) return;
        ad.Show();
        // Subscribed after the reload handler, so a fresh video is already loading when the grant runs.
        bool granted = false;
        ad.EarnedReward += _ =>
        {
            if (granted) return;
            granted = true;
            onUserEarnedReward?.Invoke();
        };
    }

    /// <summary>
    /// True while either network has an ad on screen. A show asked for meanwhile would only fail and
    /// use up the loaded ad, and the second network never reloads after a failed show.
    /// </summary>
    public bool AdOnScreen => _client?.Overlay is { IsShowing: true } || _regional?.Overlay is { IsShowing: true };

    /// <summary>
    /// The network client lives as long as the process, so the handles this scene asked for are
    /// released with it: a reload would otherwise leave one more banner and two more ads behind.
    /// An interstitial on screen keeps its handle until it closes.
    /// </summary>
    protected override void OnDestroy()
    {
        _released = true;
        bannerView?.Destroy();
        bannerView = null;
        interstitial_Ad?.Destroy();
        interstitial_Ad = null;
        ReleaseShownInterstitial();
        rewardedAd?.Destroy();
        rewardedAd = null;
    }

    private void RequestBanner()
    {
        if (_client is null || _released) return;
        bannerView?.Destroy();
        bannerView = _client.CreateBanner(bannerView_ID, AdSize.Banner, AdPosition.Bottom);
        bannerView.Load(new AdRequest());
    }

    private void RequestInterstitial()
    {
        if (_client is null || _released) return;
        interstitial_Ad?.Destroy();
        var ad = _client.CreateInterstitial(interstitial_Ad_ID);
        interstitial_Ad = ad;
        ad.Closed += _interstitialClosed;
        ad.FailedToShow += _interstitialFailedToShow;
        ad.Load(new AdRequest());
    }

    /// <summary>Releases the interstitial last shown once it is off screen; one still on screen waits for its close.</summary>
    private void ReleaseShownInterstitial()
    {
        if (_shownInterstitial is not { IsShowing: false } shown) return;
        _shownInterstitial = null;
        shown.Destroy();
    }

    private void RequestRewardedVideo()
    {
        if (_client is null || _released) return;
        rewardedAd?.Destroy();
        var ad = _client.CreateRewarded(rewardedAd_ID);
        rewardedAd = ad;
        // Only the current video reloads: a replaced one that still reports its close must not
        // throw away the fresh video that replaced it.
        ad.EarnedReward += _ => { if (ReferenceEquals(rewardedAd, ad)) RequestRewardedVideo(); };
        ad.Closed += () => { if (ReferenceEquals(rewardedAd, ad)) RequestRewardedVideo(); };
        ad.FailedToShow += _ => { if (ReferenceEquals(rewardedAd, ad)) RequestRewardedVideo(); };
        ad.Load(new AdRequest());
    }
}
