using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;

namespace Stationhouse.Benchmarks;

/// <summary>
/// The "triggers" scenario. Each measured iteration builds the scene afresh (seed 12345), runs 50
/// warm-up fixed steps of 0.02 s outside the measurement, then 600 steps back to back; the mean per
/// operation is one step: the drift of the moving volumes plus the contact pass. The contact pass
/// alone (broadphase, narrow phase, delivery) is also timed step by step and its mean and median
/// are printed at the end of the run. The grid is compared with the all-pairs reference (the
/// baseline of the ratio column). Before any of that, the global setup runs fresh scenes until the
/// per-step figure is steady (<see cref="SteadyState"/>), so the measured iterations time settled code.
/// </summary>
[MemoryDiagnoser]
[GcForce(false)]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: MeasuredIterations, invocationCount: 1, id: "triggers")]
public class PhysicsTriggerBenchmarks
{
    private const float FixedStep = 0.02f;
    private const int WarmUpSteps = 50;
    private const int MeasuredSteps = 600;
    private const int MeasuredIterations = 10;

    private Engine? _engine;
    private PhysicsTriggerScenario _scenario = null!;
    private readonly List<double> _passMilliseconds = new();
    private double[] _iteration = new double[MeasuredSteps];
    private long _enters, _exits;

    [Params(500, 2000)]
    public int Volumes;

    private const int SettleSteps = 200;

    [GlobalSetup(Target = nameof(AllPairs))]
    public void SettleAllPairs() => Settle(BroadphaseMode.AllPairs);

    [GlobalSetup(Target = nameof(Grid))]
    public void SettleGrid() => Settle(BroadphaseMode.Grid);

    private void Settle(BroadphaseMode mode)
    {
        int batches = SteadyState.Settle(() =>
        {
            Build(mode);
            var physics = _scenario.Scene.Physics;
            for (int i = 0; i < SettleSteps; i++)
            {
                _scenario.Drift(FixedStep);
                long t0 = Stopwatch.GetTimestamp();
                physics.Step(FixedStep);
                _iteration[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            return SteadyState.Median(_iteration, SettleSteps);
        });
        Console.WriteLine($"// triggers M={Volumes} {mode}: steady after {batches} scenes of {SettleSteps} steps");
    }

    [IterationSetup(Target = nameof(AllPairs))]
    public void SetupAllPairs() => Build(BroadphaseMode.AllPairs);

    [IterationSetup(Target = nameof(Grid))]
    public void SetupGrid() => Build(BroadphaseMode.Grid);

    private void Build(BroadphaseMode mode)
    {
        _engine?.Dispose();
        _engine = new Engine(PhysicsTriggerScenario.Seed);
        _scenario = new PhysicsTriggerScenario(_engine, Volumes);
        _scenario.Scene.Physics.Broadphase = mode;
        for (int i = 0; i < WarmUpSteps; i++)
        {
            _scenario.Drift(FixedStep);
            _scenario.Scene.Physics.Step(FixedStep);
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = MeasuredSteps, Description = "step, all pairs")]
    public void AllPairs() => Measure();

    [Benchmark(OperationsPerInvoke = MeasuredSteps, Description = "step, grid")]
    public void Grid() => Measure();

    private void Measure()
    {
        var physics = _scenario.Scene.Physics;
        for (int i = 0; i < MeasuredSteps; i++)
        {
            _scenario.Drift(FixedStep);
            long t0 = Stopwatch.GetTimestamp();
            physics.Step(FixedStep);
            _iteration[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
    }

    [IterationCleanup]
    public void AfterIteration()
    {
        _passMilliseconds.AddRange(_iteration);
        _enters = _scenario.Counts.Enters;
        _exits = _scenario.Counts.Exits;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The jitting and warm-up iterations came first; keep the measured ones.
        int keep = Math.Min(_passMilliseconds.Count, MeasuredIterations * MeasuredSteps);
        var sorted = _passMilliseconds.GetRange(_passMilliseconds.Count - keep, keep).ToArray();
        Array.Sort(sorted);
        double median = sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
        Console.WriteLine($"// triggers M={Volumes} {_scenario.Scene.Physics.Broadphase}: contact pass over {sorted.Length} measured steps: " +
                          $"mean {(sorted.Length == 0 ? 0 : sorted.Average()):F3} ms, median {median:F3} ms; " +
                          $"{_enters} enters and {_exits} exits counted in the last iteration's 650 steps");
        _engine?.Dispose();
    }
}
