/*
 * Checks which cells of a NavGrid are walkable and how its point, sight and ray queries answer, by
 * comparing them with hand-worked tables or with a slower calculation done in the test. The tables
 * build a small grid, mostly a 10 × 10 m floor, and probe it with world points, each standing for
 * the 0.25 m cell it falls in. Two seeded random tests cover what tables cannot: obstacle edits
 * are compared with a freshly built grid, and nearest-point queries with a scan of the cells. Each
 * test builds its own grid, so they share no state and can run in any order.
 */
using System.Numerics;
using Stationhouse.Platform.Navigation;
using Xunit;
using static Stationhouse.Platform.Tests.Navigation.NavTestGeometry;

namespace Stationhouse.Platform.Tests.Navigation;

public sealed class NavGridTests
{
    /// <summary>
    /// Each row gives a label, an obstacle, the agent radius, a probe point and whether its cell is
    /// walkable. The probe only selects a cell: (5.6, 5.1) means x 5.5..5.75, z 5..5.25, which
    /// shares the edge x = 5.5 with the 1 m box but no area. Rows come in blocked and open pairs,
    /// so neither too large nor too small a footprint passes.
    /// </summary>
    public static TheoryData<string, NavObstacle, float, float, float, bool> ObstacleCells => new()
    {
        // A 1 m box over x, z in [4.5, 5.5]: the cell that only touches its edge stays open.
        { "box, cell inside", Box(5, 5, 1, 1), 0f, 5.4f, 5.1f, false },
        { "box, cell touching the edge", Box(5, 5, 1, 1), 0f, 5.6f, 5.1f, true },
        { "box grown 0.3, cell in the margin", Box(5, 5, 1, 1), 0.3f, 5.9f, 5.1f, false },
        { "box grown 0.3, cell touching the margin", Box(5, 5, 1, 1), 0.3f, 6.1f, 5.1f, true },
        // Disc of radius 1 at (5, 5): cell [5.75, 6]² has its nearest corner 1.06 m out.
        { "circle, cell inside", NavObstacle.Circle(new Vector2(5, 5), 1f), 0f, 5.6f, 5.6f, false },
        { "circle, cell beyond the rim diagonally", NavObstacle.Circle(new Vector2(5, 5), 1f), 0f, 5.9f, 5.9f, true },
        { "circle, cell touching the rim", NavObstacle.Circle(new Vector2(5, 5), 1f), 0f, 6.1f, 5.1f, true },
        { "circle grown 0.3, cell in the margin", NavObstacle.Circle(new Vector2(5, 5), 1f), 0.3f, 6.1f, 5.1f, false },
        // A 0.2 × 4 bar: its length is along its own z, which a yaw of 90° turns onto world x.
        { "bar yaw 0 blocks along z", Box(5, 5, 0.2f, 4), 0f, 5.0f, 6.5f, false },
        { "bar yaw 0 leaves x open", Box(5, 5, 0.2f, 4), 0f, 6.5f, 5.0f, true },
        { "bar yaw 90 blocks along x", Box(5, 5, 0.2f, 4, 90), 0f, 6.5f, 5.0f, false },
        { "bar yaw 90 leaves z open", Box(5, 5, 0.2f, 4, 90), 0f, 5.0f, 6.5f, true },
        // Yaw 30 sends the bar's far end toward +x: centre + 1.8·(sin 30°, cos 30°) = (5.9, 6.56).
        { "bar yaw 30 blocks toward +x", Box(5, 5, 0.2f, 4, 30), 0f, 5.9f, 6.56f, false },
        { "bar yaw 30 leaves the mirror open", Box(5, 5, 0.2f, 4, 30), 0f, 4.1f, 6.56f, true },
        { "bar yaw -30 blocks toward -x", Box(5, 5, 0.2f, 4, -30), 0f, 4.1f, 6.56f, false },
        // A 2 m square turned 45° is a diamond: its bounding box corner is open, its flank blocked.
        { "diamond, corner of its bounds", Box(5, 5, 2, 2, 45), 0f, 6.3f, 6.3f, true },
        { "diamond, along an axis", Box(5, 5, 2, 2, 45), 0f, 6.3f, 5.1f, false },
        { "diamond grown 0.3, past the bounds corner", Box(5, 5, 2, 2, 45), 0.3f, 6.3f, 6.3f, true },
        { "diamond grown 0.3, in the margin", Box(5, 5, 2, 2, 45), 0.3f, 5.9f, 5.9f, false },
    };

