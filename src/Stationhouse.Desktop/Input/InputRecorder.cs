namespace Stationhouse.Desktop.Input;

/// <summary>
/// Writes each frame's input changes in the recording format; flushes as it goes. A write that fails
/// (a full disk, a removed drive) stops the recording, not the game: what was written stays, and the
/// failure is logged once.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly TextWriter _writer;
    private readonly Stationhouse.Platform.Log? _log;
    private readonly string _name;
    private InputFrame _last = InputFrame.Idle;
    private bool _first = true;

    public InputRecorder(TextWriter writer, string? comment = null, Stationhouse.Platform.Log? log = null, string name = "the recording")
    {
        _writer = writer;
        _log = log;
        _name = name;
        _writer.WriteLine(InputRecording.Header);
        if (comment is not null) _writer.WriteLine("# " + comment.Replace('\n', ' '));
    }

    public static InputRecorder Create(string path, string? comment = null, Stationhouse.Platform.Log? log = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new InputRecorder(new StreamWriter(path, append: false) { AutoFlush = true }, comment, log, path);
    }

    /// <summary>The recording stopped after a write error; the game goes on without it.</summary>
    public bool Stopped { get; private set; }

    public void Write(long frame, in InputFrame f)
    {
        if (Stopped) return;
        try
        {
            WriteChanges(frame, f);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            Stop(frame, e);
        }
    }

    private void Stop(long frame, Exception e)
    {
        Stopped = true;
        _log?.Error($"Recording stopped {(frame < 0 ? "at exit" : $"at frame {frame}")}: {_name} could not be written ({e.Message}). The game goes on without recording; what was written before is kept.");
    }

    private void WriteChanges(long frame, in InputFrame f)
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

    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!Stopped) Stop(-1, e);
        }
    }
}
