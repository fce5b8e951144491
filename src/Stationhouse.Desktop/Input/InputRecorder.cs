namespace Stationhouse.Desktop.Input;

/// <summary>Writes each frame's input changes in the recording format; flushes as it goes.</summary>
public sealed class InputRecorder : IDisposable
{
    private readonly TextWriter _writer;
    private InputFrame _last = InputFrame.Idle;
    private bool _first = true;

    public InputRecorder(TextWriter writer, string? comment = null)
    {
        _writer = writer;
        _writer.WriteLine(InputRecording.Header);
        if (comment is not null) _writer.WriteLine("# " + comment.Replace('\n', ' '));
    }

    public static InputRecorder Create(string path, string? comment = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new InputRecorder(new StreamWriter(path, append: false) { AutoFlush = true }, comment);
    }

    public void Write(long frame, in InputFrame f)
    {
        // Pointer moves are kept to four decimals in the file; compare at that grain so a still
        // pointer writes nothing.
        if (_first || Rounded(f.Pointer.X) != Rounded(_last.Pointer.X) || Rounded(f.Pointer.Y) != Rounded(_last.Pointer.Y)
            || f.PointerDown != _last.PointerDown)
            _writer.WriteLine(InputRecording.FormatPointer(frame, f.Pointer, f.PointerDown));
        if ((_first && f.Keys != HostKeys.None) || (!_first && f.Keys != _last.Keys))
            _writer.WriteLine(InputRecording.FormatKeys(frame, f.Keys));
        if ((_first && f.Stick != default) || (!_first && (MathF.Round(f.Stick.X, 3) != MathF.Round(_last.Stick.X, 3) || MathF.Round(f.Stick.Y, 3) != MathF.Round(_last.Stick.Y, 3))))
            _writer.WriteLine(InputRecording.FormatStick(frame, f.Stick));
        if (!string.IsNullOrEmpty(f.Text)) _writer.WriteLine(InputRecording.FormatText(frame, f.Text));
        _last = f;
        _first = false;
    }

    private static float Rounded(float v) => MathF.Round(v, 4);

    public void Dispose() => _writer.Dispose();
}
