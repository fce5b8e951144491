/*
 * Runs NavPathfinder over small NavGrid layouts and checks the waypoints it writes into the
 * caller's list: that a path exists when it should, stays on walkable cells, is short and has no
 * needless points. Hand-built layouts pin single rules such as doors, diagonal squeezes and
 * blocked ends, with lengths worked out beforehand. A seeded cluttered floor then compares 300
 * queries with ShortestCellPath, a plain Dijkstra search kept here as the reference. The last test
 * measures that repeated queries allocate nothing. A finder stays bound to its grid, so obstacle
 * changes made on the grid must show in the next query.
 */
using System.Numerics;
using Stationhouse.Platform.Navigation;
using Xunit;
using static Stationhouse.Platform.Tests.Navigation.NavTestGeometry;

namespace Stationhouse.Platform.Tests.Navigation;

public sealed class NavPathfinderTests
{
    [Fact]
    public void Path_goes_round_the_end_of_a_wall_on_a_few_straight_segments_close_to_the_shortest()
    {
        // Wall along x = 5 from z 0 to 8; grown by 0.3 its cells end at z 8.5, so the way round passes
        // the cell corners (4.5, 8.5) and (5.5, 8.5): 2 · √(2.5² + 6.5²) + 1 ≈ 14.93 m.
        var grid = new NavGrid(Floor(10, 10), [Box(5, 4, 0.2f, 8)], agentRadius: 0.3f);
        var finder = new NavPathfinder(grid);
        var path = new List<Vector3>();
        // Start and goal differ in height so that the check at the end can tell whose height the
        // waypoints carry: the start's, up to the last point, which is the goal itself.
        var start = new Vector3(2, 0.9f, 2);
        var goal = new Vector3(8, 0.4f, 2);

        Assert.True(finder.TryFindPath(start, goal, path));

        Assert.Equal(start, path[0]);
        Assert.Equal(goal, path[^1]);
        AssertSegmentsClear(grid, path);
        // The lower bound matters too: anything shorter than 14.93 m would have cut through
        // blocked cells. The 3% above it allows for corners not taken exactly.
        Assert.InRange(Length(path), 14.93f, 14.93f * 1.03f);
        // The ideal route has four points: the start, two corners and the goal.
        Assert.InRange(path.Count, 3, 5);
        Assert.True(path.Max(p => p.Z) >= 8.5f, "the path must pass above the wall's end");
        Assert.All(path.Take(path.Count - 1), p => Assert.Equal(0.9f, p.Y));
    }

    /// <summary>
    /// Each row gives a label, the start and the goal. The steep slope starts at z 0.2, nearer the
    /// floor's edge than the 0.3 m agent radius, and still expects a plain two-point path: the
    /// radius widens obstacles but does not shrink the floor.
    /// </summary>
    public static TheoryData<string, float, float, float, float> OpenFloorPairs => new()
    {
        { "along x", 1, 5, 9, 5 },
        { "along z", 4.1f, 9.3f, 4.1f, 0.4f },
        { "diagonal", 1, 1, 9, 9 },
        { "shallow slope", 0.6f, 1.1f, 9.4f, 3.3f },
        { "steep slope", 8.8f, 0.2f, 7.1f, 9.9f },
        { "same cell", 2.01f, 2.01f, 2.2f, 2.1f },
    };

    [Theory]
    [MemberData(nameof(OpenFloorPairs))]
    public void On_open_floor_the_path_is_one_straight_segment_not_a_staircase(
        string label, float sx, float sz, float gx, float gz)
    {
        var finder = new NavPathfinder(new NavGrid(Floor(10, 10), [], agentRadius: 0.3f));
        var path = new List<Vector3>();
        Assert.True(finder.TryFindPath(At(sx, sz), At(gx, gz), path), label);
        // Both ends must come back exactly, not moved to cell centres. Two points are also
        // expected when start and goal share a cell and the search has no step to make.
        Assert.Equal([At(sx, sz), At(gx, gz)], path);
    }

