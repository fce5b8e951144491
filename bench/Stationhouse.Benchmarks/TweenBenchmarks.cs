using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stationhouse.Platform;
using Stationhouse.Platform.Tweens;

namespace Stationhouse.Benchmarks;

/// <summary>
/// One frame of 5,000 running tweens of mixed kinds (one-axis moves, full-angle spins, scale pulses,
/// material floats), all looping forever so the set stays the same: the steady state of a busy scene.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private Engine _engine = null!;
    private TweenManager _tweens = null!;

    [Params(5000)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(seed: 12345);
        var scene = _engine.CreateScene("Bench");
        _tweens = scene.Tweens;
        var material = new Material("Bench");
        for (int i = 0; i < Tweens; i++)
        {
            var t = scene.CreateObject("T" + i).Transform;
            t.Position = new Vector3(i % 100, 0f, i / 100);
            switch (i % 4)
            {
                case 0: t.TweenLocalMoveY(0.4f, 0.5f + i % 7 * 0.1f).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.TweenRotate(new Vector3(0f, 360f, 0f), 1.5f, RotateMode.FullAngle).SetEase(Ease.Linear).SetLoops(-1); break;
                case 2: t.TweenScale(1.1f, 1f).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.Yoyo); break;
                default: _tweens.MaterialFloat(material, "_Rim" + (i % 8), 1f, 0.24f).SetLoops(-1, LoopType.Yoyo); break;
            }
        }
        // Warm up: first captures, array growth, dictionary entries.
        for (int i = 0; i < 10; i++) _engine.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>The tween pass alone.</summary>
    [Benchmark]
    public void AdvanceTweens() => _tweens.UpdateFrame(1f / 60f);

    /// <summary>A whole engine frame of the same scene (fixed steps, tweens, destruction pass).</summary>
    [Benchmark]
    public void EngineFrame() => _engine.Step(1f / 60f);
}