    [Theory]
    [MemberData(nameof(ObstacleCells))]
    public void A_cell_is_blocked_exactly_when_its_square_overlaps_the_grown_obstacle(
        string label, NavObstacle obstacle, float agentRadius, float x, float z, bool walkable)
    {
        // The obstacle is the only one on the floor and the probes lie well inside the edges, so a
        // false answer can come only from the obstacle grown by agentRadius.
        var grid = new NavGrid(Floor(10, 10), [obstacle], agentRadius);
        Assert.True(grid.IsWalkable(At(x, z)) == walkable, label);
    }

    /// <summary>
    /// Each row gives a label, the floor rectangles, a probe point and whether its cell is
    /// walkable. Most edges lie at 5.1, inside the cell 5..5.25, so no single room covers the seam
    /// cell: it counts as floor only if the rooms are judged together. With the 0.1 m gap, the
    /// strip 5.1..5.2 of that cell is bare and the cell must be closed.
    /// </summary>
    public static TheoryData<string, NavRect[], float, float, bool> FloorCells => new()
    {
        { "cell sticking out past the floor edge", [NavRect.FromMinMax(0, 0, 5.1f, 4)], 5.1f, 1, false },
        { "cell on the seam of two rooms meeting off the lattice",
            [NavRect.FromMinMax(0, 0, 5.1f, 4), NavRect.FromMinMax(5.1f, 0, 10, 4)], 5.1f, 1, true },
        { "seam along z", [NavRect.FromMinMax(0, 0, 4, 5.1f), NavRect.FromMinMax(0, 5.1f, 4, 10)], 1, 5.1f, true },
        { "overlapping rooms", [NavRect.FromMinMax(0, 0, 5.2f, 4), NavRect.FromMinMax(5.05f, 0, 10, 4)], 5.1f, 1, true },
        { "a 0.1 m gap between rooms", [NavRect.FromMinMax(0, 0, 5.1f, 4), NavRect.FromMinMax(5.2f, 0, 10, 4)], 5.1f, 1, false },
        // Left part of the cell [5, 5.25]² is covered by the tall room, its right part only up to z 5.1.
        { "seam cell covered on one side only",
            [NavRect.FromMinMax(0, 0, 5.1f, 10), NavRect.FromMinMax(5.1f, 0, 10, 5.1f)], 5.1f, 5.1f, false },
        { "the same seam below the short room's edge",
            [NavRect.FromMinMax(0, 0, 5.1f, 10), NavRect.FromMinMax(5.1f, 0, 10, 5.1f)], 5.1f, 4.9f, true },
        { "hole between rooms of an L", [NavRect.FromMinMax(0, 0, 10, 2), NavRect.FromMinMax(0, 0, 2, 10)], 5, 5, false },
    };

    [Theory]
    [MemberData(nameof(FloorCells))]
    public void A_cell_is_floor_exactly_when_its_square_lies_inside_the_union_of_floors(
        string label, NavRect[] floors, float x, float z, bool walkable)
    {
        // No obstacles and no agent radius are passed, so the result depends on floor coverage
        // alone.
        var grid = new NavGrid(floors, []);
        Assert.True(grid.IsWalkable(At(x, z)) == walkable, label);
    }

    [Fact]
    public void Grid_spans_the_floors_in_whole_cells_from_their_low_corner()
    {
        // At the default cell size of 0.25 m, 60 m by 30 m gives 240 by 120 cells. The origin is a
        // Vector2 whose Y holds the world z of the low corner.
        var grid = new NavGrid([NavRect.FromMinMax(-3, 2, 57, 32)], []);
        Assert.Equal((240, 120, new Vector2(-3, 2)), (grid.Width, grid.Height, grid.Origin));
        Assert.True(grid.IsWalkable(At(-2.99f, 2.01f)));
        Assert.True(grid.IsWalkable(At(56.99f, 31.99f)));
        Assert.False(grid.IsWalkable(At(57.01f, 10)));
        Assert.False(grid.IsWalkable(At(-3.01f, 10)));
        // NaN fails every comparison, so a range check written as "below the minimum or above the
        // maximum" would let it through to the cell lookup. It has to be answered as not walkable.
        Assert.False(grid.IsWalkable(new Vector3(float.NaN, 0, 10)));
    }

