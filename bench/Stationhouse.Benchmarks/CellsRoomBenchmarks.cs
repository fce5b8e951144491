using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stationhouse.Game.Names;
using Stationhouse.Game.Profile;
using Stationhouse.Game;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Prisoners;
using Stationhouse.Platform;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.Storage;
using Stationhouse.Platform.UI;

namespace Stationhouse.Benchmarks;

/// <summary>
/// A cells room with four small and three large cells (three places each), the spawner at its cap of
/// 14 and a stand-in for the officers that hands every waiting prisoner to a free cell of his kind:
/// one frame of 0.02 s with arrivals, sentences, releases and walks out.
/// </summary>
[MemoryDiagnoser]
public class CellsRoomBenchmarks
{
    private const int Steps = 600;
    private Engine _engine = null!;
    private CellsRoomController _room = null!;
    private PrisonersSpawner _spawner = null!;

    [IterationSetup]
    public void Setup()
    {
        _engine?.Dispose();
        _engine = new Engine(12345, new MemoryKeyValueStore());
        PlayerData.Create(_engine);
        _engine.CreateScene("Cells", s =>
        {
            (var room, _spawner) = CellsRoomScenario.Build(s);
            _room = room.AddComponent<CellsRoomController>();
        });
        _engine.Step(0.02f);
        _room.Sync();
        // Long enough for the room to fill, the first releases to happen and the lists to reach their size.
        for (int i = 0; i < 2500; i++) StepOnce();
        int released = _engine.Scene.FindObjectsWithTag(Tags.Money).Count;
        if (released == 0 || _spawner.Prisoners.Count < _room.GetMaxPrisonersNumber())
            throw new InvalidOperationException($"warm-up did not reach the working state: {released} cash pieces, {_spawner.Prisoners.Count} prisoners");
        Console.WriteLine($"// warm: {_spawner.Prisoners.Count} prisoners, {released} cash pieces dropped");
    }

    private void StepOnce()
    {
        var prisoner = _room.GetPrisonerAvailableForEscort();
        if (prisoner is not null)
        {
            BaseCellController? cell = prisoner.prisonerType == Enums.PrisonerType.Regular
                ? _room.GetFurthestFreeSmallCell()
                : _room.GetFurthestFreeLargeCell();
            if (cell is not null)
            {
                prisoner.SwitchToFollow();
                cell.ConsumePrisoner(prisoner);
            }
        }
        _engine.Step(0.02f);
    }

    [Benchmark(OperationsPerInvoke = Steps, Description = "frame: cells room at its cap, prisoners handed over")]
    public void Frame()
    {
        for (int i = 0; i < Steps; i++) StepOnce();
    }
}
