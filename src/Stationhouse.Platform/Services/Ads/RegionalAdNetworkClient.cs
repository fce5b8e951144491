namespace Stationhouse.Platform.Services.Ads;

/// <summary>
/// The second advertisement network, simulated in the process: initialise with a game id, test mode
/// and a listener; load and show ad units by id, each with its listener. A unit whose id contains
/// "Rewarded" plays as a rewarded video (it completes only when watched to the end; closing it early
/// reports skipped), "Banner" units load but show nothing, any other id plays as an interstitial.
/// Listeners are called on the game thread from the engine's frame hook.
/// </summary>
public sealed class RegionalAdNetworkClient : IDisposable
{
    internal const string NetworkName = "RegionalAds";

    private readonly Engine _engine;
    private readonly AdScheduler _scheduler;
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AdFormat> _formats = new(StringComparer.Ordinal);
    private bool _initializing;

    public RegionalAdNetworkClient(Engine engine, AdSimulationSettings? settings = null)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Settings = settings ?? new AdSimulationSettings();
        _scheduler = new AdScheduler(engine.Log, NetworkName, Settings.Seed + 1);
        engine.AddFrameHook(Tick);
    }

    public AdSimulationSettings Settings { get; }

    /// <summary>True once an initialisation has succeeded.</summary>
    public bool IsInitialized { get; private set; }

    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    /// <summary>The ad on screen, or null.</summary>
    public AdOverlay? Overlay => _scheduler.Overlay;

    /// <summary>Whether a unit has loaded and not been shown since.</summary>
    public bool IsLoaded(string adUnitId) => _loaded.Contains(adUnitId);

    /// <summary>Fixes how a unit plays, instead of guessing from its id.</summary>
    public void SetFormat(string adUnitId, AdFormat format) => _formats[adUnitId] = format;

    public AdFormat FormatOf(string adUnitId)
    {
        if (_formats.TryGetValue(adUnitId, out var f)) return f;
        if (adUnitId.Contains("Rewarded", StringComparison.OrdinalIgnoreCase)) return AdFormat.Rewarded;
        if (adUnitId.Contains("Banner", StringComparison.OrdinalIgnoreCase)) return AdFormat.Banner;
        return AdFormat.Interstitial;
    }

    public void Initialize(string gameId, bool testMode, IRegionalAdsInitializationListener? listener)
    {
        if (IsInitialized)
        {
            if (listener is not null) _scheduler.NextUpdate(listener.OnInitializationComplete);
            return;
        }
        if (_initializing) return;
        if (string.IsNullOrWhiteSpace(gameId))
        {
            if (listener is not null)
                _scheduler.NextUpdate(() => listener.OnInitializationFailed(RegionalAdsInitializationError.InvalidArgument, "The game id is empty."));
            return;
        }
        _initializing = true;
        GameId = gameId;
        TestMode = testMode;
        _scheduler.After(Settings.InitializeDelay, () =>
        {
            _initializing = false;
            if (Settings.FailInitialization)
            {
                _scheduler.Info($"initialisation of game {gameId} failed");
                if (listener is not null) listener.OnInitializationFailed(RegionalAdsInitializationError.InternalError, "The ad service could not be reached.");
                return;
            }
            IsInitialized = true;
            _scheduler.Info($"initialised game {gameId}{(testMode ? " in test mode" : "")}");
            listener?.OnInitializationComplete();
        });
    }

    public void Load(string adUnitId, IRegionalAdsLoadListener? listener)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        if (!IsInitialized)
        {
            if (listener is not null)
                _scheduler.NextUpdate(() => listener.OnAdFailedToLoad(adUnitId, RegionalAdsLoadError.NotInitialized, "The network is not initialised."));
            return;
        }
        if (!_loading.Add(adUnitId)) return;
        _scheduler.After(Settings.LoadDelay, () =>
        {
            _loading.Remove(adUnitId);
            if (_scheduler.Roll(Settings.FillFailureRate))
            {
                listener?.OnAdFailedToLoad(adUnitId, RegionalAdsLoadError.NoFill, "No fill.");
                return;
            }
            _loaded.Add(adUnitId);
            listener?.OnAdLoaded(adUnitId);
        });
    }

    public void Show(string adUnitId, IRegionalAdsShowListener? listener)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        (RegionalAdsShowError, string)? failure = null;
        if (!IsInitialized) failure = (RegionalAdsShowError.NotInitialized, "The network is not initialised.");
        else if (!_loaded.Contains(adUnitId)) failure = (RegionalAdsShowError.NotReady, $"Placement {adUnitId} is not ready.");
        else if (_scheduler.Overlay is { IsShowing: true }) failure = (RegionalAdsShowError.AlreadyShowing, "Another ad is being shown.");
        else if (_scheduler.Roll(Settings.ShowFailureRate)) failure = (RegionalAdsShowError.InternalError, "The video player failed.");
        if (failure is { } f)
        {
            _loaded.Remove(adUnitId);
            if (listener is not null) _scheduler.NextUpdate(() => listener.OnShowFailure(adUnitId, f.Item1, f.Item2));
            return;
        }
        _loaded.Remove(adUnitId);
        var format = FormatOf(adUnitId);
        if (format == AdFormat.Banner)
        {
            // Banners of this network never cover the screen.
            if (listener is not null) _scheduler.NextUpdate(() => listener.OnShowComplete(adUnitId, RegionalAdsShowCompletionState.Undetermined));
            return;
        }
        float seconds = format == AdFormat.Rewarded ? Settings.RewardedSeconds : Settings.InterstitialSeconds;
        _scheduler.Overlay = new AdOverlay(NetworkName, adUnitId, format, seconds,
            (overlay, watched) =>
            {
                if (ReferenceEquals(_scheduler.Overlay, overlay)) _scheduler.Overlay = null;
                var state = watched ? RegionalAdsShowCompletionState.Completed : RegionalAdsShowCompletionState.Skipped;
                _scheduler.Info($"{format} {adUnitId} ended: {state}");
                if (listener is not null) _scheduler.Guard(() => listener.OnShowComplete(adUnitId, state), "show-complete listener");
            },
            _ =>
            {
                if (listener is not null) _scheduler.Guard(() => listener.OnShowClick(adUnitId), "show-click listener");
            });
        _scheduler.Info($"{format} {adUnitId} shown");
        if (listener is not null) _scheduler.Guard(() => listener.OnShowStart(adUnitId), "show-start listener");
    }

    /// <summary>Advances the simulation (the engine calls it every frame).</summary>
    public void Tick(float unscaledDeltaTime) => _scheduler.Tick(unscaledDeltaTime);

    public void Dispose() => _engine.RemoveFrameHook(Tick);
}
