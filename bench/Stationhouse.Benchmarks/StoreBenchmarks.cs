using BenchmarkDotNet.Attributes;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Benchmarks;

/// <summary>
/// The profile store's two hot paths: a read (target ≤ 50 ns) and a frame of 100 writes plus its
/// commit on a real file (target ≤ 2 ms).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private const int WritesPerFrame = 100;

    private readonly string[] _keys = [.. Enumerable.Range(0, WritesPerFrame).Select(i => $"Stat{i:D3}")];
    private string _folder = "";
    private IKeyValueStore _store = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("stationhouse-bench-").FullName;
        _store = SqliteKeyValueStore.Open(_folder, new SilentLog());
        _store.SetInt("EarnedPoints", 1234);
        foreach (string key in _keys)
        {
            _store.SetInt(key, 0);
        }

        _store.Commit();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public int GetInt() => _store.GetInt("EarnedPoints");

    [Benchmark]
    public void Frame100WritesAndCommit()
    {
        int n = ++_frame; // a new value each frame, so no write is skipped as unchanged
        foreach (string key in _keys)
        {
            _store.SetInt(key, n);
        }

        _store.Commit();
    }

    private sealed class SilentLog : IStoreLog
    {
        public void Info(string message)
        {
        }

        public void Warning(string message)
        {
        }

        public void Error(string message)
        {
        }
    }
}
