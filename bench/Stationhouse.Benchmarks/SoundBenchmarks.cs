using System.Numerics;
using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Stationhouse.Content.Audio;
using Stationhouse.Game.Audio;
using Stationhouse.Platform;

namespace Stationhouse.Benchmarks;

/// <summary>
/// Making the whole sound bank (every effect and both music loops), as the window does at start-up;
/// the cold-start job's first iteration is what a fresh process pays, JIT included. Also the cost of
/// a frame that raises a handful of cues, which must stay free of allocation.
/// </summary>
[MemoryDiagnoser]
public class SoundBankBenchmarks
{
    [Benchmark]
    public SoundBank BuildBank() => SoundBank.Build();
}

[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1)]
public class SoundBankColdStartBenchmarks
{
    [Benchmark]
    public SoundBank BuildBankCold() => SoundBank.Build();

    /// <summary>What a window opening on the station waits for before it is heard: the first of the two rounds.</summary>
    [Benchmark]
    public SoundBank BuildStationRoundCold() => SoundBank.BuildInTwoRounds(SoundBank.StationFirst).First.GetAwaiter().GetResult();
}

[MemoryDiagnoser]
public class SoundCueBenchmarks
{
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(seed: 12345);
        _engine.CreateScene("Bench");
        _engine.Step(0.016f);
    }

    /// <summary>One frame in which ten cues are raised: cash pick-ups in a streak, a zone tick, a step.</summary>
    [Benchmark]
    public int FrameWithTenCues()
    {
        var cues = _engine.Sound;
        for (int i = 0; i < 8; i++) cues.RaiseAt(Sounds.CashPickup, new Vector3(i, 0f, 0f));
        cues.RaiseAt(Sounds.ZonePay, Vector3.Zero, 1f, 1.2f);
        cues.RaiseAt(Sounds.Footstep, Vector3.One);
        _engine.Step(0.016f);
        return cues.LastFrame.Length;
    }
}
