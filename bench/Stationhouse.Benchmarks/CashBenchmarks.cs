/*
 * Measures frames in which a moving player with a magnet passes through scattered cash. Setup
 * replaces the engine before each iteration, scatters the pieces and takes 50 settling steps;
 * Frame then repeats the same StepOnce 600 times on that scene. Each step moves the player first
 * and runs the engine second, so the engine works with the new position.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Names;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Benchmarks;

/// <summary>
/// 500 cash pieces on a 60 × 30 m floor while the officer walks a circle through them with the money
/// magnet on: one frame of 0.02 s (one fixed step) with cash movers, contacts and collections.
/// </summary>
[MemoryDiagnoser]
public class CashBenchmarks
{
    private const int Steps = 600;
    private Engine _engine = null!;
    private GameObject _player = null!;
    /// <summary>
    /// Radians round the circle; zero matches the player's starting point, (40, 0, 15).
    /// </summary>
    private float _angle;

    [IterationSetup]
    public void Setup()
    {
        _engine?.Dispose();
        _engine = new Engine(12345, new MemoryKeyValueStore());
        PlayerData.Create(_engine);
        var piece = new Template("Cash", root =>
        {
            root.Tag = Tags.Money;
            root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.2f; });
            root.AddComponent<CashMover>(m => m.destroyTime = 1000f);
        });
        _engine.CreateScene("Cash", s =>
        {
            var managers = s.CreateObject("Managers");
            managers.AddComponent<CashManager>();
            managers.AddComponent<CashDropSpawner>(c => c.cashTemplate = piece);
            _player = s.CreateObject("Player", new Vector3(40f, 0f, 15f));
            var magnet = _player.CreateChild("Magnet");
            magnet.AddComponent<SphereCollider>(c => c.IsTrigger = true);
            magnet.AddComponent<AttractorScript>(m => m.attractorSpeed = 9f);
        });
        // The instance is read only once the scene above has created the spawner.
        var spawner = CashDropSpawner.Instance!;
        // A separate generator with a fixed seed picks the same 500 spots in each iteration.
        var rng = new Random(12345);
        for (int i = 0; i < 500; i++) spawner.Spawn(new Vector3((float)rng.NextDouble() * 60f, 0f, (float)rng.NextDouble() * 30f));
        for (int i = 0; i < 50; i++) StepOnce();
    }

    private void StepOnce()
    {
        // The officer walks a 10 m circle at 4 m/s.
        _angle += 0.4f * 0.02f;
        // 0.4 rad/s at radius 10 gives 4 m/s; 600 steps of 0.008 rad turn 4.8 rad, about three
        // quarters of the circle.
        _player.Transform.Position = new Vector3(30f + 10f * MathF.Cos(_angle), 0f, 15f + 10f * MathF.Sin(_angle));
        _engine.Step(0.02f);
    }

    [Benchmark(OperationsPerInvoke = Steps, Description = "frame: 500 cash pieces, magnet walking")]
    public void Frame()
    {
        for (int i = 0; i < Steps; i++) StepOnce();
    }
}
