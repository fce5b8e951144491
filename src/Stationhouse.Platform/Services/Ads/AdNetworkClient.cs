namespace Stationhouse.Platform.Services.Ads;

/// <summary>
/// The first advertisement network, simulated in the process with no network traffic: initialise
/// with a completion callback, run an action on the next frame's update, create interstitial,
/// rewarded and banner ads by unit id (what stays the same from one handle of a unit to the next is
/// kept per unit). Loads answer after <see cref="AdSimulationSettings.LoadDelay"/>;
/// a shown ad is a full-screen <see cref="Overlay"/> the host draws. It advances on the engine's
/// frame hook, in unscaled time.
/// </summary>
public sealed class AdNetworkClient : IDisposable
{
    internal const string NetworkName = "AdNetwork";

    private readonly Engine _engine;
    private readonly AdScheduler _scheduler;
    private readonly List<Action?> _initCallbacks = new();
    private readonly List<BannerView> _banners = new();
    private readonly Dictionary<(AdFormat, string), AdUnit> _units = new();
    private bool _initializing;

    public AdNetworkClient(Engine engine, AdSimulationSettings? settings = null)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Settings = settings ?? new AdSimulationSettings();
        _scheduler = new AdScheduler(engine.Log, NetworkName, Settings.Seed);
        engine.AddFrameHook(Tick);
    }

    public AdSimulationSettings Settings { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>The ad on screen, or null.</summary>
    public AdOverlay? Overlay => _scheduler.Overlay;

    /// <summary>The banner to draw, or null (the last one loaded that is still shown).</summary>
    public BannerView? VisibleBanner
    {
        get
        {
            for (int i = _banners.Count - 1; i >= 0; i--)
                if (_banners[i].IsShown) return _banners[i];
            return null;
        }
    }

    /// <summary>Starts the network; <paramref name="onComplete"/> runs once, when initialisation ends (at once on the next frame if it has).</summary>
    public void Initialize(Action? onComplete)
    {
        if (IsInitialized)
        {
            if (onComplete is not null) _scheduler.NextUpdate(onComplete);
            return;
        }
        _initCallbacks.Add(onComplete);
        if (_initializing) return;
        _initializing = true;
        _scheduler.After(Settings.InitializeDelay, () =>
        {
            IsInitialized = true;
            _initializing = false;
            _scheduler.Info("initialised");
            foreach (var cb in _initCallbacks)
                if (cb is not null) _scheduler.Guard(cb, "initialisation callback");
            _initCallbacks.Clear();
        });
    }

    /// <summary>Runs <paramref name="action"/> on the game thread during the next frame.</summary>
    public void RunOnNextUpdate(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _scheduler.NextUpdate(action);
    }

    /// <summary>A new interstitial handle for the ad unit (a handle is good for one show).</summary>
    public InterstitialAd CreateInterstitial(string adUnitId) => new(UnitOf(AdFormat.Interstitial, RequireId(adUnitId)));

    /// <summary>A new rewarded handle for the ad unit (a handle is good for one show).</summary>
    public RewardedAd CreateRewarded(string adUnitId) => new(UnitOf(AdFormat.Rewarded, RequireId(adUnitId)));

    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new BannerView(_scheduler, Settings, RequireId(adUnitId), size, position);
        _banners.RemoveAll(b => b.IsDestroyed);
        _banners.Add(banner);
        return banner;
    }

    /// <summary>Advances the simulation (the engine calls it every frame).</summary>
    public void Tick(float unscaledDeltaTime) => _scheduler.Tick(unscaledDeltaTime);

    public void Dispose() => _engine.RemoveFrameHook(Tick);

    private AdUnit UnitOf(AdFormat format, string adUnitId)
    {
        if (!_units.TryGetValue((format, adUnitId), out var unit)) _units[(format, adUnitId)] = unit = new AdUnit(this, _scheduler, format, adUnitId);
        return unit;
    }

    private static string RequireId(string adUnitId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(adUnitId);
        return adUnitId;
    }
}