    /// <summary>
    /// Edits one long-lived grid 150 times and compares all its cells with a new grid after each
    /// edit. The obstacles overlap, so switching one off must not open cells that another still
    /// covers, and an error left by one edit stays visible in later steps.
    /// </summary>
    [Fact]
    public void Switching_or_moving_single_obstacles_leaves_the_same_cells_as_a_fresh_build()
    {
        var random = new Random(4711);
        // The edges at 12.1, 1.3 and 7.7 fall inside cells, so edits are also compared where the
        // floor covers a cell only in part.
        var floors = new[] { NavRect.FromMinMax(0, 0, 12.1f, 8), NavRect.FromMinMax(12.1f, 1.3f, 20, 7.7f) };
        var obstacles = Enumerable.Range(0, 24).Select(_ => RandomObstacle(random)).ToArray();
        // Mirrors the on/off state inside the grid; obstacles passed to the constructor start
        // switched on.
        var enabled = Enumerable.Repeat(true, obstacles.Length).ToArray();
        var grid = new NavGrid(floors, obstacles, agentRadius: 0.3f);

        for (int step = 0; step < 150; step++)
        {
            int i = random.Next(obstacles.Length);
            int versionBefore = grid.Version;
            if (random.Next(3) == 0)
            {
                // The chosen obstacle may be switched off at this moment. It must then stay off
                // after the move, because the fresh grid below leaves it out until enabled[i]
                // flips back.
                obstacles[i] = RandomObstacle(random);
                grid.SetObstacle(i, obstacles[i]);
            }
            else
            {
                enabled[i] = !enabled[i];
                grid.SetObstacleEnabled(i, enabled[i]);
                // Asserted for each switch, even one that happens to change no cell. For a move
                // the test demands nothing of Version.
                Assert.True(grid.Version > versionBefore, "switching an obstacle must announce the change");
            }

            // Disabled obstacles are left out instead of being switched off, so the reference does
            // not rely on the editing calls under test. Indices shift in the filtered array, which
            // is harmless because only cells are compared.
            var fresh = new NavGrid(floors, obstacles.Where((_, k) => enabled[k]).ToArray(), agentRadius: 0.3f);
            for (int z = 0; z < grid.Height; z++)
            for (int x = 0; x < grid.Width; x++)
            {
                if (grid.IsWalkable(x, z) != fresh.IsWalkable(x, z))
                    Assert.Fail($"step {step}: cell ({x}, {z}) differs from a fresh build after changing obstacle {i}");
            }
        }
    }

    /// <summary>
    /// Returns an upright box, a turned box or a circle with equal chance. Centres lie anywhere
    /// over 20 × 8 m, so shapes may stick out past the floor; box sides run from 0.1 to 3.1 m and a
    /// radius may come close to zero. The order of the random calls fixes the sequence for a seed,
    /// so changing it changes the tested layouts.
    /// </summary>
    static NavObstacle RandomObstacle(Random random)
    {
        var centre = new Vector2(random.NextSingle() * 20f, random.NextSingle() * 8f);
        return random.Next(3) switch
        {
            0 => NavObstacle.Box(centre, new Vector2(0.1f + random.NextSingle() * 3f, 0.1f + random.NextSingle() * 3f)),
            1 => NavObstacle.Box(centre, new Vector2(0.1f + random.NextSingle() * 3f, 0.1f + random.NextSingle() * 3f),
                random.NextSingle() * 360f),
            _ => NavObstacle.Circle(centre, random.NextSingle() * 1.5f),
        };
    }

    // A 10 × 10 m floor with a solid 2 m square over x, z in [4, 6]; no agent margin.
    static NavGrid Pillar() => new(Floor(10, 10), [Box(5, 5, 2, 2)]);

