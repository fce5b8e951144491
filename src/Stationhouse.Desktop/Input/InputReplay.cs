namespace Stationhouse.Desktop.Input;

/// <summary>Plays a parsed recording back frame by frame; the last state holds after the file ends.</summary>
public sealed class InputReplay
{
    private readonly List<InputRecording.Change> _changes;
    private int _next;
    private InputFrame _state = InputFrame.Idle;

    public InputReplay(List<InputRecording.Change> changes) => _changes = changes;

    /// <summary>The largest recording read (an hour of busy input is a few megabytes).</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>The longest line read; real lines are under a hundred characters.</summary>
    public const int MaxLineChars = 4096;

    /// <summary>
    /// Reads and checks a whole recording before the run. A file past <see cref="MaxBytes"/> or with
    /// a line past <see cref="MaxLineChars"/> (a device such as /dev/zero, a file that is not a
    /// recording) is refused with "FILE:LINE: reason" as soon as the limit is reached, never read whole.
    /// </summary>
    public static InputReplay Load(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
        using var reader = new BoundedLineReader(new StreamReader(stream), path, MaxBytes, MaxLineChars);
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
