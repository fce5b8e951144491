using System.Numerics;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Benchmarks;

/// <summary>
/// The "agents" layout: a 60 × 30 m floor with twenty 2 m high solid boxes (outer walls, room walls with
/// doorways, furniture), walked by agents of radius 0.3 m on 0.25 m cells (240 × 120). Shared by every
/// benchmark that needs it so their figures describe the same floor.
/// </summary>
public static class NavigationScenario
{
    /// <summary>Cell edge in metres.</summary>
    public const float CellSize = 0.25f;

    /// <summary>Agent radius every box is grown by.</summary>
    public const float AgentRadius = 0.3f;

    /// <summary>Height of every solid box.</summary>
    public const float BoxHeight = 2f;

    /// <summary>Seed of the random query pairs.</summary>
    public const int Seed = 12345;

    /// <summary>The floor: x in [0, 60], z in [0, 30].</summary>
    public static readonly NavRect Floor = NavRect.FromMinMax(0, 0, 60, 30);

    // Centre x, centre z, size x, size z.
    static readonly float[,] Layout =
    {
        { 30, 0.1f, 60, 0.2f }, { 30, 29.9f, 60, 0.2f }, { 0.1f, 15, 0.2f, 30 }, { 59.9f, 15, 0.2f, 30 },
        { 20, 6, 0.2f, 12 }, { 20, 22, 0.2f, 16 }, { 40, 9, 0.2f, 18 }, { 40, 25, 0.2f, 6 },
        { 8, 15, 16, 0.2f }, { 52, 10, 16, 0.2f }, { 30, 20, 12, 0.2f }, { 50, 20, 0.2f, 8 },
        { 6, 5, 3, 1.5f }, { 12, 24, 2, 2 }, { 30, 8, 4, 2 }, { 26, 26, 1, 3 },
        { 34, 13, 2, 1 }, { 48, 4, 3, 3 }, { 55, 24, 2, 4 }, { 10, 10, 1.5f, 1.5f },
    };

    /// <summary>The twenty solid boxes in world space, standing on the floor (y from 0 to <see cref="BoxHeight"/>).</summary>
    public static IReadOnlyList<(Vector3 Centre, Vector3 Size)> Solids { get; } =
        Enumerable.Range(0, Layout.GetLength(0))
            .Select(i => (new Vector3(Layout[i, 0], BoxHeight / 2, Layout[i, 1]), new Vector3(Layout[i, 2], BoxHeight, Layout[i, 3])))
            .ToArray();

    /// <summary>The solids as navigation obstacles.</summary>
    public static NavObstacle[] Obstacles() => Solids.Select(s => NavObstacle.Box(s.Centre, s.Size)).ToArray();

    /// <summary>Builds the walkable grid of the layout.</summary>
    public static NavGrid CreateGrid() => new([Floor], Obstacles(), AgentRadius, CellSize);

    /// <summary>
    /// <paramref name="count"/> start/goal pairs at the centres of random walkable cells, drawn from one
    /// seeded source and kept only when a path joins them.
    /// </summary>
    public static (Vector3 Start, Vector3 Goal)[] ReachablePairs(NavGrid grid, int count, int seed = Seed)
    {
        var random = new Random(seed);
        var finder = new NavPathfinder(grid);
        var path = new List<Vector3>();
        var pairs = new List<(Vector3, Vector3)>(count);
        while (pairs.Count < count)
        {
            var start = RandomWalkableCell(grid, random);
            var goal = RandomWalkableCell(grid, random);
            if (finder.TryFindPath(start, goal, path)) pairs.Add((start, goal));
        }
        return pairs.ToArray();
    }

    static Vector3 RandomWalkableCell(NavGrid grid, Random random)
    {
        while (true)
        {
            int x = random.Next(grid.Width), z = random.Next(grid.Height);
            if (grid.IsWalkable(x, z)) return grid.CellCentre(x, z);
        }
    }
}
