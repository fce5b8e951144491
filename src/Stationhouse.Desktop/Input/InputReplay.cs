namespace Stationhouse.Desktop.Input;

/// <summary>Plays a parsed recording back frame by frame; the last state holds after the file ends.</summary>
public sealed class InputReplay
{
    private readonly List<InputRecording.Change> _changes;
    private int _next;
    private InputFrame _state = InputFrame.Idle;

    public InputReplay(List<InputRecording.Change> changes) => _changes = changes;

    public static InputReplay Load(string path)
    {
        using var reader = new StreamReader(path);
        return new InputReplay(InputRecording.Parse(path, reader));
    }

    /// <summary>Frame of the last change in the recording.</summary>
    public long LastFrame => _changes.Count == 0 ? 0 : _changes[^1].Frame;

    /// <summary>The input of frame <paramref name="frame"/>; call with increasing frame numbers.</summary>
    public InputFrame Next(long frame)
    {
        _state.Text = null;
        while (_next < _changes.Count && _changes[_next].Frame <= frame)
        {
            var c = _changes[_next++];
            switch (c.Kind)
            {
                case "pointer":
                    _state.Pointer = c.Values.Pointer;
                    _state.PointerDown = c.Values.PointerDown;
                    break;
                case "keys": _state.Keys = c.Values.Keys; break;
                case "stick": _state.Stick = c.Values.Stick; break;
                case "text": _state.Text = (_state.Text ?? "") + c.Values.Text; break;
            }
        }
        return _state;
    }
}
