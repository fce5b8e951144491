using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stationhouse.Platform.Navigation;

/// <summary>
/// A walkable grid over the horizontal plane (x, z; y is up): floor rectangles minus solid obstacles grown
/// by the agent radius, one byte per cell. Cell (0, 0) has its low corner at <see cref="Origin"/>; x grows
/// along world x, z along world z. Queries ignore the y of the points they are given.
/// </summary>
public sealed class NavGrid
{
    /// <summary>The cell edge used when none is given, in metres.</summary>
    public const float DefaultCellSize = 0.25f;

    // Cells beyond this many are refused: the search buffers grow with the cell count.
    const int MaxCells = 1 << 24;

    // Geometry that only touches a cell's edge must not block it, and a floor that ends a hair short of
    // a cell's edge must still cover it; float rounding of station coordinates is far below this.
    const double Epsilon = 1e-4;

    internal const byte FloorFlag = 1;
    internal const byte BlockedFlag = 2;

    readonly byte[] _cells;
    readonly List<NavObstacle> _obstacles = new();
    readonly List<bool> _enabled = new();
    readonly double _originX;
    readonly double _originZ;
    readonly double _cellSize;

    /// <summary>
    /// Builds the grid: a cell is walkable when its square lies inside the union of <paramref name="floors"/>
    /// and overlaps none of <paramref name="obstacles"/> grown by <paramref name="agentRadius"/>.
    /// </summary>
    public NavGrid(IReadOnlyList<NavRect> floors, IReadOnlyList<NavObstacle> obstacles,
        float agentRadius = 0f, float cellSize = DefaultCellSize)
    {
        ArgumentNullException.ThrowIfNull(floors);
        ArgumentNullException.ThrowIfNull(obstacles);
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cell size must be positive and finite.");
        if (!(agentRadius >= 0f) || !float.IsFinite(agentRadius))
            throw new ArgumentOutOfRangeException(nameof(agentRadius), agentRadius, "Agent radius must be finite and not negative.");
        if (floors.Count == 0)
            throw new ArgumentException("At least one floor rectangle is needed.", nameof(floors));

        var bounds = floors[0];
        for (int i = 0; i < floors.Count; i++)
        {
            var f = floors[i];
            if (!f.IsValid)
                throw new ArgumentException($"Floor rectangle {i} ({f}) is not finite or has Min above Max.", nameof(floors));
            bounds = new NavRect(Vector2.Min(bounds.Min, f.Min), Vector2.Max(bounds.Max, f.Max));
        }

        CellSize = cellSize;
        AgentRadius = agentRadius;
        Origin = bounds.Min;
        _originX = bounds.Min.X;
        _originZ = bounds.Min.Y;
        _cellSize = cellSize;
        // A floor span that is a whole number of cells up to rounding must not gain a sliver column.
        double w = Math.Max(1.0, Math.Ceiling((bounds.Max.X - (double)bounds.Min.X) / cellSize - 1e-6));
        double h = Math.Max(1.0, Math.Ceiling((bounds.Max.Y - (double)bounds.Min.Y) / cellSize - 1e-6));
        if (w * h > MaxCells)
            throw new ArgumentException($"The floors span {w} × {h} cells, more than {MaxCells}; use a larger cell size.", nameof(floors));
        Width = (int)w;
        Height = (int)h;
        _cells = new byte[Width * Height];

        MarkFloors(floors);
        SetObstacles(obstacles);
    }

    /// <summary>Edge of one square cell, in metres.</summary>
    public float CellSize { get; }

    /// <summary>The margin every obstacle is grown by, so a walkable cell keeps an agent's centre this far from solids.</summary>
    public float AgentRadius { get; }

    /// <summary>World (x, z) of the low corner of cell (0, 0).</summary>
    public Vector2 Origin { get; }

    /// <summary>Cells along world x.</summary>
    public int Width { get; }

    /// <summary>Cells along world z.</summary>
    public int Height { get; }

    /// <summary>Width × Height.</summary>
    public int CellCount => _cells.Length;

    /// <summary>Goes up on every change of the walkable cells, so holders of paths can tell theirs may be stale.</summary>
    public int Version { get; private set; }

    /// <summary>The obstacles as given, enabled or not, in their original order.</summary>
    public IReadOnlyList<NavObstacle> Obstacles => _obstacles;

