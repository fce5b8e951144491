using Stationhouse.Platform;

namespace Stationhouse.Game.Services;

/// <summary>Asks the ads front for an interstitial 120 s after the first frame, then every 60 s while it lives.</summary>
public sealed class InterstitialManager : Component
{
    public const float FirstDelaySeconds = 120f;
    public const float RepeatSeconds = 60f;

    public AdsManager? adsManager;

    protected override void Start()
    {
        adsManager ??= FindFirstObjectOfType<AdsManager>();
        if (adsManager is null) Log.Warning($"InterstitialManager on '{GameObject.Path}': no ads manager in the scene; interstitials are only logged.");
        InvokeRepeating(ShowInterstitial, FirstDelaySeconds, RepeatSeconds);
    }

    public void ShowInterstitial()
    {
        Log.Info("ShowInterstitial invoke");
        adsManager?.ShowInterstitial();
    }
}
