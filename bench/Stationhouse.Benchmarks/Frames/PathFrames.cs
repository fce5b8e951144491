using System.Numerics;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Benchmarks.Frames;

/// <summary>
/// Path queries on the agents floor, one query a frame: the 1,024 seeded random reachable pairs in
/// turn, or (with --corners) the query between the floor's far corners again and again.
/// </summary>
internal sealed class PathFrames : IFrameScenario
{
    public const int PairCount = 1024;
    private static readonly Vector3 CornerFrom = new(1, 0, 1), CornerTo = new(59, 0, 29);

    private readonly NavPathfinder _finder;
    private readonly (Vector3 Start, Vector3 Goal)[] _pairs;
    private readonly List<Vector3> _path = new(256);
    private readonly bool _corners;
    private int _next;

    public PathFrames(bool corners, int seed, int frames, int warmUp)
    {
        var grid = NavigationScenario.CreateGrid();
        _finder = new NavPathfinder(grid);
        _pairs = corners ? [] : NavigationScenario.ReachablePairs(grid, PairCount, seed);
        _corners = corners;
        Name = corners ? "path-corners" : "path";
        Count = corners ? 1 : PairCount;
        MeasuredFrames = frames;
        WarmUpFrames = warmUp;
    }

    public string Name { get; }
    public int Count { get; }
    public int WarmUpFrames { get; }
    public int MeasuredFrames { get; }

    public void Frame()
    {
        bool found = _corners
            ? _finder.TryFindPath(CornerFrom, CornerTo, _path)
            : _finder.TryFindPath(_pairs[_next].Start, _pairs[_next].Goal, _path);
        if (!_corners) _next = (_next + 1) % _pairs.Length;
        if (!found) throw new InvalidOperationException("a reachable pair found no path");
    }

    public void Dispose() { }
}
