namespace Stationhouse.Platform.Services.Ads;

/// <summary>
/// A full-screen advertisement being shown by a simulated network: what the host draws over the
/// game (a title, a countdown, a close or skip button) and the operations its buttons call. A
/// first-network ad handle keeps its overlay and shows the same one again on its next show.
/// </summary>
public sealed class AdOverlay
{
    private readonly Action<AdOverlay, bool> _finish;
    private readonly Action<AdOverlay> _click;

    internal AdOverlay(string network, string adUnitId, AdFormat format, float seconds, Action<AdOverlay, bool> finish, Action<AdOverlay> click)
    {
        Network = network;
        AdUnitId = adUnitId;
        Format = format;
        Duration = seconds;
        SecondsLeft = seconds;
        _finish = finish;
        _click = click;
    }

    /// <summary>Which network shows it ("AdNetwork", "RegionalAds").</summary>
    public string Network { get; }

    public string AdUnitId { get; }

    public AdFormat Format { get; }

    public bool IsRewarded => Format == AdFormat.Rewarded;

    /// <summary>Seconds the ad runs when watched to the end.</summary>
    public float Duration { get; }

    /// <summary>Seconds until it ends by itself.</summary>
    public float SecondsLeft { get; private set; }

    /// <summary>True while it is on screen.</summary>
    public bool IsShowing { get; private set; } = true;

    /// <summary>True once it ran to its end (a rewarded ad then pays out).</summary>
    public bool WatchedToEnd { get; private set; }

    /// <summary>The label of the close button: a rewarded ad still counting down is skipped, losing the reward.</summary>
    public string CloseLabel => IsRewarded && SecondsLeft > 0f ? "Skip" : "Close";

    /// <summary>The player closes (or skips) the ad before its end.</summary>
    public void Close()
    {
        if (!IsShowing) return;
        IsShowing = false;
        _finish(this, false);
    }

    /// <summary>The player clicks the ad's body.</summary>
    public void Click()
    {
        if (IsShowing) _click(this);
    }

    internal void Advance(float dt)
    {
        if (!IsShowing) return;
        SecondsLeft = MathF.Max(0f, SecondsLeft - MathF.Max(0f, dt));
        // Frame times summed in floats land a hair short of whole seconds.
        if (SecondsLeft > 1e-4f) return;
        SecondsLeft = 0f;
        IsShowing = false;
        WatchedToEnd = true;
        _finish(this, true);
    }

    /// <summary>Puts it back on screen for a new show, counting down from its full length again.</summary>
    internal void Restart()
    {
        SecondsLeft = Duration;
        WatchedToEnd = false;
        IsShowing = true;
    }

    /// <summary>Takes it off screen without reporting anything (its ad was destroyed).</summary>
    internal void Drop() => IsShowing = false;
}
