using System.Globalization;
using System.Text;

namespace Stationhouse.Desktop.Diagnostics;

/// <summary>
/// Per-frame timings of the host split into phases (simulate, draw, present, idle), with the frames
/// counted per wall-clock second; <see cref="Report"/> is what --stats prints at exit. Memory stays
/// the same however long the run: each phase keeps a histogram (percentiles within about 4 %), and
/// the per-second counts are listed for the first <see cref="MaxListedSeconds"/> seconds, with min,
/// median and max over the whole run.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Seconds whose frame counts are kept one by one for the report.</summary>
    public const int MaxListedSeconds = 3600;

    private readonly Phase[] _phases;
    private readonly List<int> _fpsPerSecond = new();
    private readonly long[] _fpsCounts = new long[FpsBuckets];
    private long _seconds;
    private const int FpsBuckets = 4097;
    private int _fpsMin = int.MaxValue;
    private int _fpsMax;
    private double _secondStart = double.NaN;
    private int _framesThisSecond;
    private double _firstFrameAt = double.NaN;
    private double _lastFrameAt;

    public FrameStats(params string[] phaseNames)
    {
        _phases = phaseNames.Select(n => new Phase(n)).ToArray();
    }

    public long Frames { get; private set; }

    /// <summary>Further lines a host adds to the report (what its draw phase was made of).</summary>
    public List<string> Extra { get; } = new();

    public IReadOnlyList<int> FpsPerSecond => _fpsPerSecond;

    /// <summary>Records one frame that ended at wall-clock time <paramref name="now"/> (seconds) with a time per phase.</summary>
    public void AddFrame(double now, ReadOnlySpan<double> phaseSeconds)
    {
        Frames++;
        for (int i = 0; i < _phases.Length && i < phaseSeconds.Length; i++) _phases[i].Add(phaseSeconds[i]);
        if (double.IsNaN(_firstFrameAt)) _firstFrameAt = now;
        _lastFrameAt = now;
        if (double.IsNaN(_secondStart)) _secondStart = now;
        while (now - _secondStart >= 1.0)
        {
            if (_fpsPerSecond.Count < MaxListedSeconds) _fpsPerSecond.Add(_framesThisSecond);
            _fpsCounts[Math.Min(_framesThisSecond, FpsBuckets - 1)]++;
            _fpsMin = Math.Min(_fpsMin, _framesThisSecond);
            _fpsMax = Math.Max(_fpsMax, _framesThisSecond);
            _seconds++;
            _framesThisSecond = 0;
            _secondStart += 1.0;
        }
        _framesThisSecond++;
    }

    /// <summary>Mean milliseconds of a phase.</summary>
    public double MeanMs(string phase) => _phases.First(p => p.Name == phase).MeanMs;

    /// <summary>The <paramref name="q"/>-quantile of a phase in milliseconds (within about 4 %).</summary>
    public double PercentileMs(string phase, double q) => _phases.First(p => p.Name == phase).Percentile(q);

    public string Report(string title)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        double span = Frames > 1 ? _lastFrameAt - _firstFrameAt : 0;
        double avgFps = span > 0 ? (Frames - 1) / span : 0;
        sb.AppendLine(string.Format(inv, "stats: {0}: {1} frames in {2:0.00} s, {3:0.0} fps on average", title, Frames, span, avgFps));
        sb.AppendLine("stats: per frame, ms      mean     p50     p95     max");
        foreach (var p in _phases)
            sb.AppendLine(string.Format(inv, "stats:   {0,-16} {1,7:0.000} {2,7:0.000} {3,7:0.000} {4,7:0.000}", p.Name, p.MeanMs, p.Percentile(0.5), p.Percentile(0.95), p.MaxMs));
        foreach (var line in Extra) sb.AppendLine(line);
        if (_seconds > 0)
        {
            string more = _seconds > _fpsPerSecond.Count ? $" … ({_seconds - _fpsPerSecond.Count} more)" : "";
            sb.AppendLine("stats: frames in each whole second: " + string.Join(' ', _fpsPerSecond) + more);
            int median = FpsAt(_seconds / 2);
            string medianText = median >= FpsBuckets - 1 ? $"{FpsBuckets - 1} or more" : median.ToString(inv);
            sb.AppendLine(string.Format(inv, "stats: fps per second min {0}, median {1}, max {2}", _fpsMin, medianText, _fpsMax));
        }
        return sb.ToString();
    }

    // The per-second count at rank i (0-based) of the sorted counts.
    private int FpsAt(long rank)
    {
        long seen = 0;
        for (int i = 0; i < FpsBuckets; i++)
        {
            seen += _fpsCounts[i];
            if (seen > rank) return i;
        }
        return FpsBuckets - 1;
    }

    /// <summary>One phase: count, sum and maximum exactly, percentiles from a log-spaced histogram.</summary>
    private sealed class Phase(string name)
    {
        // 48 buckets a decade from 0.1 µs to 1000 s; bucket 0 holds zero and anything below.
        private const double Lowest = 1e-7;
        private const int PerDecade = 48;
        private const int Decades = 10;
        private readonly long[] _buckets = new long[PerDecade * Decades + 2];
        private double _sum;
        private double _max;
        private long _count;

        public string Name { get; } = name;
        public double MeanMs => _count == 0 ? 0 : _sum / _count * 1000.0;
        public double MaxMs => _max * 1000.0;

        public void Add(double seconds)
        {
            _count++;
            _sum += seconds;
            if (seconds > _max) _max = seconds;
            _buckets[Bucket(seconds)]++;
        }

        private int Bucket(double seconds)
        {
            if (!(seconds >= Lowest)) return 0;
            int b = 1 + (int)(Math.Log10(seconds / Lowest) * PerDecade);
            return Math.Min(b, _buckets.Length - 1);
        }

        /// <summary>The q-th quantile in milliseconds: the middle of its bucket, never above the maximum.</summary>
        public double Percentile(double q)
        {
            if (_count == 0) return 0;
            long rank = (long)Math.Clamp(Math.Ceiling(q * _count) - 1, 0, _count - 1);
            long seen = 0;
            for (int b = 0; b < _buckets.Length; b++)
            {
                seen += _buckets[b];
                if (seen <= rank) continue;
                if (b == 0) return 0;
                double mid = Lowest * Math.Pow(10, (b - 0.5) / PerDecade);
                return Math.Min(mid, _max) * 1000.0;
            }
            return _max * 1000.0;
        }
    }
}