    [Fact]
    public void A_closed_room_is_out_of_reach_until_its_door_is_taken_away()
    {
        // Room over x 6..11, z 2..8 whose west wall has a 2 m doorway at z 4..6, shut by a door.
        var obstacles = new[]
        {
            Box(8.5f, 8, 5.2f, 0.2f), Box(8.5f, 2, 5.2f, 0.2f), Box(11, 5, 0.2f, 6.2f),
            Box(6, 3, 0.2f, 2), Box(6, 7, 0.2f, 2),
            Box(6, 5, 0.2f, 2),
        };
        // Index of the last box in the array above. The grid addresses obstacles by their position
        // in that list, so reordering the array would switch a wall instead.
        const int door = 5;
        var grid = new NavGrid(Floor(12, 10), obstacles, agentRadius: 0.3f);
        var finder = new NavPathfinder(grid);
        // The list starts with a stray point, so finding it empty after the failed query proves
        // that the finder clears it.
        var path = new List<Vector3> { At(99, 99) };
        var outside = At(2, 5);
        var inside = At(8.5f, 5);

        Assert.False(finder.TryFindPath(outside, inside, path));
        Assert.Empty(path);

        grid.SetObstacleEnabled(door, false);
        Assert.True(finder.TryFindPath(outside, inside, path));
        AssertSegmentsClear(grid, path);
        // Each i stands for the segment from point i - 1 to point i; at least one must pass
        // through the doorway.
        Assert.Contains(Enumerable.Range(1, path.Count - 1), i => CrossesDoorway(path[i - 1], path[i]));

        grid.SetObstacleEnabled(door, true);
        Assert.False(finder.TryFindPath(inside, outside, path), "a path must not survive the door shutting again");

        // Moves the door while it is switched on, so the doorway's old cells must be released as
        // well as the new ones taken.
        grid.SetObstacle(door, Box(2, 8, 0.2f, 2));
        Assert.True(finder.TryFindPath(inside, outside, path), "the door moved out of its doorway");
        AssertSegmentsClear(grid, path);

        static bool CrossesDoorway(Vector3 a, Vector3 b)
        {
            // A positive product means both ends lie on the same side of the wall line x = 6. From
            // x 5 to x 7 it is -1, and the crossing height is then interpolated. A segment lying
            // on the line gives 0 / 0, and NaN makes the result false.
            if ((a.X - 6) * (b.X - 6) > 0) return false;
            float z = a.Z + (b.Z - a.Z) * (6 - a.X) / (b.X - a.X);
            // The doorway spans z 4..6; taking the 0.3 m agent radius off each side leaves
            // 4.3..5.7.
            return z > 4.3f && z < 5.7f;
        }
    }

    [Fact]
    public void A_diagonal_line_of_solid_cells_cannot_be_crossed_between_their_corners()
    {
        // A 4 m square of 16 × 16 cells cut corner to corner by one-cell solids on the anti-diagonal.
        var solids = Enumerable.Range(0, 16)
            .Select(i => Box((i + 0.5f) * 0.25f, (15 - i + 0.5f) * 0.25f, 0.2f, 0.2f))
            .ToArray();
        // No agent radius is given and each 0.2 m box fits inside its 0.25 m cell, so exactly one
        // cell per box is blocked and the line has no thickness beyond its cells.
        var grid = new NavGrid(Floor(4, 4), solids);
        var finder = new NavPathfinder(grid);
        var path = new List<Vector3>();
        var start = At(0.3f, 0.3f);
        var goal = At(3.7f, 3.7f);

        Assert.False(finder.TryFindPath(start, goal, path));

        // With the last solid gone the corner cell at (3.875, 0.125) joins the halves: the way is round
        // by that corner (about 7.4 m), never the 4.8 m squeeze across the line.
        grid.SetObstacleEnabled(15, false);
        Assert.True(finder.TryFindPath(start, goal, path));
        AssertSegmentsClear(grid, path);
        Assert.True(Length(path) > 7f, $"path of {Length(path)} m slipped across the line");

        // Cells (7, 7) and (8, 8) sit either side of the line, one diagonal step apart: the first step
        // out of the start must not take it.
        Assert.True(finder.TryFindPath(At(1.875f, 1.875f), At(2.125f, 2.125f), path));
        AssertSegmentsClear(grid, path);
        // Straight across, the two points are 0.35 m apart, while going round by the corner cell
        // takes about 5 m, so 4 m tells the two apart clearly.
        Assert.True(Length(path) > 4f, $"path of {Length(path)} m stepped across the line from its start");
    }

