using System.Globalization;
using System.Text;

namespace Stationhouse.Desktop.Diagnostics;

/// <summary>
/// Per-frame timings of the host split into phases (simulate, draw, present, idle), with the frames
/// counted per wall-clock second; <see cref="Report"/> is what --stats prints at exit.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Samples kept for percentiles; beyond this only means and maxima are updated.</summary>
    public const int MaxSamples = 1_000_000;

    private readonly Phase[] _phases;
    private readonly List<int> _fpsPerSecond = new();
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
            _fpsPerSecond.Add(_framesThisSecond);
            _framesThisSecond = 0;
            _secondStart += 1.0;
        }
        _framesThisSecond++;
    }

    /// <summary>Mean milliseconds of a phase.</summary>
    public double MeanMs(string phase) => _phases.First(p => p.Name == phase).MeanMs;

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
        if (_fpsPerSecond.Count > 0)
        {
            sb.AppendLine("stats: frames in each whole second: " + string.Join(' ', _fpsPerSecond));
            var sorted = _fpsPerSecond.Order().ToList();
            sb.AppendLine(string.Format(inv, "stats: fps per second min {0}, median {1}, max {2}", sorted[0], sorted[sorted.Count / 2], sorted[^1]));
        }
        return sb.ToString();
    }

    private sealed class Phase(string name)
    {
        private readonly List<float> _samples = new();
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
            if (_samples.Count < MaxSamples) _samples.Add((float)seconds);
        }

        public double Percentile(double q)
        {
            if (_samples.Count == 0) return 0;
            var copy = _samples.ToArray();
            Array.Sort(copy);
            int i = (int)Math.Clamp(Math.Ceiling(q * copy.Length) - 1, 0, copy.Length - 1);
            return copy[i] * 1000.0;
        }
    }
}
