namespace Stationhouse.Platform.Services.Ads;

/// <summary>
/// The clock and the pending work of a simulated ad network: delayed answers, next-update actions
/// and the overlay's countdown, advanced once per frame on the game thread. Listener exceptions are
/// logged and never stop the others.
/// </summary>
internal sealed class AdScheduler
{
    private readonly List<(double Due, Action Action)> _timed = new();
    private readonly List<Action> _nextUpdate = new();
    private readonly List<Action> _running = new();
    private readonly Log _log;
    private readonly string _network;
    private readonly Random _random;
    private double _clock;

    public AdScheduler(Log log, string network, int seed)
    {
        _log = log;
        _network = network;
        _random = new Random(seed);
    }

    public double Clock => _clock;

    public AdOverlay? Overlay { get; set; }

    public void After(float seconds, Action action) => _timed.Add((_clock + Math.Max(0f, seconds), action));

    public void NextUpdate(Action action) => _nextUpdate.Add(action);

    /// <summary>True with probability <paramref name="rate"/>.</summary>
    public bool Roll(float rate) => rate > 0f && _random.NextDouble() < rate;

    public void Tick(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        _clock += dt;

        if (_nextUpdate.Count > 0)
        {
            // Actions queued while these run wait for the next frame.
            _running.AddRange(_nextUpdate);
            _nextUpdate.Clear();
            foreach (var a in _running) Guard(a, "next-update action");
            _running.Clear();
        }

        for (int i = 0; i < _timed.Count;)
        {
            if (_timed[i].Due > _clock + 1e-5) { i++; continue; }
            var a = _timed[i].Action;
            _timed.RemoveAt(i);
            Guard(a, "callback");
            i = 0; // a callback may have scheduled or removed work
        }

        var overlay = Overlay;
        overlay?.Advance(dt);
        if (overlay is not null && !overlay.IsShowing && ReferenceEquals(Overlay, overlay)) Overlay = null;
    }

    public void Guard(Action action, string what)
    {
        try { action(); }
        catch (Exception ex) { _log.Error($"{_network}: a {what} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}"); }
    }

    /// <summary>Raises an event, each subscriber on its own, in the order they subscribed.</summary>
    public void Raise(Delegate? handlers, string what, Action<Delegate> invoke)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { invoke(d); }
            catch (Exception ex) { _log.Error($"{_network}: a {what} handler threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}"); }
        }
    }

    public void Info(string message) => _log.Info($"[{_network}] {message}");
}
