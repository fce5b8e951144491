namespace Stationhouse.Platform.Services.Ads;

/// <summary>
/// A handle to one interstitial or rewarded ad of the first network: load it, wait for its loaded
/// flag, show it, destroy it. A shown handle can be loaded and shown again. Its events are raised on
/// the game thread, each handler in the order it subscribed. The handle keeps its overlay, its
/// delayed answer and its log lines, so loading and showing it again allocates nothing.
/// </summary>
public abstract class FullScreenAd
{
    private readonly AdScheduler _scheduler;
    private readonly Action<int> _loadAnswered;
    private readonly Action<AdOverlay, bool> _overlayFinished;
    private int _loadGeneration;
    private AdOverlay? _overlay;
    private string? _loadedLine, _shownLine, _closedAtEndLine, _closedEarlyLine;

    internal FullScreenAd(AdNetworkClient client, AdScheduler scheduler, string adUnitId)
    {
        Client = client;
        _scheduler = scheduler;
        AdUnitId = adUnitId;
        _loadAnswered = OnLoadAnswered;
        _overlayFinished = OnOverlayFinished;
    }

    public AdNetworkClient Client { get; }

    public string AdUnitId { get; }

    public abstract AdFormat Format { get; }

    /// <summary>True once loaded and until it is shown or destroyed.</summary>
    public bool IsLoaded { get; private set; }

    public bool IsLoading { get; private set; }

    public bool IsDestroyed { get; private set; }

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action? Opened;
    public event Action? Closed;
    public event Action<AdError>? FailedToShow;

    /// <summary>Starts loading; the loaded flag becomes true when the network has an ad.</summary>
    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed || IsLoading) return;
        IsLoaded = false;
        IsLoading = true;
        _scheduler.After(Client.Settings.LoadDelay, _loadAnswered, ++_loadGeneration);
    }

    private void OnLoadAnswered(int generation)
    {
        if (IsDestroyed || generation != _loadGeneration) return;
        IsLoading = false;
        if (_scheduler.Roll(Client.Settings.FillFailureRate))
        {
            _scheduler.Info($"{Format} {AdUnitId} failed to load: no fill");
            _scheduler.Raise(FailedToLoad, "failed-to-load", new AdError(AdError.NoFill, "No fill."));
            return;
        }
        IsLoaded = true;
        _scheduler.InfoLine(_loadedLine ??= _scheduler.Line($"{Format} {AdUnitId} loaded"));
        _scheduler.Raise(Loaded, "loaded");
    }

    /// <summary>Shows the ad full screen; one that is not loaded reports a failure to show instead.</summary>
    public void Show()
    {
        if (IsDestroyed) return;
        AdError? error = null;
        if (!IsLoaded) error = new AdError(AdError.NotReady, "The ad is not ready to be shown.");
        else if (_scheduler.Overlay is { IsShowing: true }) error = new AdError(AdError.AlreadyShowing, "Another ad is being shown.");
        else if (_scheduler.Roll(Client.Settings.ShowFailureRate)) error = new AdError(AdError.InternalError, "The ad could not be presented.");
        IsLoaded = false;
        if (error is not null)
        {
            FailToShow(error);
            return;
        }
        if (_overlay is null)
        {
            float seconds = Format == AdFormat.Rewarded ? Client.Settings.RewardedSeconds : Client.Settings.InterstitialSeconds;
            _overlay = new AdOverlay(AdNetworkClient.NetworkName, AdUnitId, Format, seconds, _overlayFinished, static _ => { });
        }
        else _overlay.Restart();
        _scheduler.Overlay = _overlay;
        _scheduler.InfoLine(_shownLine ??= _scheduler.Line($"{Format} {AdUnitId} shown"));
        _scheduler.Raise(Opened, "opened");
    }

    // Apart from Show, so that the closure is made only when a show fails.
    private void FailToShow(AdError error)
    {
        _scheduler.Info($"{Format} {AdUnitId} failed to show: {error.Message}");
        _scheduler.NextUpdate(() => _scheduler.Raise(FailedToShow, "failed-to-show", error));
    }

    /// <summary>Releases the handle; a pending load is dropped and no event is raised any more.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsLoaded = false;
        IsLoading = false;
        if (_scheduler.Overlay is { } o && ReferenceEquals(_overlay, o))
        {
            o.Drop();
            _scheduler.Overlay = null;
        }
    }

    private void OnOverlayFinished(AdOverlay overlay, bool watchedToEnd)
    {
        if (ReferenceEquals(_scheduler.Overlay, overlay)) _scheduler.Overlay = null;
        if (IsDestroyed) return;
        if (watchedToEnd) OnWatchedToEnd();
        _scheduler.InfoLine(watchedToEnd
            ? _closedAtEndLine ??= _scheduler.Line($"{Format} {AdUnitId} closed after the end")
            : _closedEarlyLine ??= _scheduler.Line($"{Format} {AdUnitId} closed early"));
        _scheduler.Raise(Closed, "closed");
    }

    /// <summary>Runs before the closed event when the ad was watched to its end.</summary>
    private protected virtual void OnWatchedToEnd() { }

    private protected AdScheduler Scheduler => _scheduler;
}
