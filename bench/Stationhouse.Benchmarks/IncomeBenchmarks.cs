using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Flow;
using Stationhouse.Game.Names;
using Stationhouse.Game.Presentation;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.Storage;
using Stationhouse.Platform.UI;

namespace Stationhouse.Benchmarks;

/// <summary>
/// The income side of the station at its busiest: the money magnet at its top radius (8 m) walking
/// through 500 cash pieces; a pile of 100 dropped as cash at once; 100 floating texts kept in the air.
/// One frame of 0.02 s (one fixed step) each.
/// </summary>
[MemoryDiagnoser]
public class IncomeBenchmarks
{
    private const int Steps = 600;
    private Engine _engine = null!;
    private GameObject _player = null!;
    private TrackManager _tracker = null!;
    private float _angle;
    private int _popupTick;

    private static readonly Template Piece = new("Cash", root =>
    {
        root.Tag = Tags.Money;
        root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.2f; });
        root.AddComponent<CashMover>(m => m.destroyTime = 1000f);
    });

    private static readonly Template Popup = new("Floating text", root =>
    {
        root.AddComponent<WorldTextLabel>();
        root.AddComponent<TextPopup>();
    });

    private void Build(float magnetRadius, bool magnetOn)
    {
        _engine?.Dispose();
        _engine = new Engine(12345, new MemoryKeyValueStore());
        PlayerData.Create(_engine);
        PlayerData.Instance.AttractorRadius = magnetRadius;
        _engine.CreateScene("Income", s =>
        {
            var managers = s.CreateObject("Managers");
            managers.AddComponent<CashManager>();
            managers.AddComponent<CashDropSpawner>(c => c.cashTemplate = Piece);
            _tracker = managers.AddComponent<TrackManager>(t => t.textPopupTemplate = Popup);
            _player = s.CreateObject("Player", new Vector3(40f, 0f, 15f));
            if (magnetOn)
            {
                var magnet = _player.CreateChild("Magnet");
                magnet.AddComponent<SphereCollider>(c => c.IsTrigger = true);
                magnet.AddComponent<AttractorScript>(m => m.attractorSpeed = 9f);
            }
        });
        _engine.Step(0.02f);
    }

    [IterationSetup(Target = nameof(MagnetAtTopRadius))]
    public void SetupMagnet()
    {
        Build(8f, magnetOn: true);
        var spawner = CashDropSpawner.Instance!;
        var rng = new Random(12345);
        for (int i = 0; i < 500; i++) spawner.Spawn(new Vector3((float)rng.NextDouble() * 60f, 0f, (float)rng.NextDouble() * 30f));
        for (int i = 0; i < 50; i++) WalkStep();
    }

    private void WalkStep()
    {
        _angle += 0.4f * 0.02f;
        _player.Transform.Position = new Vector3(30f + 10f * MathF.Cos(_angle), 0f, 15f + 10f * MathF.Sin(_angle));
        _engine.Step(0.02f);
    }

    [Benchmark(OperationsPerInvoke = Steps, Description = "frame: magnet at 8 m, 500 cash pieces")]
    public void MagnetAtTopRadius()
    {
        for (int i = 0; i < Steps; i++) WalkStep();
    }

    [IterationSetup(Target = nameof(PileOfHundredDropped))]
    public void SetupPile() => Build(3f, magnetOn: true);

    /// <summary>The frame in which a full interrogation pile (100) is dropped as cash beside the officer.</summary>
    [Benchmark(Description = "frame: a pile of 100 dropped as cash")]
    public void PileOfHundredDropped()
    {
        CashDropSpawner.Instance!.Spawn(_player.Transform.Position, 100);
        _engine.Step(0.02f);
    }

    [IterationSetup(Target = nameof(PileOfHundredDroppedWarm))]
    public void SetupWarmPile()
    {
        Build(3f, magnetOn: true);
        // The same drop once before, its hundred pieces gone again (collected or expired): they wait
        // in their pool, and the contacts they made have been met once.
        CashDropSpawner.Instance!.Spawn(_player.Transform.Position, 100);
        _engine.Step(0.02f);
        foreach (var mover in _engine.Scene.FindObjectsOfType<CashMover>()) _engine.Scene.Destroy(mover.GameObject);
        _engine.Step(0.02f);
    }

    /// <summary>The same drop once warm: the pieces come from their pool.</summary>
    [Benchmark(Description = "frame: a pile of 100 dropped as cash, pieces pooled")]
    public void PileOfHundredDroppedWarm()
    {
        CashDropSpawner.Instance!.Spawn(_player.Transform.Position, 100);
        _engine.Step(0.02f);
    }

    [IterationSetup(Target = nameof(HundredFloatingTexts))]
    public void SetupPopups()
    {
        Build(3f, magnetOn: false);
        // Warm: the pool grows to what 100 texts in the air need.
        for (int i = 0; i < 200; i++) PopupStep();
    }

    /// <summary>A new "+N" every fixed step keeps about 38 popups rising; three a step keep about 100.</summary>
    private void PopupStep()
    {
        for (int k = 0; k < 3; k++)
        {
            _popupTick++;
            _tracker.ShowFloatingText(new Vector3(_popupTick % 40, 1f, 3f), 1f, MoneyText.PlusAmount(_popupTick % 60), Color.White);
        }
        _engine.Step(0.02f);
    }

    [Benchmark(OperationsPerInvoke = Steps, Description = "frame: ~100 floating texts in the air")]
    public void HundredFloatingTexts()
    {
        for (int i = 0; i < Steps; i++) PopupStep();
    }
}
