using Stationhouse.Platform;

namespace Stationhouse.Desktop.Hosting;

/// <summary>Log lines to standard error, so standard output carries only what was asked for (help, JSON).</summary>
public sealed class StderrLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(in LogLine line)
    {
        if (line.Level < minimum) return;
        Console.Error.WriteLine(line.ToString());
    }
}
