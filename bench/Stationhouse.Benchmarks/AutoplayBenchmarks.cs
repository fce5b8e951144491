using BenchmarkDotNet.Attributes;
using Stationhouse.Content;
using Stationhouse.Game.Autoplay;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Benchmarks;

/// <summary>
/// The autoplayer's own decisions on the busy station: a fresh profile played by it for twenty
/// simulated minutes (cells and officers bought, the detective room and its tables working, income
/// piles filling, prisoners at the cap, cash on the floor), then the
/// scene held still while it decides frame after frame at 0.02 s: goal proposals every quarter
/// second, path plans, steering and its unstick checks. The engine is not stepped in the measured loop.
/// </summary>
[MemoryDiagnoser]
public class AutoplayBenchmarks
{
    private const int Steps = 3000;
    private Engine _engine = null!;
    private Autoplayer _bot = null!;

    [GlobalSetup(Target = nameof(Decide))]
    public void Setup()
    {
        var dir = Directory.CreateTempSubdirectory("sh-bench-autoplay-").FullName;
        _engine = new Engine(3, new MemoryKeyValueStore()) { SystemLanguage = "en" };
        GameServices.Install(_engine, dir);
        GameScenes.Register(_engine);
        _engine.LoadSceneNow(GameScenes.StationIndex);
        _bot = new Autoplayer(_engine, seed: 3);
        for (int i = 0; i < 20 * 60 * 50; i++)
        {
            var intent = _bot.Decide(0.02f);
            DirectInput.Apply(_bot.Eyes, intent);
            _engine.Step(0.02f);
        }
        Console.WriteLine($"// warm: {_bot.Eyes.PiecesOwned} pieces, {_bot.Eyes.Officers?.Policemen.Count} officers, {_bot.Eyes.Detectives?.Detectives.Count} detectives, {_bot.Eyes.DetectiveRoom?.activeSingleTables.Length} tables, {_bot.Eyes.Prisoners?.Prisoners.Count} prisoners, balance {PlayerData.Instance.EarnedPoints}");
    }

    /// <summary>The arena mid-round: played by it for 15 s of a round, drops falling and lying, six bots racing.</summary>
    [GlobalSetup(Target = nameof(DecideArena))]
    public void SetupArena()
    {
        var dir = Directory.CreateTempSubdirectory("sh-bench-autoplay-arena-").FullName;
        _engine = new Engine(3, new MemoryKeyValueStore()) { SystemLanguage = "en" };
        GameServices.Install(_engine, dir);
        GameScenes.Register(_engine);
        _engine.LoadSceneNow(GameScenes.ArenaIndex);
        _bot = new Autoplayer(_engine, seed: 3);
        for (int i = 0; i < 18 * 50; i++)
        {
            var intent = _bot.Decide(0.02f);
            DirectInput.Apply(_bot.Eyes, intent);
            _engine.Step(0.02f);
        }
        Console.WriteLine($"// warm arena: running {_bot.Eyes.Arena?.IsRunning}, goal {_bot.CurrentGoal}");
    }

    [Benchmark(OperationsPerInvoke = Steps, Description = "autoplayer: one frame's decision in an arena round")]
    public AutoplayIntent DecideArena()
    {
        AutoplayIntent last = default;
        for (int i = 0; i < Steps; i++) last = _bot.Decide(0.02f);
        return last;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(OperationsPerInvoke = Steps, Description = "autoplayer: one frame's decision on the busy station")]
    public AutoplayIntent Decide()
    {
        AutoplayIntent last = default;
        for (int i = 0; i < Steps; i++) last = _bot.Decide(0.02f);
        return last;
    }
}
