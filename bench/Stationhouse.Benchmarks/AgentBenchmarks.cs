using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Stationhouse.Platform;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;

namespace Stationhouse.Benchmarks;

/// <summary>
/// The "agents" scenario. Each measured iteration builds the scene afresh (seed 12345), runs 50
/// warm-up frames of one fixed step (0.02 s) each outside the measurement, then 600 frames back to
/// back; one operation is one whole frame: sending arrived agents on, the path queries of that
/// step, path following and the moves. Each frame is also timed on its own and the mean and median,
/// and the mean time of one path query, are printed at the end of the run. Before any of that, the
/// global setup runs fresh scenes until the per-frame figure is steady (<see cref="SteadyState"/>),
/// so the measured iterations time settled code.
/// </summary>
[MemoryDiagnoser]
[GcForce(false)]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: MeasuredIterations, invocationCount: 1, id: "agents")]
public class AgentBenchmarks
{
    private const float FixedStep = 0.02f;
    private const int WarmUpFrames = 50;
    private const int MeasuredFrames = 600;
    private const int MeasuredIterations = 10;

    private Engine? _engine;
    private AgentScenario _scenario = null!;
    private readonly List<double> _frameMilliseconds = new();
    private readonly double[] _iteration = new double[MeasuredFrames];
    private long _queries;
    private double _queryMilliseconds;
    private long _queriesAtStart;
    private double _queryMillisecondsAtStart;

    [Params(100, 500)]
    public int Agents;

    /// <summary>"scenario": the shared rules (no avoidance, full speed at once); "game": the game's agents.</summary>
    [Params("scenario", "game")]
    public string Kind = "scenario";

    private const int SettleFrames = 200;

    [GlobalSetup]
    public void Settle()
    {
        int batches = SteadyState.Settle(() =>
        {
            Build();
            var engine = _engine!;
            for (int i = 0; i < SettleFrames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                engine.Step(FixedStep);
                _iteration[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            return SteadyState.Median(_iteration, SettleFrames);
        });
        Console.WriteLine($"// agents N={Agents} {Kind}: steady after {batches} scenes of {SettleFrames} frames");
    }

    [IterationSetup]
    public void Build()
    {
        _engine?.Dispose();
        _engine = new Engine(AgentScenario.Seed);
        _scenario = new AgentScenario(_engine, Agents, gameAgents: Kind == "game");
        for (int i = 0; i < WarmUpFrames; i++) _engine.Step(FixedStep);
        _queriesAtStart = _scenario.Surface.PathQueries;
        _queryMillisecondsAtStart = _scenario.Surface.PathQueryMilliseconds;
    }

    [Benchmark(OperationsPerInvoke = MeasuredFrames, Description = "frame")]
    public void Frames()
    {
        var engine = _engine!;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Step(FixedStep);
            _iteration[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
    }

    [IterationCleanup]
    public void AfterIteration()
    {
        _frameMilliseconds.AddRange(_iteration);
        _queries += _scenario.Surface.PathQueries - _queriesAtStart;
        _queryMilliseconds += _scenario.Surface.PathQueryMilliseconds - _queryMillisecondsAtStart;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The jitting and warm-up iterations came first; keep the measured ones.
        int keep = Math.Min(_frameMilliseconds.Count, MeasuredIterations * MeasuredFrames);
        var sorted = _frameMilliseconds.GetRange(_frameMilliseconds.Count - keep, keep).ToArray();
        Array.Sort(sorted);
        double median = sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
        Console.WriteLine($"// agents N={Agents} {Kind}: over {sorted.Length} measured frames: mean {(sorted.Length == 0 ? 0 : sorted.Average()):F3} ms, " +
                          $"median {median:F3} ms per fixed step; {_queries} path queries in all iterations, " +
                          $"{(_queries == 0 ? 0 : _queryMilliseconds / _queries):F4} ms each on average; " +
                          $"the last surface build took {_scenario.Surface.LastBuildMilliseconds:F2} ms");
        _engine?.Dispose();
    }
}
