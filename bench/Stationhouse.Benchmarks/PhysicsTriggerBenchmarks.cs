using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Benchmarks;

/// <summary>
/// The "triggers" scenario: one measured iteration is one fixed step of 0.02 s of the contact pass
/// (broadphase, narrow phase, delivery), run back to back: 50 warm-up steps, then 600 measured.
/// The drift of the moving volumes happens between steps and is not timed. The grid broadphase
/// is compared with the all-pairs reference (the baseline of the ratio column).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 50, iterationCount: 600, invocationCount: 1, id: "triggers")]
public class PhysicsTriggerBenchmarks
{
    private const float FixedStep = 0.02f;
    private Engine _engine = null!;
    private PhysicsTriggerScenario _scenario = null!;
    private long _steps;

    [Params(500, 2000)]
    public int Volumes;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(PhysicsTriggerScenario.Seed);
        _scenario = new PhysicsTriggerScenario(_engine, Volumes);
    }

    [IterationSetup]
    public void Drift() => _scenario.Drift(FixedStep);

    [Benchmark(Baseline = true, Description = "contact pass, all pairs")]
    public void AllPairs()
    {
        _scenario.Scene.Physics.Broadphase = BroadphaseMode.AllPairs;
        _scenario.Scene.Physics.Step(FixedStep);
        _steps++;
    }

    [Benchmark(Description = "contact pass, grid")]
    public void Grid()
    {
        _scenario.Scene.Physics.Broadphase = BroadphaseMode.Grid;
        _scenario.Scene.Physics.Step(FixedStep);
        _steps++;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var c = _scenario.Counts;
        Console.WriteLine($"// triggers M={Volumes}: {_steps} steps run (jitting, warm-up and measured), " +
                          $"{c.Enters} enters, {c.Exits} exits, {_scenario.Scene.Physics.ContactCount} pairs overlapping at the end");
        _engine.Dispose();
    }
}
