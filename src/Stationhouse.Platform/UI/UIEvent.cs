namespace Stationhouse.Platform.UI;

/// <summary>
/// The click event of a control: listeners are added, removed (one by one or all) and called in the
/// order they were added. A listener that throws is logged on the control and the rest still run.
/// </summary>
public sealed class UIEvent
{
    private Action[] _listeners = [];
    private readonly Component? _owner;

    public UIEvent(Component? owner = null) => _owner = owner;

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes the last added copy of <paramref name="listener"/> (matched by method and target).</summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Calls every listener; the list is copied on change, so listeners may add or remove freely.</summary>
    public void Invoke()
    {
        var snapshot = _listeners;
        foreach (var l in snapshot)
        {
            if (_owner is null) { l(); continue; }
            try { l(); }
            catch (Exception ex) { UIEventErrors.Report(_owner, l.Method.Name, ex); }
        }
    }
}
