/*
 * Keeps the listeners in an array that each change replaces with a new one, so an Invoke under way
 * finishes on the array it started with and a change shows from the next Invoke. With an owner, a
 * listener's exception goes to UIEventErrors; without one it leaves Invoke and the later listeners
 * are not called.
 */
namespace Stationhouse.Platform.UI;

/// <summary>A control's value-changed event carrying the new value (a toggle's state, a field's text).</summary>
public sealed class UIValueEvent<T>
{
    private Action<T>[] _listeners = [];
    private readonly Component? _owner;

    public UIValueEvent(Component? owner = null) => _owner = owner;

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        // The last equal entry goes, so a listener added twice still runs once.
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        var snapshot = _listeners;
        foreach (var l in snapshot)
        {
            if (_owner is null) { l(value); continue; }
            try { l(value); }
            catch (Exception ex) { UIEventErrors.Report(_owner, l.Method.Name, ex); }
        }
    }
}
