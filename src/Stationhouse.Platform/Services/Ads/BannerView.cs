/*
 * Simulates a banner as three flags that IsShown combines for the host. Load queues an answer on
 * the AdScheduler, whose Tick later runs it and either sets IsLoaded and raises Loaded, or raises
 * FailedToLoad. Hide and Show change only IsHidden, so they work before or after loading, while
 * Destroy is final.
 */
namespace Stationhouse.Platform.Services.Ads;

/// <summary>A banner of the first network; once loaded it shows at its position until hidden or destroyed.</summary>
public sealed class BannerView
{
    private readonly AdScheduler _scheduler;
    private readonly AdSimulationSettings _settings;

    internal BannerView(AdScheduler scheduler, AdSimulationSettings settings, string adUnitId, AdSize size, AdPosition position)
    {
        _scheduler = scheduler;
        _settings = settings;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsHidden { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>True when the host should draw it.</summary>
    public bool IsShown => IsLoaded && !IsHidden && !IsDestroyed;

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;

    public void Load(AdRequest request)
    {
        if (IsDestroyed) return;
        _scheduler.After(_settings.LoadDelay, () =>
        {
            // Destroy leaves a queued answer in the scheduler, so this check keeps a banner
            // destroyed during the delay from loading or raising events.
            if (IsDestroyed) return;
            // The rate is read when the answer runs, not when Load is called; 0 never fails, 1
            // always does.
            if (_scheduler.Roll(_settings.FillFailureRate))
            {
                var error = new AdError(AdError.NoFill, "No fill.");
                _scheduler.Raise(FailedToLoad, "failed-to-load", error);
                return;
            }
            IsLoaded = true;
            _scheduler.Info($"Banner {AdUnitId} loaded at the {Position.ToString().ToLowerInvariant()}");
            _scheduler.Raise(Loaded, "loaded");
        });
    }

    public void Hide() => IsHidden = true;
    public void Show() => IsHidden = false;

    public void Destroy()
    {
        IsDestroyed = true;
        IsLoaded = false;
    }
}