    /// <summary>
    /// Each row gives a label, the point, the range, whether a hit is expected and its x and z; the
    /// last two are ignored when none is. From (4.6, 5.3) the pillar's west side at x = 4 is 0.6 m
    /// away and its z = 6 side 0.7 m, so range 1 yields (4, 5.3) and range 0.5 nothing. From (-1,
    /// -1) the corner is 1.41 m away, within 2.
    /// </summary>
    public static TheoryData<string, float, float, float, bool, float, float> Nearest => new()
    {
        { "walkable point returns itself", 3.1f, 2.7f, 0.5f, true, 3.1f, 2.7f },
        { "inside the pillar, nearest side 0.6 m west", 4.6f, 5.3f, 1f, true, 4f, 5.3f },
        { "inside the pillar, nearest side 0.7 m east", 5.3f, 5.1f, 1f, true, 6f, 5.1f },
        { "inside the pillar, out of range", 4.6f, 5.3f, 0.5f, false, 0, 0 },
        { "off the grid, 1 m west of it", -1f, 5.2f, 2f, true, 0f, 5.2f },
        { "off the grid past a corner", -1f, -1f, 2f, true, 0f, 0f },
        { "off the grid, out of range", -3f, 5.2f, 2f, false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Nearest))]
    public void Nearest_walkable_finds_the_closest_point_of_the_walkable_surface_within_range(
        string label, float x, float z, float range, bool found, float hitX, float hitZ)
    {
        var grid = Pillar();
        // A height other than zero shows that the search works in the plane and hands the caller's
        // Y back unchanged.
        var p = new Vector3(x, 1.7f, z);
        Assert.True(grid.NearestWalkable(p, range, out var hit) == found, label);
        if (!found) return;
        // The closest point often lies on the edge shared with a blocked cell, so the hit itself
        // must resolve to the open one. The 1 cm tolerance below leaves room for a hit placed
        // slightly inside.
        Assert.True(grid.IsWalkable(hit), $"{label}: hit {hit} is not walkable");
        Assert.True(Vector2.Distance(Planar(hit), new Vector2(hitX, hitZ)) < 0.01f, $"{label}: hit {hit}");
        Assert.Equal(1.7f, hit.Y);
    }

    [Fact]
    public void Nearest_walkable_agrees_with_a_scan_of_every_cell()
    {
        var random = new Random(99);
        // The second room is narrower than the first, leaving parts of the grid's bounds without
        // floor.
        var floors = new[] { NavRect.FromMinMax(0, 0, 8, 6), NavRect.FromMinMax(8, 2, 12, 4) };
        var grid = new NavGrid(floors, Enumerable.Range(0, 12).Select(_ =>
            NavObstacle.Circle(new Vector2(random.NextSingle() * 12, random.NextSingle() * 6), 0.2f + random.NextSingle())).ToArray(),
            agentRadius: 0.3f);

        for (int i = 0; i < 400; i++)
        {
            // Points reach 2 m beyond the 12 × 6 m bounds on each side, so queries from off the
            // grid are included.
            var p = At(random.NextSingle() * 16 - 2, random.NextSingle() * 10 - 2);
            float range = random.NextSingle() * 3f;
            float best = float.PositiveInfinity;
            for (int z = 0; z < grid.Height; z++)
            for (int x = 0; x < grid.Width; x++)
            {
                if (!grid.IsWalkable(x, z)) continue;
                var c = grid.CellCentre(x, z);
                float h = grid.CellSize / 2;
                // Distance from the point to the cell's square, not to its centre: each axis
                // counts only what exceeds half a cell. An offset of (0.5, 0.05) from the centre
                // gives dx = 0.375 and dz = 0, and a point inside the square gives 0.
                float dx = MathF.Max(MathF.Abs(p.X - c.X) - h, 0), dz = MathF.Max(MathF.Abs(p.Z - c.Z) - h, 0);
                best = MathF.Min(best, MathF.Sqrt(dx * dx + dz * dz));
            }
            // Ranges within a millimetre of the true distance could go either way on rounding.
            if (MathF.Abs(best - range) < 1e-3f) continue;

            bool found = grid.NearestWalkable(p, range, out var hit);
            // The relational operator binds tighter than ==, so this reads found == (best <=
            // range).
            Assert.True(found == best <= range, $"{p} range {range}: nearest cell at {best}, found {found}");
            if (!found) continue;
            Assert.True(grid.IsWalkable(hit), $"{p}: hit {hit} not walkable");
            // Distances are compared instead of positions, since two cells can be equally near and
            // either hit is then right.
            Assert.True(MathF.Abs(Vector2.Distance(Planar(hit), Planar(p)) - best) < 1e-3f,
                $"{p}: hit {hit} lies {Vector2.Distance(Planar(hit), Planar(p))} away, the nearest cell {best}");
        }
    }

    /// <summary>
    /// Each row gives a label, both ends of the segment and whether it is clear. The corner rows
    /// run along lines of constant x + z: the pillar's corner (4, 4) sums to 8, so 7.9 passes 0.07
    /// m outside and 8.1 cuts 0.07 m inside.
    /// </summary>
    public static TheoryData<string, float, float, float, float, bool> Sight => new()
    {
        { "beside the pillar", 1, 3.9f, 9, 3.9f, true },
        { "through the pillar", 1, 5, 9, 5, false },
        { "passing the pillar's corner by 7 cm", 3.0f, 4.9f, 4.9f, 3.0f, true },
        { "clipping the pillar's corner", 3.2f, 4.9f, 4.9f, 3.2f, false },
        { "endpoint inside the pillar", 1, 1, 4.5f, 4.5f, false },
        { "endpoint off the grid", 1, 1, 11, 1, false },
        { "zero length on open floor", 2, 2, 2, 2, true },
    };

    [Theory]
    [MemberData(nameof(Sight))]
    public void Line_of_sight_fails_when_any_cell_the_segment_touches_is_blocked(
        string label, float ax, float az, float bx, float bz, bool clear)
    {
        var grid = Pillar();
        Assert.True(grid.LineOfSight(At(ax, az), At(bx, bz)) == clear, label);
        // Raycast returns true when something blocks, the opposite of LineOfSight, so the two must
        // disagree on each row.
        Assert.True(grid.Raycast(At(ax, az), At(bx, bz), out _) == !clear, label);
    }

    [Fact]
    public void Line_of_sight_does_not_slip_between_two_solids_that_meet_at_a_corner()
    {
        // Two one-cell solids touching corner to corner at (2, 2), and a gap-free diagonal through it.
        var grid = new NavGrid(Floor(4, 4), [Box(1.875f, 2.125f, 0.25f, 0.25f), Box(2.125f, 1.875f, 0.25f, 0.25f)]);
        // The line x = z goes from the open cell below (2, 2) straight to the open cell above it,
        // touching the solids only at that point. A walk that steps both axes at once would miss
        // them.
        Assert.False(grid.LineOfSight(At(1.5f, 1.5f), At(2.5f, 2.5f)));
        Assert.False(grid.LineOfSight(At(3.1f, 3.1f), At(0.9f, 0.9f)));
        // A line beside the solids stays clear, so the refusals above are not the grid blocking
        // everything.
        Assert.True(grid.LineOfSight(At(1.5f, 2.5f), At(1.5f, 3.5f)));
    }

    [Fact]
    public void Raycast_reports_where_the_segment_enters_the_first_blocked_cell()
    {
        var grid = Pillar();
        Assert.True(grid.Raycast(At(1, 5.1f), At(9, 5.1f), out var hit));
        Assert.Equal(new Vector3(4, 0, 5.1f), hit, new NavVectorComparer(1e-4f));
        Assert.True(grid.Raycast(At(9, 4.3f), At(1, 4.3f), out hit));
        Assert.Equal(new Vector3(6, 0, 4.3f), hit, new NavVectorComparer(1e-4f));
        // This segment stays at z 2 or lower, below the pillar's edge at z = 4. On a miss the hit
        // is the segment's end point, not a zero vector.
        Assert.False(grid.Raycast(At(1, 1), At(9, 2), out hit));
        Assert.Equal(At(9, 2), hit);
    }

    /// <summary>
    /// The calls are wrapped in delegates so that they throw inside the test and not while the
    /// table is being built. 5000 m at 0.25 m per cell is 20,000 cells a side, 400 million in all.
    /// </summary>
    public static TheoryData<string, Action> BadArguments => new()
    {
        { "no floors", () => _ = new NavGrid([], []) },
        { "inverted floor", () => _ = new NavGrid([NavRect.FromMinMax(5, 0, 0, 5)], []) },
        { "infinite floor", () => _ = new NavGrid([NavRect.FromMinMax(0, 0, float.PositiveInfinity, 5)], []) },
        { "zero cell size", () => _ = new NavGrid(Floor(5, 5), [], cellSize: 0f) },
        { "negative agent radius", () => _ = new NavGrid(Floor(5, 5), [], agentRadius: -0.1f) },
        { "more cells than the search can hold", () => _ = new NavGrid(Floor(5000, 5000), [], cellSize: 0.25f) },
        { "negative box size", () => Box(0, 0, -1, 1) },
        { "negative radius", () => NavObstacle.Circle(Vector2.Zero, -1) },
        { "obstacle index out of range", () => new NavGrid(Floor(5, 5), []).SetObstacleEnabled(0, false) },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_are_refused(string label, Action act)
    {
        // The type test also accepts classes derived from ArgumentException, and fails when
        // nothing was thrown because the recorded exception is then null.
        Assert.True(Record.Exception(act) is ArgumentException, label);
    }
}
