using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stationhouse.Platform.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/> (8-connected, no corner cutting, octile heuristic) followed by
/// line-of-sight smoothing. Its search buffers are sized once for the grid and reused, so a warm query
/// allocates nothing beyond growth of the caller's list. Not thread-safe: one finder per thread.
/// </summary>
public sealed class NavPathfinder
{
    const float Diagonal = 1.41421356f;

    // Weighting the heuristic a hair above 1 settles the many equal-cost ties of an open grid in favour of
    // cells nearer the goal, which spares most of the expansions; a path stays within 0.1% of the shortest.
    const float TieBreak = 1.001f;

    readonly NavGrid _grid;
    readonly float[] _cost;
    readonly int[] _parent;
    readonly uint[] _seen;
    readonly uint[] _closed;
    readonly int[] _cells;
    readonly int[] _region;
    readonly PriorityQueue<int, float> _open;
    uint _generation;
    int _regionVersion;
    bool _regionsValid;
    float _maxSnapDistance = 1f;

    /// <summary>A finder for <paramref name="grid"/>; it follows the grid's rebuilds on its own.</summary>
    public NavPathfinder(NavGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        _grid = grid;
        int n = grid.CellCount;
        _cost = new float[n];
        _parent = new int[n];
        _seen = new uint[n];
        _closed = new uint[n];
        _cells = new int[n];
        _region = new int[n];
        // The open list rarely holds more than a fraction of the cells; sizing it to all of them means it
        // never grows, so even the first long query after a rebuild allocates nothing.
        _open = new PriorityQueue<int, float>(n);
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

        int width = _grid.Width;
        int startCell = sz * width + sx, goalCell = gz * width + gx;
        RefreshRegions();
        if (_region[startCell] != _region[goalCell] || !Search(startCell, goalCell, gx, gz))
            return false;

        path.Add(start);
        if (from != start) path.Add(from);
        if (startCell != goalCell)
            AddCorners(from, to, TracePath(startCell, goalCell), path);
        path.Add(to);
        return true;
    }

