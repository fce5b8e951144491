using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stationhouse.Game.Names;
using Stationhouse.Game.Profile;
using Stationhouse.Game;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Player;
using Stationhouse.Game.Prisoners;
using Stationhouse.Game.Prisoners.Officers;
using Stationhouse.Platform.BehaviourTrees;
using Stationhouse.Platform;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.Storage;
using Stationhouse.Platform.UI;

namespace Stationhouse.Benchmarks;

/// <summary>
/// The full cells room worked by five hired officers: four small and three large cells (three places
/// each), the spawner at its cap of 14, the officers running their trees (claims, walks, pick-ups,
/// hand-overs): one frame of 0.02 s.
/// </summary>
[MemoryDiagnoser]
public class CellOfficersBenchmarks
{
    private const int Steps = 600;
    private Engine _engine = null!;
    private CellsRoomController _room = null!;
    private PrisonersSpawner _spawner = null!;
    private PolicemansSpawner _officers = null!;

    [IterationSetup]
    public void Setup()
    {
        _engine?.Dispose();
        _engine = new Engine(12345, new MemoryKeyValueStore());
        PlayerData.Create(_engine);
        PlayerData.Instance.CellPolicemanCount = 5;
        _engine.CreateScene("Cells", s =>
        {
            (var room, _spawner) = CellsRoomScenario.Build(s);
            _room = room.AddComponent<CellsRoomController>();
            _officers = room.CreateChild("Officers", new Vector3(0f, 0f, 4f)).AddComponent<PolicemansSpawner>(p =>
            {
                p.minRadius = 0.5f;
                p.maxRadius = 2f;
                p.policemanTemplate = new Template("Officer", root =>
                {
                    root.AddComponent<NavAgent>(a => { a.Radius = 0.3f; a.StoppingDistance = 0.3f; });
                    root.AddComponent<PlayerFollowersController>();
                    root.AddComponent<CellsRoomPolicemanController>();
                    root.AddComponent<BehaviourTree>(t => t.Root = CellsRoomPolicemanController.CreateWorkTree());
                });
            });
        });
        _engine.Step(0.02f);
        _room.Sync();
        // Long enough for the room to fill, the first releases to happen and the lists to reach their size.
        for (int i = 0; i < 2500; i++) StepOnce();
        int released = _engine.Scene.FindObjectsWithTag(Tags.Money).Count;
        if (released == 0 || _officers.Policemen.Count != 5 || _spawner.Prisoners.Count < _room.GetMaxPrisonersNumber())
            throw new InvalidOperationException($"warm-up did not reach the working state: {released} cash pieces, {_spawner.Prisoners.Count} prisoners");
        Console.WriteLine($"// warm: {_spawner.Prisoners.Count} prisoners, {released} cash pieces dropped");
    }

    private void StepOnce() => _engine.Step(0.02f);

    [Benchmark(OperationsPerInvoke = Steps, Description = "frame: cells room at its cap, five officers at work")]
    public void Frame()
    {
        for (int i = 0; i < Steps; i++) StepOnce();
    }
}