    /// <summary>
    /// Each row gives a label, start, goal, whether a path is expected and where it ends. A goal at
    /// x 4.4 is 0.9 m from the open edge at 3.5 and snaps there; one at the pillar's centre is 1.5
    /// m from any side, beyond the 1 m reach.
    /// </summary>
    public static TheoryData<string, float, float, float, float, bool, float, float> BlockedEnds => new()
    {
        // A 2 m pillar at (5, 5) grown by 0.3: its cells cover x, z in [3.5, 6.5]; snapping reaches 1 m.
        { "start in the pillar's margin", 3.6f, 5.1f, 1, 5.1f, true, 1, 5.1f },
        { "start off the grid", -0.5f, 5.1f, 1, 1, true, 1, 1 },
        { "goal inside the pillar near its side", 1, 5.1f, 4.4f, 5.1f, true, 3.5f, 5.1f },
        { "both ends in the pillar", 6.7f - 0.3f, 5.2f, 4.4f, 5.1f, true, 3.5f, 5.1f },
        { "goal deep inside the pillar", 1, 5.1f, 5, 5, false, 0, 0 },
        { "start too far off the grid", -1.5f, 5.1f, 1, 1, false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(BlockedEnds))]
    public void A_start_or_goal_on_a_blocked_cell_snaps_to_the_nearest_walkable_point_within_reach(
        string label, float sx, float sz, float gx, float gz, bool found, float endX, float endZ)
    {
        var grid = new NavGrid(Floor(10, 10), [Box(5, 5, 2, 2)], agentRadius: 0.3f);
        var finder = new NavPathfinder(grid);
        var path = new List<Vector3>();
        var start = At(sx, sz);
        var goal = At(gx, gz);

        Assert.True(finder.TryFindPath(start, goal, path) == found, label);
        if (!found)
        {
            Assert.Empty(path);
            return;
        }
        // A blocked start is not replaced: it stays as the first point and the snapped point
        // follows it, so an agent is led from where it really stands.
        Assert.Equal(start, path[0]);
        bool startBlocked = !grid.IsWalkable(start);
        if (startBlocked)
        {
            Assert.True(grid.NearestWalkable(start, 1f, out var snapped), label);
            Assert.Equal(snapped, path[1]);
        }
        // A blocked goal, unlike the start, is dropped from the path, which ends at the snapped
        // point.
        Assert.True(Vector2.Distance(Planar(path[^1]), new Vector2(endX, endZ)) < 0.01f, $"{label}: ends at {path[^1]}");
        Assert.True(grid.IsWalkable(path[^1]), label);
        // The step off a blocked start is the only one allowed to begin outside the walkable cells.
        AssertSegmentsClear(grid, path, firstSegment: startBlocked ? 2 : 1);
    }

    [Fact]
    public void Paths_on_a_cluttered_floor_exist_exactly_when_the_cells_connect_and_stay_clear_and_short()
    {
        var random = new Random(2024);
        var obstacles = new List<NavObstacle>();
        // Two long walls with gaps make detours; the rest is furniture of every shape.
        obstacles.Add(Box(10, 6, 0.2f, 12));
        // The first wall leaves its gap above z 12 and the second below z 8, so crossing the whole
        // floor takes an S-shaped route.
        obstacles.Add(Box(20, 14, 0.2f, 12));
        // A closed store room, so some pairs have no path at all.
        obstacles.AddRange([Box(26, 2, 4.2f, 0.2f), Box(26, 6, 4.2f, 0.2f), Box(24, 4, 0.2f, 4.2f), Box(28, 4, 0.2f, 4.2f)]);
        for (int i = 0; i < 40; i++)
        {
            var centre = new Vector2(random.NextSingle() * 30, random.NextSingle() * 20);
            obstacles.Add(random.Next(3) switch
            {
                0 => NavObstacle.Box(centre, new Vector2(0.3f + random.NextSingle() * 2.5f, 0.3f + random.NextSingle() * 2.5f)),
                1 => NavObstacle.Box(centre, new Vector2(0.3f + random.NextSingle() * 2.5f, 0.3f + random.NextSingle() * 2.5f),
                    random.NextSingle() * 360),
                _ => NavObstacle.Circle(centre, 0.2f + random.NextSingle()),
            });
        }
        var grid = new NavGrid(Floor(30, 20), obstacles, agentRadius: 0.3f);
        var finder = new NavPathfinder(grid);
        var path = new List<Vector3>();
        int found = 0, refused = 0;

        for (int q = 0; q < 300; q++)
        {
            var start = RandomWalkablePoint(grid, random);
            var goal = RandomWalkablePoint(grid, random);
            // Measured between cell centres along cell steps, in metres, and infinite when the
            // cells do not connect.
            float shortest = ShortestCellPath(grid, start, goal);

            bool ok = finder.TryFindPath(start, goal, path);
            if (ok != float.IsFinite(shortest))
                Assert.Fail($"query {q}: {start} → {goal}, reference distance {shortest}");
            if (!ok)
            {
                refused++;
                continue;
            }
            found++;
            // The search itself must find a shortest cell path (the heuristic's tie-break allows 0.1%).
            float cellPath = finder.LastCellPathLength;
            if (cellPath < shortest - 1e-3f || cellPath > shortest * 1.001f + 1e-3f)
                Assert.Fail($"query {q}: searched cell path {cellPath} m, shortest {shortest} m");
            Assert.Equal(start, path[0]);
            Assert.Equal(goal, path[^1]);
            AssertSegmentsClear(grid, path);
            // Smoothing only ever shortcuts the cell path; the slack covers the ends lying off cell centres.
            if (Length(path) > shortest * 1.001f + grid.CellSize)
                Assert.Fail($"query {q}: smoothed {Length(path)} m against a cell path of {shortest} m");
            for (int i = 1; i + 1 < path.Count; i++)
            {
                var a = Planar(path[i] - path[i - 1]);
                var b = Planar(path[i + 1] - path[i]);
                // The cross product of neighbouring segments is zero when they lie on one line or
                // when one has no length, and the waypoint between them is then superfluous.
                // Directions (1, 0) and (1, 1) give 1, a real corner. A two-point path skips this
                // loop.
                if (MathF.Abs(a.X * b.Y - a.Y * b.X) <= 1e-6f)
                    Assert.Fail($"query {q}: waypoint {i} is no corner");
            }
        }
        // The layout must exercise both outcomes or the check above proves little.
        Assert.True(found > 100 && refused > 0, $"{found} found, {refused} refused");
    }

