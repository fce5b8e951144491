namespace Stationhouse.Platform;

/// <summary>Where log lines go (console, file, a test's capture).</summary>
public interface ILogSink
{
    void Write(in LogLine line);
}
