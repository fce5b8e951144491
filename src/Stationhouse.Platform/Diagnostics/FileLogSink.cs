namespace Stationhouse.Platform;

/// <summary>
/// Appends time-stamped lines to a file, flushed per line so a crash keeps the tail. When the file
/// passes <see cref="MaxBytes"/> it is renamed to "NAME.1" (replacing the older copy) and a new one is
/// started, so a long run or a flood never fills the disk. A write that fails (a full disk) drops the
/// line; the sink tries again at most once a second rather than on every line.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Default size at which the log is rotated.</summary>
    public const long DefaultMaxBytes = 8L * 1024 * 1024;

    private readonly string _path;
    private StreamWriter? _writer;
    private long _failedAt = long.MinValue;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        _path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
        _writer = Open();
    }

    public long MaxBytes { get; }

    /// <summary>Lines dropped because the file could not be written.</summary>
    public long Dropped { get; private set; }

    public void Write(in LogLine line)
    {
        long now = Environment.TickCount64;
        if (_writer is null)
        {
            if (now - _failedAt < 1000)
            {
                Dropped++;
                return;
            }
            try
            {
                _writer = Open();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _failedAt = now;
                Dropped++;
                return;
            }
        }
        try
        {
            if (_writer.BaseStream.Length >= MaxBytes) Rotate();
            _writer!.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {line}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // The line is lost; the file is reopened later (a disk that filled up may have room again).
            Dropped++;
            _failedAt = now;
            Close();
        }
    }

    public void Dispose() => Close();

    private StreamWriter Open()
        => new(new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };

    private void Rotate()
    {
        Close();
        File.Move(_path, _path + ".1", overwrite: true);
        _writer = Open();
    }

    private void Close()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
    }
}
