namespace Stationhouse.Platform.Services.Ads;

/// <summary>
/// What the first network keeps of one ad unit of one format across the handles made for it: the
/// overlay it shows (one show of a unit at a time is on screen), the handle whose show it is, and
/// the unit's log lines. A new handle for a unit shown before so costs only itself.
/// </summary>
internal sealed class AdUnit
{
    private readonly Action<AdOverlay, bool> _finished;
    private AdOverlay? _overlay;
    private string? _loadedLine, _shownLine, _closedAtEndLine, _closedEarlyLine, _earnedLine;
    private AdReward _earnedFor;

    public AdUnit(AdNetworkClient client, AdScheduler scheduler, AdFormat format, string id)
    {
        Client = client;
        Scheduler = scheduler;
        Format = format;
        Id = id;
        _finished = Finished;
    }

    public AdNetworkClient Client { get; }
    public AdScheduler Scheduler { get; }
    public AdFormat Format { get; }
    public string Id { get; }

    /// <summary>The handle whose show is on screen, or null.</summary>
    public FullScreenAd? Showing { get; private set; }

    /// <summary>Puts the unit's overlay on screen for <paramref name="ad"/>'s show, counting down from its full length.</summary>
    public AdOverlay Show(FullScreenAd ad, float seconds)
    {
        if (_overlay is { } o && o.Duration == seconds) o.Restart();
        else _overlay = new AdOverlay(AdNetworkClient.NetworkName, Id, Format, seconds, _finished, static _ => { });
        Showing = ad;
        return _overlay;
    }

    /// <summary>Takes <paramref name="ad"/>'s show off screen without reporting anything (the handle was destroyed).</summary>
    public void Drop(FullScreenAd ad)
    {
        if (!ReferenceEquals(Showing, ad)) return;
        Showing = null;
        var overlay = _overlay!;
        overlay.Drop();
        if (ReferenceEquals(Scheduler.Overlay, overlay)) Scheduler.Overlay = null;
    }

    private void Finished(AdOverlay overlay, bool watchedToEnd)
    {
        if (ReferenceEquals(Scheduler.Overlay, overlay)) Scheduler.Overlay = null;
        var ad = Showing;
        Showing = null;
        ad?.OnShowFinished(watchedToEnd);
    }

    public string LoadedLine => _loadedLine ??= Scheduler.Line($"{Format} {Id} loaded");

    public string ShownLine => _shownLine ??= Scheduler.Line($"{Format} {Id} shown");

    public string ClosedLine(bool watchedToEnd) => watchedToEnd
        ? _closedAtEndLine ??= Scheduler.Line($"{Format} {Id} closed after the end")
        : _closedEarlyLine ??= Scheduler.Line($"{Format} {Id} closed early");

    public string EarnedLine(AdReward reward)
    {
        if (_earnedLine is null || _earnedFor != reward)
        {
            _earnedFor = reward;
            _earnedLine = Scheduler.Line($"Rewarded {Id} earned {reward.Amount} {reward.Type}");
        }
        return _earnedLine;
    }
}
