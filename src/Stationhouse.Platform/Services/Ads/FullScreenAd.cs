namespace Stationhouse.Platform.Services.Ads;

/// <summary>
/// A handle to one interstitial or rewarded ad of the first network: load it, wait for its loaded
/// flag, show it, destroy it. Like a real network's, a handle is meant for one show: ask the client
/// for a new one for the next. Its events are raised on the game thread, each handler in the order
/// it subscribed. What does not change from one handle to the next (the overlay, the log lines) the
/// client keeps per ad unit, so a new handle costs only itself.
/// </summary>
public abstract class FullScreenAd
{
    // Static, so that a load hands the handle along and makes no closure.
    private static readonly Action<object, int> LoadAnswered = static (ad, generation) => ((FullScreenAd)ad).OnLoadAnswered(generation);

    private readonly AdUnit _unit;
    private int _loadGeneration;

    private protected FullScreenAd(AdUnit unit) => _unit = unit;

    public AdNetworkClient Client => _unit.Client;

    public string AdUnitId => _unit.Id;

    public AdFormat Format => _unit.Format;

    /// <summary>True once loaded and until it is shown or destroyed.</summary>
    public bool IsLoaded { get; private set; }

    public bool IsLoading { get; private set; }

    /// <summary>True while its show is on screen.</summary>
    public bool IsShowing => ReferenceEquals(_unit.Showing, this);

    public bool IsDestroyed { get; private set; }

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action? Opened;
    public event Action? Closed;
    public event Action<AdError>? FailedToShow;

    /// <summary>Starts loading; the loaded flag becomes true when the network has an ad.</summary>
    public void Load(AdRequest request)
    {
        if (IsDestroyed || IsLoading) return;
        IsLoaded = false;
        IsLoading = true;
        Scheduler.After(Client.Settings.LoadDelay, LoadAnswered, this, ++_loadGeneration);
    }

    private void OnLoadAnswered(int generation)
    {
        if (IsDestroyed || generation != _loadGeneration) return;
        IsLoading = false;
        if (Scheduler.Roll(Client.Settings.FillFailureRate))
        {
            Scheduler.Info($"{Format} {AdUnitId} failed to load: no fill");
            Scheduler.Raise(FailedToLoad, "failed-to-load", new AdError(AdError.NoFill, "No fill."));
            return;
        }
        IsLoaded = true;
        Scheduler.InfoLine(_unit.LoadedLine);
        Scheduler.Raise(Loaded, "loaded");
    }

    /// <summary>Shows the ad full screen; one that is not loaded reports a failure to show instead.</summary>
    public void Show()
    {
        if (IsDestroyed) return;
        AdError? error = null;
        if (!IsLoaded) error = new AdError(AdError.NotReady, "The ad is not ready to be shown.");
        else if (Scheduler.Overlay is { IsShowing: true }) error = new AdError(AdError.AlreadyShowing, "Another ad is being shown.");
        else if (Scheduler.Roll(Client.Settings.ShowFailureRate)) error = new AdError(AdError.InternalError, "The ad could not be presented.");
        IsLoaded = false;
        if (error is not null)
        {
            FailToShow(error);
            return;
        }
        float seconds = Format == AdFormat.Rewarded ? Client.Settings.RewardedSeconds : Client.Settings.InterstitialSeconds;
        Scheduler.Overlay = _unit.Show(this, seconds);
        Scheduler.InfoLine(_unit.ShownLine);
        Scheduler.Raise(Opened, "opened");
    }

    // Apart from Show, so that the closure is made only when a show fails.
    private void FailToShow(AdError error)
    {
        Scheduler.Info($"{Format} {AdUnitId} failed to show: {error.Message}");
        Scheduler.NextUpdate(() =>
        {
            if (!IsDestroyed) Scheduler.Raise(FailedToShow, "failed-to-show", error);
        });
    }

    /// <summary>Releases the handle; a pending load is dropped, a show on screen is taken off it and no event is raised any more.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsLoaded = false;
        IsLoading = false;
        _unit.Drop(this);
    }

    internal void OnShowFinished(bool watchedToEnd)
    {
        if (IsDestroyed) return;
        if (watchedToEnd) OnWatchedToEnd();
        Scheduler.InfoLine(_unit.ClosedLine(watchedToEnd));
        Scheduler.Raise(Closed, "closed");
    }

    /// <summary>Runs before the closed event when the ad was watched to its end.</summary>
    private protected virtual void OnWatchedToEnd() { }

    private protected AdScheduler Scheduler => _unit.Scheduler;

    private protected AdUnit Unit => _unit;
}
