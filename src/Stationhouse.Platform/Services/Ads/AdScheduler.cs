namespace Stationhouse.Platform.Services.Ads;

/// <summary>
/// The clock and the pending work of a simulated ad network: delayed answers, next-update actions
/// and the overlay's countdown, advanced once per frame on the game thread. Listener exceptions are
/// logged and never stop the others. Pending work and events are kept without closures where the
/// caller can hand its state along, so a warm network allocates nothing per ad.
/// </summary>
internal sealed class AdScheduler
{
    private readonly List<Timed> _timed = new();
    private readonly List<Action> _nextUpdate = new();
    private readonly List<Action> _running = new();
    private readonly Log _log;
    private readonly string _network;
    private readonly Random _random;
    private double _clock;

    /// <summary>A delayed call: a plain action, or an action handed an object and a number.</summary>
    private readonly record struct Timed(double Due, Action? Action, Action<object, int>? WithArgs, object? State, int Arg);

    public AdScheduler(Log log, string network, int seed)
    {
        _log = log;
        _network = network;
        _random = new Random(seed);
    }

    public double Clock => _clock;

    public AdOverlay? Overlay { get; set; }

    public void After(float seconds, Action action) => _timed.Add(new Timed(_clock + Math.Max(0f, seconds), action, null, null, 0));

    /// <summary>
    /// Runs <paramref name="action"/>(<paramref name="state"/>, <paramref name="arg"/>) after the delay:
    /// a static delegate handed its object and number needs no closure.
    /// </summary>
    public void After(float seconds, Action<object, int> action, object state, int arg)
        => _timed.Add(new Timed(_clock + Math.Max(0f, seconds), null, action, state, arg));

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
            var t = _timed[i];
            _timed.RemoveAt(i);
            if (t.Action is { } a) Guard(a, "callback");
            else if (t.WithArgs is { } w)
            {
                try { w(t.State!, t.Arg); }
                catch (Exception ex) { Threw("callback", ex); }
            }
            i = 0; // a callback may have scheduled or removed work
        }

        var overlay = Overlay;
        overlay?.Advance(dt);
        if (overlay is not null && !overlay.IsShowing && ReferenceEquals(Overlay, overlay)) Overlay = null;
    }

    public void Guard(Action action, string what)
    {
        try { action(); }
        catch (Exception ex) { Threw(what, ex); }
    }

    /// <summary>Raises an event with no arguments, each subscriber on its own, in the order they subscribed.</summary>
    public void Raise(Action? handlers, string what)
    {
        if (handlers is null) return;
        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            try { d(); }
            catch (Exception ex) { Threw(what + " handler", ex); }
        }
    }

    /// <summary>Raises an event with one argument, each subscriber on its own, in the order they subscribed.</summary>
    public void Raise<T>(Action<T>? handlers, string what, T arg)
    {
        if (handlers is null) return;
        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            try { d(arg); }
            catch (Exception ex) { Threw(what + " handler", ex); }
        }
    }

    private void Threw(string what, Exception ex)
        => _log.Error($"{_network}: a {what} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    public void Info(string message) => _log.Info(Line(message));

    /// <summary>The log line <see cref="Info"/> writes for <paramref name="message"/>; made once, it can be kept and logged again.</summary>
    public string Line(string message) => $"[{_network}] {message}";

    /// <summary>Logs a line made by <see cref="Line"/>.</summary>
    public void InfoLine(string line) => _log.Info(line);
}
