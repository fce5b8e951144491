namespace Stationhouse.Platform.Services.Ads;

/// <summary>
/// A handle to one interstitial or rewarded ad of the first network: load it, wait for its loaded
/// flag, show it once, destroy it. Its events are raised on the game thread, each handler in the
/// order it subscribed.
/// </summary>
public abstract class FullScreenAd
{
    private readonly AdScheduler _scheduler;
    private int _loadGeneration;
    private AdOverlay? _shownOverlay;

    internal FullScreenAd(AdNetworkClient client, AdScheduler scheduler, string adUnitId)
    {
        Client = client;
        _scheduler = scheduler;
        AdUnitId = adUnitId;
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
        int generation = ++_loadGeneration;
        var settings = Client.Settings;
        _scheduler.After(settings.LoadDelay, () =>
        {
            if (IsDestroyed || generation != _loadGeneration) return;
            IsLoading = false;
            if (_scheduler.Roll(settings.FillFailureRate))
            {
                _scheduler.Info($"{Format} {AdUnitId} failed to load: no fill");
                var error = new AdError(AdError.NoFill, "No fill.");
                _scheduler.Raise(FailedToLoad, "failed-to-load", d => ((Action<AdError>)d)(error));
                return;
            }
            IsLoaded = true;
            _scheduler.Info($"{Format} {AdUnitId} loaded");
            _scheduler.Raise(Loaded, "loaded", d => ((Action)d)());
        });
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
            _scheduler.Info($"{Format} {AdUnitId} failed to show: {error.Message}");
            _scheduler.NextUpdate(() => _scheduler.Raise(FailedToShow, "failed-to-show", d => ((Action<AdError>)d)(error)));
            return;
        }
        float seconds = Format == AdFormat.Rewarded ? Client.Settings.RewardedSeconds : Client.Settings.InterstitialSeconds;
        _shownOverlay = new AdOverlay(AdNetworkClient.NetworkName, AdUnitId, Format, seconds, OnOverlayFinished, _ => { });
        _scheduler.Overlay = _shownOverlay;
        _scheduler.Info($"{Format} {AdUnitId} shown");
        _scheduler.Raise(Opened, "opened", d => ((Action)d)());
    }

    /// <summary>Releases the handle; a pending load is dropped and no event is raised any more.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsLoaded = false;
        IsLoading = false;
        if (_scheduler.Overlay is { } o && ReferenceEquals(_shownOverlay, o))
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
        _scheduler.Info($"{Format} {AdUnitId} closed{(watchedToEnd ? " after the end" : " early")}");
        _scheduler.Raise(Closed, "closed", d => ((Action)d)());
    }

    /// <summary>Runs before the closed event when the ad was watched to its end.</summary>
    private protected virtual void OnWatchedToEnd() { }

    private protected AdScheduler Scheduler => _scheduler;
}
