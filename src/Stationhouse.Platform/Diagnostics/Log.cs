namespace Stationhouse.Platform;

/// <summary>The engine log: info, warning and error lines handed to every attached sink.</summary>
public sealed class Log : Storage.IStoreLog
{
    private readonly List<ILogSink> _sinks = new();

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message);
        foreach (var s in _sinks)
        {
            try { s.Write(line); }
            catch
            {
                // A broken sink (full disk, closed console) must not take the game down with it.
            }
        }
    }
}
