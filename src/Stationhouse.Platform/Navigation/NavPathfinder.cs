using System.Numerics;

namespace Stationhouse.Platform.Navigation;

/// <summary>
/// Shortest paths over a <see cref="NavGrid"/>: A* with an octile heuristic on 8-connected cells with no
/// corner cutting, pruned to jump points, then smoothed by line of sight. Its buffers are sized once for
/// the grid and reused, so a warm query allocates nothing beyond growth of the caller's list.
/// Not thread-safe: one finder per thread.
/// </summary>
public sealed class NavPathfinder
{
    const float Diagonal = 1.41421356f;

    // Weighting the heuristic a hair above 1 settles the many equal-cost ties of an open grid in favour of
    // cells nearer the goal, which spares most of the expansions; a path stays within 0.1% of the shortest.
    const float TieBreak = 1.001f;

    readonly NavGrid _grid;

    // The finder keeps its own copy of the walkable cells (1 open, 0 not) framed by a border of closed
    // cells, so scans and neighbour tests never check bounds. Every index below is into this frame.
    readonly byte[] _open;
    readonly int _stride;
    readonly float[] _cost;
    readonly int[] _parent;
    readonly uint[] _seen;
    readonly uint[] _closed;
    readonly NavRegions _regions;
    readonly int[] _scratch;
    readonly PriorityQueue<int, float> _queue;
    uint _generation;
    int _copiedVersion;
    bool _copyValid;
    float _maxSnapDistance = 1f;
    int _goal, _goalX, _goalZ;

    /// <summary>A finder for <paramref name="grid"/>; it follows the grid's rebuilds on its own.</summary>
    public NavPathfinder(NavGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        _grid = grid;
        _stride = grid.Width + 2;
        int n = _stride * (grid.Height + 2);
        _open = new byte[n];
        _cost = new float[n];
        _parent = new int[n];
        _seen = new uint[n];
        _closed = new uint[n];
        _regions = new NavRegions(grid.Width, grid.Height);
        _scratch = new int[n];
        // The open list rarely holds more than a fraction of the cells; sizing it to all of them means it
        // never grows, so even the first long query after a rebuild allocates nothing.
        _queue = new PriorityQueue<int, float>(grid.CellCount);
    }

    /// <summary>The grid searched.</summary>
    public NavGrid Grid => _grid;

