using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Benchmarks;

/// <summary>Path queries on the "agents" layout: random reachable cell pairs, and one corner-to-corner crossing.</summary>
[MemoryDiagnoser]
public class NavigationPathBenchmarks
{
    const int PairCount = 1024;

    NavPathfinder _finder = null!;
    (Vector3 Start, Vector3 Goal)[] _pairs = [];
    readonly List<Vector3> _path = new(256);
    int _next;

    /// <summary>Builds the grid and the query pairs, then runs every pair once so buffers are warm.</summary>
    [GlobalSetup]
    public void Setup()
    {
        var grid = NavigationScenario.CreateGrid();
        _finder = new NavPathfinder(grid);
        _pairs = NavigationScenario.ReachablePairs(grid, PairCount);
        double length = 0, waypoints = 0;
        foreach (var (start, goal) in _pairs)
        {
            _finder.TryFindPath(start, goal, _path);
            waypoints += _path.Count;
            for (int i = 1; i < _path.Count; i++) length += Vector3.Distance(_path[i - 1], _path[i]);
        }
        Console.WriteLine($"// {PairCount} pairs: mean path {length / PairCount:F1} m, {waypoints / PairCount:F1} waypoints");
    }

    /// <summary>One query between the next of the seeded random reachable pairs.</summary>
    [Benchmark]
    public bool PathBetweenRandomReachableCells()
    {
        var (start, goal) = _pairs[_next++ & (PairCount - 1)];
        return _finder.TryFindPath(start, goal, _path);
    }

    /// <summary>The floor's far corners: the longest kind of query the layout has.</summary>
    [Benchmark]
    public bool PathAcrossTheFloor() => _finder.TryFindPath(new Vector3(1, 0, 1), new Vector3(59, 0, 29), _path);
}
