using BenchmarkDotNet.Attributes;

namespace Stationhouse.Benchmarks;

/// <summary>
/// One frame (1/60 s) of an arena round with its drops at their peak: the real scene with six bots and
/// the player (7 units, a drop every 0.5 s), and a crowd of 100 bots with a drop every 0.05 s.
/// </summary>
[MemoryDiagnoser]
public class ArenaBenchmarks
{
    private const int Frames = 600;
    private ArenaScenario _round = null!;
    private ArenaScenario _crowd = null!;

    [IterationSetup(Target = nameof(SevenUnits))]
    public void SetupRound()
    {
        _round?.Dispose();
        _round = new ArenaScenario();
        _round.KeepRunning();
    }

    [IterationSetup(Target = nameof(HundredBots))]
    public void SetupCrowd()
    {
        _crowd?.Dispose();
        _crowd = new ArenaScenario(bots: 100, spawnInterval: 0.05f);
        _crowd.KeepRunning();
    }

    [Benchmark(OperationsPerInvoke = Frames, Description = "arena frame: 7 units, drops at their peak")]
    public void SevenUnits() => _round.Step(Frames);

    [Benchmark(OperationsPerInvoke = Frames, Description = "arena frame: 100 bots, a drop every 0.05 s")]
    public void HundredBots() => _crowd.Step(Frames);

    [GlobalCleanup]
    public void Cleanup()
    {
        _round?.Dispose();
        _crowd?.Dispose();
    }
}
