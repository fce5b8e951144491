using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stationhouse.Game.Victims;
using Stationhouse.Platform.UI;

namespace Stationhouse.Benchmarks;

/// <summary>
/// One frame of the station while the player walks back and forth with a stack of 0 or 300 supply
/// items in his arms: the difference is what carrying the stack costs.
/// </summary>
[MemoryDiagnoser]
public class CarriedStackBenchmarks
{
    private const int Steps = 600;
    private DetectiveRoomScenario? _scenario;
    private VirtualJoystick _joystick = null!;
    private int _frame;

    [Params(0, 300)]
    public int Items;

    [IterationSetup]
    public void Setup()
    {
        _scenario?.Dispose();
        _scenario = new DetectiveRoomScenario(detectiveRoom: false);
        var scene = _scenario.Engine.Scene;
        _joystick = scene.FindFirstObjectOfType<VirtualJoystick>()!;
        var stack = _scenario.Player.GetComponent<CharacterPickupController>()!;
        var item = Stationhouse.Content.Station.DetectiveRoomContent.Item;
        for (int i = 0; i < Items; i++)
        {
            var go = scene.Instantiate(item, Vector3.Zero, Quaternion.Identity);
            var p = go.GetComponent<PickableItem>()!;
            p.SetType(i % 3 == 0 ? CarriedItemType.Second : CarriedItemType.First);
            stack.PickItem(p);
        }
        _scenario.Player.Transform.Position = new Vector3(4f, 0f, 1f);
        for (int i = 0; i < 300; i++) Walk();
    }

    // Two seconds one way along the hall, two seconds back.
    private void Walk()
    {
        float dir = (_frame++ / 100) % 2 == 0 ? 1f : -1f;
        _joystick.Feed(new Vector2(dir, 0f), true);
        _scenario!.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _scenario?.Dispose();

    [Benchmark(OperationsPerInvoke = Steps, Description = "frame: the player walking with a stack of items")]
    public void Frame()
    {
        for (int i = 0; i < Steps; i++) Walk();
    }
}