    /// <summary>How far (metres) a start or goal on a blocked cell may be moved to the nearest walkable point.</summary>
    public float MaxSnapDistance
    {
        get => _maxSnapDistance;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Snap distance must be finite and not negative.");
            _maxSnapDistance = value;
        }
    }

    /// <summary>Cost in metres of the cell path behind the last path found, before smoothing.</summary>
    internal float LastCellPathLength { get; private set; }

    /// <summary>
    /// Fills <paramref name="path"/> (cleared first) with waypoints from <paramref name="start"/> to
    /// <paramref name="goal"/>, joined by straight segments that keep to walkable cells. The first waypoint
    /// is the start; when the start lies on a blocked cell the second is the nearest walkable point to it.
    /// The last is the goal, or the nearest walkable point to it when the goal's cell is blocked. Corners
    /// take the start's height, the last waypoint the goal's. False (and an empty list) when a blocked
    /// start or goal has no walkable point within <see cref="MaxSnapDistance"/> or no path joins them.
    /// </summary>
    public bool TryFindPath(Vector3 start, Vector3 goal, List<Vector3> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!_grid.NearestWalkable(start, _maxSnapDistance, out var from) ||
            !_grid.NearestWalkable(goal, _maxSnapDistance, out var to) ||
            !_grid.TryGetCell(from, out int sx, out int sz) ||
            !_grid.TryGetCell(to, out int gx, out int gz))
            return false;

        Refresh();
        int startCell = Index(sx, sz), goalCell = Index(gx, gz);
        if (_regions.RegionOf(sx, sz) != _regions.RegionOf(gx, gz) || !Search(startCell, goalCell, gx, gz))
            return false;

        path.Add(start);
        if (from != start) path.Add(from);
        if (startCell != goalCell)
            AddCorners(from, to, TraceJumpPoints(goalCell), path);
        path.Add(to);
        return true;
    }

    int Index(int x, int z) => (z + 1) * _stride + x + 1;

    /// <summary>
    /// A* over jump points: runs of cells whose only sensible continuation is straight on are scanned
    /// without queueing them, and only cells where a turn can pay off enter the open list. With diagonal
    /// steps allowed only past two open side cells a diagonal run has no forced turns of its own, and a
    /// straight run is forced to turn where a side cell opens up behind a solid.
    /// </summary>
    bool Search(int start, int goal, int goalX, int goalZ)
    {
        NextGeneration();
        uint generation = _generation;
        byte[] open = _open;
        int s = _stride;
        _goal = goal;
        _goalX = goalX;
        _goalZ = goalZ;

        _queue.Clear();
        _cost[start] = 0f;
        _parent[start] = -1;
        _seen[start] = generation;
        _queue.Enqueue(start, 0f);

        while (_queue.TryDequeue(out int k, out _))
        {
            // Cells are queued again when a cheaper way to them turns up; the stale entries are skipped here.
            if (_closed[k] == generation) continue;
            if (k == goal)
            {
                LastCellPathLength = _cost[k] * _grid.CellSize;
                return true;
            }
            _closed[k] = generation;

            float g = _cost[k];
            int parent = _parent[k];
            if (parent < 0)
            {
                bool west = open[k - 1] != 0, east = open[k + 1] != 0, south = open[k - s] != 0, north = open[k + s] != 0;
                if (west) Explore(k, -1, 0, g);
                if (east) Explore(k, 1, 0, g);
                if (south) Explore(k, -s, 0, g);
                if (north) Explore(k, s, 0, g);
                // A diagonal step needs both cells beside it open, or the agent would clip the solid corner.
                if (west && south) Explore(k, -1, -s, g);
                if (east && south) Explore(k, 1, -s, g);
                if (west && north) Explore(k, -1, s, g);
                if (east && north) Explore(k, 1, s, g);
                continue;
            }

            int kz = k / s, pz = parent / s;
            int dx = Math.Sign(k - kz * s - (parent - pz * s));
            int dz = Math.Sign(kz - pz) * s;
            if (dx != 0 && dz != 0)
            {
                bool alongX = open[k + dx] != 0, alongZ = open[k + dz] != 0;
                if (alongX) Explore(k, dx, 0, g);
                if (alongZ) Explore(k, dz, 0, g);
                if (alongX && alongZ) Explore(k, dx, dz, g);
            }
            else
            {
                // Straight on, the two diagonals ahead, and the two side cells.
                int step = dx + dz, side = dx != 0 ? s : 1;
                bool ahead = open[k + step] != 0, left = open[k + side] != 0, right = open[k - side] != 0;
                if (ahead)
                {
                    Explore(k, step, 0, g);
                    if (left) Explore(k, step, side, g);
                    if (right) Explore(k, step, -side, g);
                }
                if (left) Explore(k, side, 0, g);
                if (right) Explore(k, -side, 0, g);
            }
        }
        return false;
    }

    /// <summary>
    /// Jumps from cell k along <paramref name="stepA"/> + <paramref name="stepB"/> (one index step, or two
    /// for a diagonal) and queues the jump point it lands on, if any.
    /// </summary>
    void Explore(int k, int stepA, int stepB, float g)
    {
        // A zero first step would make the scan stand still.
        System.Diagnostics.Debug.Assert(stepA != 0, "straight jumps pass their step first");
        bool alongX = stepA == 1 || stepA == -1;
        int jump = stepB == 0
            ? JumpStraight(k + stepA, stepA, alongX ? _stride : 1)
            : alongX ? JumpDiagonal(k + stepA + stepB, stepA, stepB) : JumpDiagonal(k + stepA + stepB, stepB, stepA);
        if (jump < 0) return;
        uint generation = _generation;
        if (_closed[jump] == generation) return;

        int s = _stride;
        int kz = k / s, jz = jump / s;
        int jx = jump - jz * s;
        // The way from k to the jump point is a straight or diagonal run, so its cost is the octile distance.
        float cost = g + Octile(Math.Abs(jx - (k - kz * s)), Math.Abs(jz - kz));
        if (_seen[jump] == generation && _cost[jump] <= cost) return;
        _seen[jump] = generation;
        _cost[jump] = cost;
        _parent[jump] = k;
        _queue.Enqueue(jump, cost + Octile(Math.Abs(jx - 1 - _goalX), Math.Abs(jz - 1 - _goalZ)) * TieBreak);
    }

    /// <summary>
    /// Scans from cell k by <paramref name="step"/> (±1 along x, ±stride along z); the first cell that is the
    /// goal or has a forced turn, or -1 on meeting a closed cell. <paramref name="side"/> is the index step
    /// across the scan.
    /// </summary>
    int JumpStraight(int k, int step, int side)
    {
        byte[] open = _open;
        int goal = _goal;
        while (open[k] != 0)
        {
            if (k == goal) return k;
            // A side cell is forced when the cell behind it is closed: the only good way into it is from here.
            if (open[k + side] > open[k + side - step] || open[k - side] > open[k - side - step]) return k;
            k += step;
        }
        return -1;
    }

    /// <summary>Walks a diagonal from cell k; the first cell from which a straight scan finds something, or -1.</summary>
    int JumpDiagonal(int k, int stepX, int stepZ)
    {
        byte[] open = _open;
        int s = _stride;
        while (open[k] != 0)
        {
            if (k == _goal) return k;
            if (JumpStraight(k + stepX, stepX, s) >= 0 || JumpStraight(k + stepZ, stepZ, 1) >= 0) return k;
            if (open[k + stepX] == 0 || open[k + stepZ] == 0) return -1;
            k += stepX + stepZ;
        }
        return -1;
    }

    static float Octile(int dx, int dz) => dx > dz ? dx + (Diagonal - 1f) * dz : dz + (Diagonal - 1f) * dx;

    void NextGeneration()
    {
        if (++_generation != 0) return;
        Array.Clear(_seen);
        Array.Clear(_closed);
        _generation = 1;
    }

    /// <summary>Writes the jump points from the start to <paramref name="goal"/> into the scratch buffer; returns how many.</summary>
    int TraceJumpPoints(int goal)
    {
        int count = 0;
        for (int k = goal; k != -1; k = _parent[k])
            _scratch[count++] = k;
        Array.Reverse(_scratch, 0, count);
        return count;
    }

    /// <summary>
    /// Appends the corners of the smoothed path between <paramref name="from"/> and <paramref name="to"/>.
    /// The jump points between the ends are the candidates: between two of them the path runs straight
    /// along a row, a column or a diagonal, all cells of which the search has already proved open.
    /// </summary>
    void AddCorners(Vector3 from, Vector3 to, int count, List<Vector3> path)
    {
        // String pulling: from the last corner kept, skip each candidate while the one after it is in
        // sight; the first that hides its successor becomes the next corner.
        Vector3 anchor = from;
        for (int i = 1; i < count - 1; i++)
        {
            Vector3 next = i + 1 < count - 1 ? Centre(_scratch[i + 1], from.Y) : to;
            if (_grid.LineOfSight(anchor, next)) continue;
            anchor = Centre(_scratch[i], from.Y);
            path.Add(anchor);
        }
    }

    Vector3 Centre(int k, float y)
    {
        int z = k / _stride;
        return _grid.CellCentre(k - z * _stride - 1, z - 1, y);
    }

    /// <summary>
    /// Copies the grid's walkable cells after each rebuild and labels their connected regions, so a query
    /// between regions fails at once instead of searching all it can reach.
    /// </summary>
    void Refresh()
    {
        if (_copyValid && _copiedVersion == _grid.Version) return;
        byte[] cells = _grid.Cells;
        int width = _grid.Width, height = _grid.Height;
        var floor = new Vector<byte>(NavGrid.FloorFlag);
        for (int z = 0; z < height; z++)
        {
            var source = cells.AsSpan(z * width, width);
            var target = _open.AsSpan(Index(0, z), width);
            int x = 0;
            // Open is 1 exactly where the flags say floor and nothing blocking.
            for (; x <= width - Vector<byte>.Count; x += Vector<byte>.Count)
                (Vector.Equals(new Vector<byte>(source[x..]), floor) & Vector<byte>.One).CopyTo(target[x..]);
            for (; x < width; x++)
                target[x] = source[x] == NavGrid.FloorFlag ? (byte)1 : (byte)0;
        }
        _regions.Build(_open, Index(0, 0), _stride);
        _copiedVersion = _grid.Version;
        _copyValid = true;
    }
}
