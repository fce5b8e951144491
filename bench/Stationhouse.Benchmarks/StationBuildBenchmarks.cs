using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Stationhouse.Content;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Benchmarks;

/// <summary>
/// Building the station scene from its plan rows, after JIT warm-up: the builders and every
/// component's Awake and OnEnable (<see cref="Build"/>), and with its first frame too, where the saved
/// layout is restored and the walkable surface is made (<see cref="BuildAndFirstFrame"/>). Each
/// iteration starts from an empty scene, so the old station's teardown is not counted. The first
/// build of the process (cold, JIT included) is printed by the setup.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 15, iterationCount: 40, invocationCount: 1)]
public class StationBuildBenchmarks
{
    private const string EverythingOwned = "<items>"
        + "<item id=\"101\" value1=\"true\" value2=\"0\" /><item id=\"102\" value1=\"true\" value2=\"0\" /><item id=\"103\" value1=\"true\" value2=\"0\" />"
        + "<item id=\"111\" value1=\"true\" value2=\"0\" /><item id=\"112\" value1=\"true\" value2=\"0\" />"
        + "<item id=\"201\" value1=\"true\" value2=\"0\" /><item id=\"211\" value1=\"true\" value2=\"0\" /><item id=\"212\" value1=\"true\" value2=\"0\" />"
        + "<item id=\"213\" value1=\"true\" value2=\"0\" /><item id=\"214\" value1=\"true\" value2=\"0\" />"
        + "<item id=\"301\" value1=\"true\" value2=\"0\" /><item id=\"302\" value1=\"true\" value2=\"0\" /></items>";

    private Engine _engine = null!;
    private string _dir = "";

    /// <summary>A fresh profile (one cell, every zone on sale) or one that owns every piece.</summary>
    [Params("fresh", "everything owned")]
    public string Layout { get; set; } = "fresh";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("sh-bench-build-").FullName;
        var store = new MemoryKeyValueStore();
        if (Layout != "fresh") store.SetString("LevelData", EverythingOwned);
        for (int i = 1; i <= 4; i++) store.SetInt("Tutorial_" + i, 1);
        _engine = new Engine(12345, store);
        GameServices.Install(_engine, _dir);
        GameScenes.Register(_engine);
        var watch = Stopwatch.StartNew();
        _engine.LoadSceneNow(GameScenes.StationIndex);
        double build = watch.Elapsed.TotalMilliseconds;
        _engine.Step(0.02f);
        Console.WriteLine($"// cold station build ({Layout}): {build:0.0} ms, with the first frame {watch.Elapsed.TotalMilliseconds:0.0} ms");
    }

    [IterationSetup]
    public void Empty() => _engine.CreateScene("empty");

    [Benchmark]
    public Scene Build() => _engine.LoadSceneNow(GameScenes.StationIndex);

    [Benchmark]
    public Scene BuildAndFirstFrame()
    {
        var scene = _engine.LoadSceneNow(GameScenes.StationIndex);
        _engine.Step(0.02f);
        return scene;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
