using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Benchmarks;

/// <summary>
/// Building the walkable grid of a station-sized floor (100 × 40 m, 400 × 160 cells) with 60 boxes:
/// from scratch, re-stamping every obstacle, and switching one obstacle (a region rebuild).
/// </summary>
[MemoryDiagnoser]
public class NavigationBuildBenchmarks
{
    NavRect[] _floors = [];
    NavObstacle[] _obstacles = [];
    NavGrid _grid = null!;
    NavPathfinder _finder = null!;
    readonly List<Vector3> _path = new(64);
    int _toggle;

    /// <summary>One floor rectangle, or ten rooms whose seams sit off the cell lattice.</summary>
    [Params("one floor", "ten rooms")]
    public string Floors { get; set; } = "one floor";

    /// <summary>Lays out the station and builds the grid the rebuild benchmarks change.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _floors = Floors == "one floor"
            ? [NavRect.FromMinMax(0, 0, 100, 40)]
            : Enumerable.Range(0, 10).Select(i =>
            {
                float x0 = i % 5 == 0 ? 0 : (i % 5) * 20 + 0.1f, x1 = i % 5 == 4 ? 100 : (i % 5 + 1) * 20 + 0.1f;
                float z0 = i < 5 ? 0 : 17.1f, z1 = i < 5 ? 17.1f : 40;
                return NavRect.FromMinMax(x0, z0, x1, z1);
            }).ToArray();
        _obstacles = StationBoxes();
        _grid = new NavGrid(_floors, _obstacles, NavigationScenario.AgentRadius, NavigationScenario.CellSize);
        _finder = new NavPathfinder(_grid);
        _finder.TryFindPath(new Vector3(1, 0, 1), new Vector3(1.5f, 0, 1), _path);
    }

    /// <summary>A new grid: floor cells, then every obstacle.</summary>
    [Benchmark]
    public NavGrid BuildGrid() => new(_floors, _obstacles, NavigationScenario.AgentRadius, NavigationScenario.CellSize);

    /// <summary>Every obstacle cleared and stamped again on the existing grid.</summary>
    [Benchmark]
    public int RebuildAllObstacles()
    {
        _grid.SetObstacles(_obstacles);
        return _grid.Version;
    }

    /// <summary>One piece of furniture switched on or off: only its cells are rebuilt.</summary>
    [Benchmark]
    public int SwitchOneObstacle()
    {
        int i = 12 + _toggle++ % (_obstacles.Length - 12);
        _grid.SetObstacleEnabled(i, !_grid.IsObstacleEnabled(i));
        return _grid.Version;
    }

    /// <summary>
    /// One obstacle switched, then a short path query: the query pays for the finder taking in the
    /// changed grid (its copy of the cells and their connected regions).
    /// </summary>
    [Benchmark]
    public bool SwitchOneObstacleThenFindShortPath()
    {
        int i = 12 + _toggle++ % (_obstacles.Length - 12);
        _grid.SetObstacleEnabled(i, !_grid.IsObstacleEnabled(i));
        return _finder.TryFindPath(new Vector3(1, 0, 1), new Vector3(1.5f, 0, 1), _path);
    }

    /// <summary>
    /// 60 boxes: four outer walls, eight wall pieces leaving doorways between five rooms along x, and
    /// 48 desks, benches and cabinets placed from a fixed seed.
    /// </summary>
    static NavObstacle[] StationBoxes()
    {
        var boxes = new List<NavObstacle>
        {
            Box(50, 0.1f, 100, 0.2f), Box(50, 39.9f, 100, 0.2f), Box(0.1f, 20, 0.2f, 40), Box(99.9f, 20, 0.2f, 40),
        };
        for (int wall = 1; wall <= 4; wall++)
        {
            float x = wall * 20;
            boxes.Add(Box(x, 8, 0.2f, 16));
            boxes.Add(Box(x, 31, 0.2f, 18));
        }
        var random = new Random(NavigationScenario.Seed);
        while (boxes.Count < 60)
        {
            var centre = new Vector2(2 + random.NextSingle() * 96, 2 + random.NextSingle() * 36);
            var size = new Vector2(0.5f + random.NextSingle() * 2.5f, 0.5f + random.NextSingle() * 1.5f);
            boxes.Add(NavObstacle.Box(centre, size));
        }
        return boxes.ToArray();
    }

    static NavObstacle Box(float centreX, float centreZ, float sizeX, float sizeZ) =>
        NavObstacle.Box(new Vector2(centreX, centreZ), new Vector2(sizeX, sizeZ));
}
