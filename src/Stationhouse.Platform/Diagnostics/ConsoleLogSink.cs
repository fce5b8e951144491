namespace Stationhouse.Platform;

/// <summary>Writes lines to standard error (warnings and errors) or standard output.</summary>
public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(in LogLine line)
    {
        if (line.Level < minimum) return;
        (line.Level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(line.ToString());
    }
}
