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
    private readonly Dictionary<string, Unit> _units = new(StringComparer.Ordinal);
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
            if (listener is not null) FailLoadNextUpdate(adUnitId, listener);
            return;
        }
        if (!_loading.Add(adUnitId)) return;
        // One load of a unit at a time, so the unit keeps its listener until the answer.
        var unit = UnitOf(adUnitId);
        unit.LoadListener = listener;
        _scheduler.After(Settings.LoadDelay, unit.LoadAnswered);
    }

    // The answers made on the next update capture what they report, so they live apart from Load and
    // Show: a closure is made only when one is sent.
    private void FailLoadNextUpdate(string adUnitId, IRegionalAdsLoadListener listener)
        => _scheduler.NextUpdate(() => listener.OnAdFailedToLoad(adUnitId, RegionalAdsLoadError.NotInitialized, "The network is not initialised."));

    private void FailShowNextUpdate(string adUnitId, IRegionalAdsShowListener listener, RegionalAdsShowError error, string message)
        => _scheduler.NextUpdate(() => listener.OnShowFailure(adUnitId, error, message));

    private void CompleteBannerNextUpdate(string adUnitId, IRegionalAdsShowListener listener)
        => _scheduler.NextUpdate(() => listener.OnShowComplete(adUnitId, RegionalAdsShowCompletionState.Undetermined));

    private void AnswerLoad(Unit unit)
    {
        string adUnitId = unit.Id;
        var listener = unit.LoadListener;
        unit.LoadListener = null;
        _loading.Remove(adUnitId);
        if (_scheduler.Roll(Settings.FillFailureRate))
        {
            listener?.OnAdFailedToLoad(adUnitId, RegionalAdsLoadError.NoFill, "No fill.");
            return;
        }
        _loaded.Add(adUnitId);
        listener?.OnAdLoaded(adUnitId);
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
            if (listener is not null) FailShowNextUpdate(adUnitId, listener, f.Item1, f.Item2);
            return;
        }
        _loaded.Remove(adUnitId);
        var format = FormatOf(adUnitId);
        if (format == AdFormat.Banner)
        {
            // Banners of this network never cover the screen.
            if (listener is not null) CompleteBannerNextUpdate(adUnitId, listener);
            return;
        }
        float seconds = format == AdFormat.Rewarded ? Settings.RewardedSeconds : Settings.InterstitialSeconds;
        var unit = UnitOf(adUnitId);
        unit.ShowListener = listener;
        _scheduler.Overlay = unit.OverlayFor(format, seconds);
        _scheduler.InfoLine(unit.ShownLine);
        if (listener is not null)
        {
            try { listener.OnShowStart(adUnitId); }
            catch (Exception ex) { ListenerThrew("show-start listener", ex); }
        }
    }

    private void EndShow(Unit unit, AdOverlay overlay, bool watched)
    {
        if (ReferenceEquals(_scheduler.Overlay, overlay)) _scheduler.Overlay = null;
        var state = watched ? RegionalAdsShowCompletionState.Completed : RegionalAdsShowCompletionState.Skipped;
        _scheduler.InfoLine(unit.EndedLine(watched));
        if (unit.ShowListener is { } listener)
        {
            try { listener.OnShowComplete(unit.Id, state); }
            catch (Exception ex) { ListenerThrew("show-complete listener", ex); }
        }
    }

    private void ClickShow(Unit unit)
    {
        if (unit.ShowListener is not { } listener) return;
        try { listener.OnShowClick(unit.Id); }
        catch (Exception ex) { ListenerThrew("show-click listener", ex); }
    }

    private void ListenerThrew(string what, Exception ex)
        => _engine.Log.Error($"{NetworkName}: a {what} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    private Unit UnitOf(string adUnitId)
    {
        if (!_units.TryGetValue(adUnitId, out var unit)) _units[adUnitId] = unit = new Unit(this, adUnitId);
        return unit;
    }

    /// <summary>
    /// What the network keeps of one ad unit between its loads and shows: the listeners of the load
    /// and the show under way, the overlay it shows again, and its log lines, so that a unit loaded
    /// and shown again and again allocates nothing.
    /// </summary>
    private sealed class Unit
    {
        private readonly RegionalAdNetworkClient _client;
        private readonly Action<AdOverlay, bool> _finished;
        private readonly Action<AdOverlay> _clicked;
        private AdOverlay? _overlay;
        private string? _shownLine, _completedLine, _skippedLine;

        public Unit(RegionalAdNetworkClient client, string id)
        {
            _client = client;
            Id = id;
            LoadAnswered = () => client.AnswerLoad(this);
            _finished = (overlay, watched) => client.EndShow(this, overlay, watched);
            _clicked = _ => client.ClickShow(this);
        }

        public string Id { get; }
        public Action LoadAnswered { get; }
        public IRegionalAdsLoadListener? LoadListener;
        public IRegionalAdsShowListener? ShowListener;

        public AdOverlay OverlayFor(AdFormat format, float seconds)
        {
            if (_overlay is { } o && o.Format == format && o.Duration == seconds)
            {
                o.Restart();
                return o;
            }
            // The first show, or the unit plays differently now: its lines change with it.
            _shownLine = _completedLine = _skippedLine = null;
            return _overlay = new AdOverlay(NetworkName, Id, format, seconds, _finished, _clicked);
        }

        private AdFormat Format => _overlay!.Format;

        public string ShownLine => _shownLine ??= _client._scheduler.Line($"{Format} {Id} shown");

        public string EndedLine(bool watched) => watched
            ? _completedLine ??= _client._scheduler.Line($"{Format} {Id} ended: {RegionalAdsShowCompletionState.Completed}")
            : _skippedLine ??= _client._scheduler.Line($"{Format} {Id} ended: {RegionalAdsShowCompletionState.Skipped}");
    }

    /// <summary>Advances the simulation (the engine calls it every frame).</summary>
    public void Tick(float unscaledDeltaTime) => _scheduler.Tick(unscaledDeltaTime);

    public void Dispose() => _engine.RemoveFrameHook(Tick);
}