    /// <summary>Row-major cell flags (index z * Width + x); a cell is walkable when it equals <see cref="FloorFlag"/>.</summary>
    internal byte[] Cells => _cells;

    /// <summary>Replaces every obstacle (all enabled) and rebuilds the whole grid.</summary>
    public void SetObstacles(IReadOnlyList<NavObstacle> obstacles)
    {
        ArgumentNullException.ThrowIfNull(obstacles);
        _obstacles.Clear();
        _enabled.Clear();
        for (int i = 0; i < obstacles.Count; i++)
        {
            _obstacles.Add(obstacles[i]);
            _enabled.Add(true);
        }
        RebuildCells(0, 0, Width - 1, Height - 1);
    }

    /// <summary>Whether obstacle <paramref name="index"/> currently blocks cells.</summary>
    public bool IsObstacleEnabled(int index) => _enabled[index];

    /// <summary>Switches one obstacle on or off, rebuilding only the cells it can reach.</summary>
    public void SetObstacleEnabled(int index, bool enabled)
    {
        if ((uint)index >= (uint)_obstacles.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_obstacles.Count} obstacles.");
        if (_enabled[index] == enabled) return;
        _enabled[index] = enabled;
        RebuildRegion(_obstacles[index].GrownBounds(AgentRadius));
    }

    /// <summary>Replaces one obstacle (a piece moved or resized), rebuilding only the cells it left and the cells it reaches.</summary>
    public void SetObstacle(int index, NavObstacle obstacle)
    {
        if ((uint)index >= (uint)_obstacles.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_obstacles.Count} obstacles.");
        var old = _obstacles[index];
        _obstacles[index] = obstacle;
        if (!_enabled[index]) return;
        RebuildRegion(old.GrownBounds(AgentRadius));
        RebuildRegion(obstacle.GrownBounds(AgentRadius));
    }

    /// <summary>True when (x, z) is a cell of the grid and walkable.</summary>
    public bool IsWalkable(int x, int z) =>
        (uint)x < (uint)Width && (uint)z < (uint)Height && _cells[z * Width + x] == FloorFlag;

    /// <summary>True when the cell under <paramref name="point"/> is walkable; false off the grid.</summary>
    public bool IsWalkable(Vector3 point) => TryGetCell(point, out int x, out int z) && IsWalkable(x, z);

    /// <summary>
    /// <see cref="IsWalkable(Vector3)"/> for a point of the floor plane, in one piece for the crowd's
    /// moves and pushes (the same arithmetic, so the same answer).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool IsWalkableAt(float px, float pz)
    {
        double fx = Math.Floor((px - _originX) / _cellSize);
        double fz = Math.Floor((pz - _originZ) / _cellSize);
        return fx >= 0 && fx < Width && fz >= 0 && fz < Height && _cells[(int)fz * Width + (int)fx] == FloorFlag;
    }

    /// <summary>The cell under <paramref name="point"/>; false when the point is off the grid.</summary>
    public bool TryGetCell(Vector3 point, out int x, out int z)
    {
        double fx = Math.Floor((point.X - _originX) / _cellSize);
        double fz = Math.Floor((point.Z - _originZ) / _cellSize);
        // Written so NaN fails the test too.
        if (fx >= 0 && fx < Width && fz >= 0 && fz < Height)
        {
            x = (int)fx;
            z = (int)fz;
            return true;
        }
        x = z = -1;
        return false;
    }

    /// <summary>The centre of cell (x, z) at height <paramref name="y"/>.</summary>
    public Vector3 CellCentre(int x, int z, float y = 0f) =>
        new((float)(_originX + (x + 0.5) * _cellSize), y, (float)(_originZ + (z + 0.5) * _cellSize));