    [Fact]
    public void A_warm_query_allocates_nothing()
    {
        var grid = new NavGrid(Floor(30, 20), [Box(10, 6, 0.2f, 12), Box(20, 14, 0.2f, 12), NavObstacle.Circle(new(15, 10), 2)],
            agentRadius: 0.3f);
        var finder = new NavPathfinder(grid);
        // The capacity is set beforehand so that growth of the caller's list cannot count as an
        // allocation by the finder.
        var path = new List<Vector3>(64);
        // The last pair starts at the centre of the 2 m circle, too far from open floor to snap,
        // so a refused query is measured too.
        var pairs = new[] { (At(1, 1), At(29, 19)), (At(29, 1), At(1, 19)), (At(5, 10), At(5, 10.1f)), (At(15, 10), At(1, 1)) };
        // One unmeasured round over the same pairs lets the finder grow its buffers to the size
        // they need.
        foreach (var (a, b) in pairs) finder.TryFindPath(a, b, path);

        // Counts this thread only, so tests running in parallel do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            var (a, b) = pairs[i % pairs.Length];
            finder.TryFindPath(a, b, path);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Draws points over the grid's whole extent until one is walkable, so it needs a grid with
    /// some open cell or it would not return. Origin.Y holds the world z.
    /// </summary>
    static Vector3 RandomWalkablePoint(NavGrid grid, Random random)
    {
        while (true)
        {
            var p = At(grid.Origin.X + random.NextSingle() * grid.Width * grid.CellSize,
                grid.Origin.Y + random.NextSingle() * grid.Height * grid.CellSize);
            if (grid.IsWalkable(p)) return p;
        }
    }

    /// <summary>Dijkstra over the walkable cells, diagonal steps only past two open side cells; infinity when apart.</summary>
    static float ShortestCellPath(NavGrid grid, Vector3 start, Vector3 goal)
    {
        // The results are ignored because both points come from RandomWalkablePoint and therefore
        // lie on the grid.
        grid.TryGetCell(start, out int sx, out int sz);
        grid.TryGetCell(goal, out int gx, out int gz);
        var distance = new float[grid.Width, grid.Height];
        for (int x = 0; x < grid.Width; x++)
        for (int z = 0; z < grid.Height; z++)
            distance[x, z] = float.PositiveInfinity;
        distance[sx, sz] = 0;
        var queue = new PriorityQueue<(int X, int Z), float>();
        queue.Enqueue((sx, sz), 0);
        while (queue.TryDequeue(out var cell, out float d))
        {
            // The queue cannot lower the priority of an entry, so a cell is queued again when a
            // shorter way turns up. The outdated entry is skipped here.
            if (d > distance[cell.X, cell.Z]) continue;
            // Cells leave the queue in order of distance, so the first time the goal comes out its
            // distance is final. Steps are counted in cells and turned into metres only here.
            if (cell == (gx, gz)) return d * grid.CellSize;
            for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
            {
                int nx = cell.X + dx, nz = cell.Z + dz;
                // Must come before distance is indexed: at the rim nx or nz can be -1 or one past
                // the end, and IsWalkable has to answer false there.
                if ((dx == 0 && dz == 0) || !grid.IsWalkable(nx, nz)) continue;
                if (dx != 0 && dz != 0 && (!grid.IsWalkable(cell.X + dx, cell.Z) || !grid.IsWalkable(cell.X, cell.Z + dz))) continue;
                float nd = d + (dx != 0 && dz != 0 ? MathF.Sqrt(2) : 1);
                // Only a strictly shorter way is stored and queued, which keeps equal routes from
                // being expanded again.
                if (distance[nx, nz] <= nd) continue;
                distance[nx, nz] = nd;
                queue.Enqueue((nx, nz), nd);
            }
        }
        // The queue ran dry without reaching the goal, so no chain of allowed steps joins the two
        // cells.
        return float.PositiveInfinity;
    }
}
