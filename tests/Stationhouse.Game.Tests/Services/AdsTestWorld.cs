/*
 * Builds a complete running ads scene that other tests drive frame by frame. The constructor tunes
 * one settings object shared by both network clients, registers the clients as services and
 * creates the profile, and only then builds the scene whose components use them. Tests advance
 * time through the step methods, then read the overlay, the wallet and the log. Disposing the
 * world also detaches the static analytics client, so nothing carries over into the next test.
 */
using Stationhouse.Game.Economy;
using Stationhouse.Game.Profile;
using Stationhouse.Game.Services;
using Stationhouse.Platform;
using Stationhouse.Platform.Services.Ads;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Game.Tests.Services;

/// <summary>
/// An engine with both simulated ad networks, a wallet over a fresh profile and the ads front with the
/// second network's components, in a device language of the test's choosing. Stepped at 0.05 s frames.
/// </summary>
internal sealed class AdsTestWorld : IDisposable
{
    public const float FrameTime = 0.05f;

    /// <summary>
    /// Passing false for a regional flag leaves that component out of the scene and its field on
    /// AdsManager null, which gives tests a world where the second network lacks that format.
    /// </summary>
    public AdsTestWorld(string language = "en", Action<AdSimulationSettings>? tune = null, Action<Scene, AdsTestWorld>? build = null,
        bool withRegionalInterstitial = true, bool withRegionalRewarded = true)
    {
        var settings = new AdSimulationSettings();
        // Tuning comes before the clients are constructed, so both receive settings that are
        // already final.
        tune?.Invoke(settings);
        Engine = new Engine(1, new MemoryKeyValueStore()) { SystemLanguage = language, PlatformName = "Test" };
        Engine.Log.AddSink(Log);
        First = new AdNetworkClient(Engine, settings);
        Regional = new RegionalAdNetworkClient(Engine, settings);
        Engine.Services.Set(First);
        Engine.Services.Set(Regional);
        PlayerData.Create(Engine);
        Engine.CreateScene("Ads", s =>
        {
            var services = s.CreateObject("Services");
            Wallet = services.AddComponent<CashManager>();
            var regional = services.CreateChild("Regional ads");
            var banner = regional.AddComponent<BannerAdsController>();
            var interstitial = withRegionalInterstitial ? regional.AddComponent<RegionalInterstitialAds>() : null;
            var rewarded = withRegionalRewarded ? regional.AddComponent<RegionalRewardedAds>() : null;
            Ads = services.AddComponent<AdsManager>(a =>
            {
                a.regionalBannerAds = banner;
                a.regionalInterstitialAds = interstitial;
                a.regionalRewardedAds = rewarded;
            });
            regional.AddComponent<RegionalAdsInitializer>(i => i.adsManager = Ads);
            // Runs last, when Wallet and Ads are already set. The constructor has not returned
            // yet, so the caller's own variable is still unassigned; that is why the world is
            // passed in as an argument.
            build?.Invoke(s, this);
        });
    }

    public Engine Engine { get; }
    public MemoryLogSink Log { get; } = new();
    public AdNetworkClient First { get; }
    public RegionalAdNetworkClient Regional { get; }
    public AdsManager Ads { get; private set; } = null!;
    public CashManager Wallet { get; private set; } = null!;
    public Scene Scene => Engine.Scene;

    /// <summary>The ad on screen, whichever network shows it.</summary>
    public AdOverlay? Overlay => First.Overlay ?? Regional.Overlay;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(FrameTime);
    }

    /// <summary>
    /// Rounds to whole frames: 10.5 s becomes 210 frames, while anything under half a frame, such
    /// as 0.02 s, becomes none.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / FrameTime));

    /// <summary>Steps until the game clock reads <paramref name="time"/> seconds.</summary>
    public void StepUntil(double time)
    {
        while (Engine.Time.TimeAsDouble < time - 1e-6) Engine.Step(FrameTime);
    }

    /// <summary>
    /// Counts exact matches of the whole message, not lines that merely contain it.
    /// </summary>
    public int LogCount(string message) => Log.Lines.Count(l => l.Message == message);

    public void Dispose()
    {
        Analytics.Attach(null);
        Engine.Dispose();
    }
}