    /// <summary>
    /// The nearest point of the walkable surface to <paramref name="point"/>: the point itself when its cell
    /// is walkable, else the closest point inside the nearest walkable cell. False when none lies within
    /// <paramref name="maxDistance"/> (measured on the plane). The hit keeps the point's y.
    /// </summary>
    public bool NearestWalkable(Vector3 point, float maxDistance, out Vector3 hit)
    {
        hit = point;
        if (IsWalkable(point)) return true;
        if (!(maxDistance >= 0f) || !float.IsFinite(point.X) || !float.IsFinite(point.Z)) return false;

        // Cell coordinates of the point, kept in range of int even for points far off the grid.
        double px = (point.X - _originX) / _cellSize;
        double pz = (point.Z - _originZ) / _cellSize;
        int cx = (int)Math.Clamp(Math.Floor(px), -MaxCells, MaxCells);
        int cz = (int)Math.Clamp(Math.Floor(pz), -MaxCells, MaxCells);

        // Beyond this ring every cell is either off the grid or farther than maxDistance.
        int farthestRing = Math.Max(Math.Max(Math.Abs(cx), Math.Abs(cx - (Width - 1))),
            Math.Max(Math.Abs(cz), Math.Abs(cz - (Height - 1))));
        double ringsInRange = Math.Ceiling(maxDistance / _cellSize) + 1;
        int lastRing = ringsInRange < farthestRing ? (int)ringsInRange : farthestRing;

        double limit = (double)maxDistance / _cellSize;
        double bestSq = limit * limit;
        int bestX = -1, bestZ = -1;
        for (int ring = 0; ring <= lastRing; ring++)
        {
            // Every cell of ring k is at least k - 1 whole cells from any point inside the centre cell.
            double nearest = ring - 1;
            if (nearest > 0 && nearest * nearest > bestSq) break;
            int z0 = cz - ring, z1 = cz + ring, x0 = cx - ring, x1 = cx + ring;
            bool lowRow = z0 >= 0 && z0 < Height, highRow = ring > 0 && z1 >= 0 && z1 < Height;
            if (lowRow || highRow)
            {
                for (int x = Math.Max(x0, 0); x <= Math.Min(x1, Width - 1); x++)
                {
                    if (lowRow) Consider(x, z0);
                    if (highRow) Consider(x, z1);
                }
            }
            for (int z = Math.Max(z0 + 1, 0); z <= Math.Min(z1 - 1, Height - 1); z++)
            {
                Consider(x0, z);
                if (ring > 0) Consider(x1, z);
            }
        }
        if (bestX < 0) return false;

        // Stop short of the cell's edge so the hit reads as inside the walkable cell, not its neighbour.
        const double inset = 1e-3;
        double hx = Math.Clamp(px, bestX + inset, bestX + 1 - inset);
        double hz = Math.Clamp(pz, bestZ + inset, bestZ + 1 - inset);
        hit = new Vector3((float)(_originX + hx * _cellSize), point.Y, (float)(_originZ + hz * _cellSize));
        return true;

        void Consider(int x, int z)
        {
            if (!IsWalkable(x, z)) return;
            double dx = px < x ? x - px : px > x + 1 ? px - (x + 1) : 0;
            double dz = pz < z ? z - pz : pz > z + 1 ? pz - (z + 1) : 0;
            double d = dx * dx + dz * dz;
            if (d <= bestSq && (bestX < 0 || d < bestSq))
            {
                bestSq = d;
                bestX = x;
                bestZ = z;
            }
        }
    }

    /// <summary>
    /// True when every cell the segment a–b touches is walkable. Where the segment runs exactly through a
    /// cell corner both cells beside the corner must be walkable, so a line never squeezes between two
    /// diagonal solids.
    /// </summary>
    public bool LineOfSight(Vector3 a, Vector3 b) => FirstBlocked(a, b) < 0;

    /// <summary>
    /// Casts the segment <paramref name="from"/>–<paramref name="to"/> over the grid. True when it meets a cell
    /// that is not walkable (or leaves the grid); <paramref name="hit"/> is where it enters that cell, or
    /// <paramref name="to"/> when nothing is met.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 hit)
    {
        double t = FirstBlocked(from, to);
        if (t < 0)
        {
            hit = to;
            return false;
        }
        hit = Vector3.Lerp(from, to, (float)t);
        return true;
    }

