using System.Globalization;

namespace Stationhouse.Platform;

/// <summary>
/// Passes each warning or error through the first time and counts its repeats instead of writing
/// them: a fault that recurs every frame gives one line, then a line "… repeated N times" at most once
/// a minute while it goes on, and a last count at <see cref="Flush"/>. Info lines always pass.
/// At most <see cref="MaxTracked"/> different messages are tracked; beyond that, lines pass as they come.
/// </summary>
public sealed class RepeatLimitingSink : ILogSink
{
    public const int MaxTracked = 512;

    private readonly ILogSink[] _sinks;
    private readonly Func<long> _clockMs;
    private readonly long _summaryEveryMs;
    private readonly Dictionary<(LogLevel, string), Entry> _seen = new();

    public RepeatLimitingSink(params ILogSink[] sinks) : this(sinks, () => Environment.TickCount64, 60_000) { }

    public RepeatLimitingSink(ILogSink[] sinks, Func<long> clockMs, long summaryEveryMs)
    {
        _sinks = sinks;
        _clockMs = clockMs;
        _summaryEveryMs = summaryEveryMs;
    }

    public void Write(in LogLine line)
    {
        if (line.Level == LogLevel.Info)
        {
            Pass(line);
            return;
        }
        var key = (line.Level, line.Message);
        if (!_seen.TryGetValue(key, out var e))
        {
            if (_seen.Count < MaxTracked) _seen[key] = new Entry { LastSummaryAt = _clockMs() };
            Pass(line);
            return;
        }
        e.Unreported++;
        long now = _clockMs();
        if (now - e.LastSummaryAt >= _summaryEveryMs) Summarise(key, e, now);
    }

    /// <summary>Writes the counts of repeats not yet reported (at the end of a run).</summary>
    public void Flush()
    {
        long now = _clockMs();
        foreach (var (key, e) in _seen)
            if (e.Unreported > 0) Summarise(key, e, now);
    }

    private void Summarise((LogLevel Level, string Message) key, Entry e, long now)
    {
        e.Total += e.Unreported;
        string times = e.Unreported == 1 ? "time" : "times";
        string text = e.Total == e.Unreported
            ? string.Format(CultureInfo.InvariantCulture, "… repeated {0:N0} {1}: {2}", e.Unreported, times, key.Message)
            : string.Format(CultureInfo.InvariantCulture, "… repeated {0:N0} {1} more ({2:N0} in all): {3}", e.Unreported, times, e.Total, key.Message);
        e.Unreported = 0;
        e.LastSummaryAt = now;
        Pass(new LogLine(key.Level, text));
    }

    private void Pass(in LogLine line)
    {
        foreach (var s in _sinks)
        {
            try { s.Write(line); }
            catch
            {
                // A broken sink must not take the others down with it.
            }
        }
    }

    private sealed class Entry
    {
        public long Unreported;
        public long Total;
        public long LastSummaryAt;
    }
}
