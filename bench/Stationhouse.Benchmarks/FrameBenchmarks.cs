/*
 * Times one engine step over a scene where every object updates and every tenth one also runs a
 * routine. Setup builds the engine once and steps it past its first frames, Frame then advances
 * that same engine, so its state carries over from call to call, and Cleanup disposes it.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Stationhouse.Platform;
using Stationhouse.Platform.Routines;

namespace Stationhouse.Benchmarks;

/// <summary>One engine frame with many updating components and running routines.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Engine _engine = null!;

    [Params(10_000)]
    public int Components;

    /// <summary>A typical small per-frame behaviour: reads the clock and moves its object a little.</summary>
    private sealed class Spinner : Component
    {
        private float _angle;

        protected override void Update()
        {
            _angle += 90f * Time.DeltaTime;
            // One subtraction is enough while a step adds less than 360 degrees; at 1/60 s it adds
            // 1.5.
            if (_angle > 360f) _angle -= 360f;
        }
    }

    private sealed class Ticker : Component
    {
        public int Ticks;

        protected override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            var wait = Wait.Seconds(0.1f);
            while (true)
            {
                Ticks++;
                yield return wait;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(1);
        _engine.CreateScene("Bench", s =>
        {
            for (int i = 0; i < Components; i++)
            {
                var go = s.CreateObject("Spinner " + i);
                go.AddComponent<Spinner>();
                // With 10,000 objects this gives 1,000 tickers, the "1k routines" of the
                // benchmark's description.
                if (i % 10 == 0) go.AddComponent<Ticker>();
            }
        });
        // 100 steps are about 1.67 s of engine time, well past the tickers' 0.1 s wait.
        for (int i = 0; i < 100; i++) _engine.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Description = "frame: 10k Update + 1k routines")]
    public void Frame() => _engine.Step(1f / 60f);
}