    bool Search(int start, int goal, int goalX, int goalZ)
    {
        NextGeneration();
        uint generation = _generation;
        byte[] cells = _grid.Cells;
        int width = _grid.Width, height = _grid.Height;
        const byte floor = NavGrid.FloorFlag;

        _open.Clear();
        _cost[start] = 0f;
        _parent[start] = -1;
        _seen[start] = generation;
        _open.Enqueue(start, 0f);

        while (_open.TryDequeue(out int k, out _))
        {
            // Cells are queued again when a cheaper way to them turns up; the stale entries are skipped here.
            if (_closed[k] == generation) continue;
            if (k == goal) return true;
            _closed[k] = generation;

            int z = k / width, x = k - z * width;
            float g = _cost[k];
            bool west = x > 0 && cells[k - 1] == floor;
            bool east = x < width - 1 && cells[k + 1] == floor;
            bool south = z > 0 && cells[k - width] == floor;
            bool north = z < height - 1 && cells[k + width] == floor;

            if (west) Relax(k - 1, x - 1, z, g + 1f, k, goalX, goalZ);
            if (east) Relax(k + 1, x + 1, z, g + 1f, k, goalX, goalZ);
            if (south) Relax(k - width, x, z - 1, g + 1f, k, goalX, goalZ);
            if (north) Relax(k + width, x, z + 1, g + 1f, k, goalX, goalZ);
            // A diagonal step needs both cells beside it open, or the agent would clip the solid corner.
            if (west && south && cells[k - width - 1] == floor) Relax(k - width - 1, x - 1, z - 1, g + Diagonal, k, goalX, goalZ);
            if (east && south && cells[k - width + 1] == floor) Relax(k - width + 1, x + 1, z - 1, g + Diagonal, k, goalX, goalZ);
            if (west && north && cells[k + width - 1] == floor) Relax(k + width - 1, x - 1, z + 1, g + Diagonal, k, goalX, goalZ);
            if (east && north && cells[k + width + 1] == floor) Relax(k + width + 1, x + 1, z + 1, g + Diagonal, k, goalX, goalZ);
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Relax(int cell, int x, int z, float cost, int parent, int goalX, int goalZ)
    {
        uint generation = _generation;
        if (_closed[cell] == generation) return;
        if (_seen[cell] == generation && _cost[cell] <= cost) return;
        _seen[cell] = generation;
        _cost[cell] = cost;
        _parent[cell] = parent;
        int dx = Math.Abs(x - goalX), dz = Math.Abs(z - goalZ);
        float octile = dx > dz ? dx + (Diagonal - 1f) * dz : dz + (Diagonal - 1f) * dx;
        _open.Enqueue(cell, cost + octile * TieBreak);
    }

    void NextGeneration()
    {
        if (++_generation != 0) return;
        Array.Clear(_seen);
        Array.Clear(_closed);
        _generation = 1;
    }

    /// <summary>Writes the searched cells start..goal into the cell buffer; returns how many.</summary>
    int TracePath(int start, int goal)
    {
        int count = 0;
        for (int k = goal; k != -1; k = _parent[k])
            _cells[count++] = k;
        Array.Reverse(_cells, 0, count);
        return count;
    }

    /// <summary>
    /// Appends the corners of the smoothed path between <paramref name="from"/> and <paramref name="to"/>.
    /// Only cells where the grid path turns are candidates: between two of them it runs straight along a
    /// row, a column or a diagonal, all cells of which the search has already proved open.
    /// </summary>
    void AddCorners(Vector3 from, Vector3 to, int count, List<Vector3> path)
    {
        int width = _grid.Width;
        int turns = 0;
        for (int i = 1; i < count - 1; i++)
        {
            if (_cells[i] - _cells[i - 1] != _cells[i + 1] - _cells[i])
                _cells[turns++] = _cells[i];
        }

        // String pulling: from the last corner kept, skip each candidate while the one after it is in
        // sight; the first that hides its successor becomes the next corner.
        Vector3 anchor = from;
        for (int i = 0; i < turns; i++)
        {
            Vector3 next = i + 1 < turns ? Centre(_cells[i + 1], width, from.Y) : to;
            if (_grid.LineOfSight(anchor, next)) continue;
            anchor = Centre(_cells[i], width, from.Y);
            path.Add(anchor);
        }
    }

    Vector3 Centre(int cell, int width, float y)
    {
        int z = cell / width;
        return _grid.CellCentre(cell - z * width, z, y);
    }

    /// <summary>Labels each walkable cell with its connected region so a query between regions fails at once.</summary>
    void RefreshRegions()
    {
        if (_regionsValid && _regionVersion == _grid.Version) return;
        byte[] cells = _grid.Cells;
        int width = _grid.Width, height = _grid.Height;
        Array.Clear(_region);
        // Diagonal steps need both side cells open, so they never join what side steps cannot: regions
        // are the 4-connected ones. The cell buffer doubles as the flood stack.
        int[] stack = _cells;
        int label = 0;
        for (int seed = 0; seed < cells.Length; seed++)
        {
            if (cells[seed] != NavGrid.FloorFlag || _region[seed] != 0) continue;
            label++;
            int top = 0;
            stack[top++] = seed;
            _region[seed] = label;
            while (top > 0)
            {
                int k = stack[--top];
                int z = k / width, x = k - z * width;
                if (x > 0) Claim(k - 1, label, cells, ref top);
                if (x < width - 1) Claim(k + 1, label, cells, ref top);
                if (z > 0) Claim(k - width, label, cells, ref top);
                if (z < height - 1) Claim(k + width, label, cells, ref top);
            }
        }
        _regionVersion = _grid.Version;
        _regionsValid = true;
    }

    void Claim(int cell, int label, byte[] cells, ref int top)
    {
        if (cells[cell] != NavGrid.FloorFlag || _region[cell] != 0) return;
        _region[cell] = label;
        _cells[top++] = cell;
    }
}