    /// <summary>Walks the supercover of a–b; the segment parameter where it first enters a blocked cell, or -1.</summary>
    internal double FirstBlocked(Vector3 a, Vector3 b)
    {
        double ax = (a.X - _originX) / _cellSize, az = (a.Z - _originZ) / _cellSize;
        double bx = (b.X - _originX) / _cellSize, bz = (b.Z - _originZ) / _cellSize;
        if (!double.IsFinite(ax) || !double.IsFinite(az) || !double.IsFinite(bx) || !double.IsFinite(bz)) return 0;

        // Cell indices are clamped one past the grid: the walk stops at the first cell off the grid,
        // so an end point far outside never makes it walk far.
        int x = (int)Math.Clamp(Math.Floor(ax), -1, Width);
        int z = (int)Math.Clamp(Math.Floor(az), -1, Height);
        if (!IsWalkable(x, z)) return 0;
        int endX = (int)Math.Clamp(Math.Floor(bx), -1, Width);
        int endZ = (int)Math.Clamp(Math.Floor(bz), -1, Height);

        double dx = bx - ax, dz = bz - az;
        int stepX = Math.Sign(dx), stepZ = Math.Sign(dz);
        double deltaX = stepX != 0 ? 1.0 / Math.Abs(dx) : double.PositiveInfinity;
        double deltaZ = stepZ != 0 ? 1.0 / Math.Abs(dz) : double.PositiveInfinity;
        double nextX = stepX > 0 ? (x + 1 - ax) * deltaX : stepX < 0 ? (ax - x) * deltaX : double.PositiveInfinity;
        double nextZ = stepZ > 0 ? (z + 1 - az) * deltaZ : stepZ < 0 ? (az - z) * deltaZ : double.PositiveInfinity;
        // Crossings closer than a hundred-thousandth of a cell count as one corner crossing: conservative,
        // and it keeps a diagonal through exact corners from slipping between two solids on rounding.
        double cornerTolerance = 1e-5 / Math.Max(Math.Max(Math.Abs(dx), Math.Abs(dz)), 1e-12);

        while (x != endX || z != endZ)
        {
            double t = Math.Min(nextX, nextZ);
            if (t > 1 + cornerTolerance) break;
            if (Math.Abs(nextX - nextZ) <= cornerTolerance)
            {
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ)) return t;
                x += stepX;
                z += stepZ;
                nextX += deltaX;
                nextZ += deltaZ;
            }
            else if (nextX < nextZ)
            {
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }
            if (!IsWalkable(x, z)) return Math.Min(t, 1);
        }
        return -1;
    }

    void RebuildRegion(NavRect region)
    {
        CellRange(region.Min.X, region.Max.X, _originX, Width, out int x0, out int x1);
        CellRange(region.Min.Y, region.Max.Y, _originZ, Height, out int z0, out int z1);
        if (x0 > x1 || z0 > z1) return;
        RebuildCells(x0, z0, x1, z1);
    }

    void RebuildCells(int x0, int z0, int x1, int z1)
    {
        for (int z = z0; z <= z1; z++)
        {
            int row = z * Width;
            for (int x = x0; x <= x1; x++)
                _cells[row + x] &= FloorFlag;
        }
        for (int i = 0; i < _obstacles.Count; i++)
        {
            if (_enabled[i]) Stamp(_obstacles[i], x0, z0, x1, z1);
        }
        Version++;
    }

    /// <summary>Marks the cells of the clip window whose square overlaps the grown obstacle.</summary>
    void Stamp(in NavObstacle obstacle, int clipX0, int clipZ0, int clipX1, int clipZ1)
    {
        var bounds = obstacle.GrownBounds(AgentRadius);
        CellRange(bounds.Min.X, bounds.Max.X, _originX, Width, out int x0, out int x1);
        CellRange(bounds.Min.Y, bounds.Max.Y, _originZ, Height, out int z0, out int z1);
        x0 = Math.Max(x0, clipX0);
        z0 = Math.Max(z0, clipZ0);
        x1 = Math.Min(x1, clipX1);
        z1 = Math.Min(z1, clipZ1);
        if (x0 > x1 || z0 > z1) return;

        if (obstacle.IsAxisAligned)
        {
            for (int z = z0; z <= z1; z++)
            {
                int row = z * Width;
                for (int x = x0; x <= x1; x++)
                    _cells[row + x] |= BlockedFlag;
            }
            return;
        }

        double half = _cellSize * 0.5;
        if (obstacle.Shape == NavObstacleShape.Circle)
        {
            double reach = obstacle.Radius + (double)AgentRadius - Epsilon;
            if (reach <= 0) return;
            double reachSq = reach * reach;
            for (int z = z0; z <= z1; z++)
            {
                double dz = Math.Max(Math.Abs(_originZ + (z + 0.5) * _cellSize - obstacle.Centre.Y) - half, 0);
                for (int x = x0; x <= x1; x++)
                {
                    double dx = Math.Max(Math.Abs(_originX + (x + 0.5) * _cellSize - obstacle.Centre.X) - half, 0);
                    if (dx * dx + dz * dz < reachSq) _cells[z * Width + x] |= BlockedFlag;
                }
            }
            return;
        }

        // A turned box against a cell square: separated when apart along the box's own two axes (the
        // world axes were settled by the bounds above).
        var (right, forward) = obstacle.Axes();
        double halfRight = obstacle.Size.X * 0.5 + AgentRadius - Epsilon;
        double halfForward = obstacle.Size.Y * 0.5 + AgentRadius - Epsilon;
        double cellOnRight = half * (Math.Abs(right.X) + Math.Abs(right.Y));
        double cellOnForward = half * (Math.Abs(forward.X) + Math.Abs(forward.Y));
        for (int z = z0; z <= z1; z++)
        {
            double oz = _originZ + (z + 0.5) * _cellSize - obstacle.Centre.Y;
            for (int x = x0; x <= x1; x++)
            {
                double ox = _originX + (x + 0.5) * _cellSize - obstacle.Centre.X;
                if (Math.Abs(ox * right.X + oz * right.Y) < halfRight + cellOnRight &&
                    Math.Abs(ox * forward.X + oz * forward.Y) < halfForward + cellOnForward)
                    _cells[z * Width + x] |= BlockedFlag;
            }
        }
    }

    /// <summary>Cells [first, last] along one axis whose span overlaps [min, max] by more than the tolerance.</summary>
    void CellRange(double min, double max, double origin, int count, out int first, out int last)
    {
        double lo = Math.Floor((min + Epsilon - origin) / _cellSize);
        double hi = Math.Ceiling((max - Epsilon - origin) / _cellSize) - 1;
        first = (int)Math.Clamp(lo, 0, count);
        last = (int)Math.Clamp(hi, -1, count - 1);
    }

    /// <summary>Cells [first, last] along one axis whose span lies inside [min, max] up to the tolerance.</summary>
    void InsideRange(double min, double max, double origin, int count, out int first, out int last)
    {
        double lo = Math.Ceiling((min - Epsilon - origin) / _cellSize);
        double hi = Math.Floor((max + Epsilon - origin) / _cellSize) - 1;
        first = (int)Math.Clamp(lo, 0, count);
        last = (int)Math.Clamp(hi, -1, count - 1);
    }

    void MarkFloors(IReadOnlyList<NavRect> floors)
    {
        // Cells wholly inside one rectangle are the bulk and need no further test.
        for (int i = 0; i < floors.Count; i++)
        {
            var f = floors[i];
            InsideRange(f.Min.X, f.Max.X, _originX, Width, out int x0, out int x1);
            InsideRange(f.Min.Y, f.Max.Y, _originZ, Height, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                _cells.AsSpan(z * Width + x0, Math.Max(x1 - x0 + 1, 0)).Fill(FloorFlag);
        }

        // A cell straddling the seam of two touching rooms is inside neither alone but inside their union;
        // without this test every seam off the cell lattice would become a wall.
        var coverage = new NavFloorCoverage(floors, Epsilon);
        for (int i = 0; i < floors.Count; i++)
        {
            var f = floors[i];
            CellRange(f.Min.X, f.Max.X, _originX, Width, out int ox0, out int ox1);
            CellRange(f.Min.Y, f.Max.Y, _originZ, Height, out int oz0, out int oz1);
            InsideRange(f.Min.X, f.Max.X, _originX, Width, out int ix0, out int ix1);
            InsideRange(f.Min.Y, f.Max.Y, _originZ, Height, out int iz0, out int iz1);
            for (int z = oz0; z <= oz1; z++)
            {
                bool innerRow = z >= iz0 && z <= iz1 && ix0 <= ix1;
                for (int x = ox0; x <= ox1; x++)
                {
                    if (innerRow && x == ix0)
                    {
                        x = ix1;
                        continue;
                    }
                    int k = z * Width + x;
                    if (_cells[k] == FloorFlag) continue;
                    double cx = _originX + x * _cellSize, cz = _originZ + z * _cellSize;
                    if (coverage.Covers(cx, cz, cx + _cellSize, cz + _cellSize)) _cells[k] = FloorFlag;
                }
            }
        }
    }
}
