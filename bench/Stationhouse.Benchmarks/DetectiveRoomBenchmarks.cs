using BenchmarkDotNet.Attributes;

namespace Stationhouse.Benchmarks;

/// <summary>
/// One frame (0.02 s) of the real station with the full detective room at work — four tables, victims
/// at the cap, five detectives claiming, fetching and delivering, the player's magnet taking the pay —
/// beside the same station without the room, so the difference is what the room costs.
/// </summary>
[MemoryDiagnoser]
public class DetectiveRoomBenchmarks
{
    private const int Steps = 600;
    private DetectiveRoomScenario? _scenario;

    [Params(false, true)]
    public bool DetectiveRoom;

    [IterationSetup]
    public void Setup()
    {
        _scenario?.Dispose();
        _scenario = new DetectiveRoomScenario(DetectiveRoom);
        if (DetectiveRoom) _scenario.WarmUp(3000);
        else for (int i = 0; i < 3000; i++) _scenario.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _scenario?.Dispose();

    [Benchmark(OperationsPerInvoke = Steps, Description = "frame: station, with or without the working detective room")]
    public void Frame()
    {
        for (int i = 0; i < Steps; i++) _scenario!.Step();
    }
}
