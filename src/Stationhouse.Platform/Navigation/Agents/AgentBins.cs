using System.Numerics;

namespace Stationhouse.Platform.Navigation;

/// <summary>
/// The crowd's agents filed by the cell of a square grid laid over where they stand, one chain of
/// slots per cell. An agent outside the grid is filed in the nearest edge cell, so a search by
/// <see cref="Range"/> still finds every agent within its reach (it may find more). An agent can be
/// filed again in constant time when it has moved (<see cref="Follow"/>).
/// </summary>
internal sealed class AgentBins
{
    /// <summary>The grid has at most this many cells an agent (and a few to start with); a crowd spread wider gets larger cells.</summary>
    private const int CellsPerAgent = 4;

    private const int MinCells = 1024;

    private float _minX, _minZ, _inverse;
    private int _width, _height;
    private int[] _head = new int[MinCells];
    private int[] _next = new int[64];
    private int[] _previous = new int[64];
    private int[] _cell = new int[64];
    private Vector2[] _filed = new Vector2[64];

    /// <summary>Files the agents marked in <paramref name="include"/> by cells of (at least) <paramref name="cellSize"/>.</summary>
    public void Build(Vector2[] positions, bool[] include, int count, float cellSize)
    {
        if (_next.Length < count)
        {
            int size = Math.Max(count, _next.Length * 2);
            Array.Resize(ref _next, size);
            Array.Resize(ref _previous, size);
            Array.Resize(ref _cell, size);
            Array.Resize(ref _filed, size);
            _head = new int[Math.Max(MinCells, CellsPerAgent * size)];
        }
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            if (!include[i]) continue;
            var p = positions[i];
            // A point that is not a number or flew off to infinity is filed at an edge.
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            if (p.X < minX) minX = p.X;
            if (p.X > maxX) maxX = p.X;
            if (p.Y < minZ) minZ = p.Y;
            if (p.Y > maxZ) maxZ = p.Y;
        }
        if (minX > maxX) minX = maxX = minZ = maxZ = 0f;

        float cell = MathF.Max(cellSize, 1e-3f);
        double spanX = (double)maxX - minX, spanZ = (double)maxZ - minZ;
        // The cells are sized by the crowd alone, so a crowd that spreads out allocates nothing.
        while ((Math.Floor(spanX / cell) + 1) * (Math.Floor(spanZ / cell) + 1) > _head.Length) cell *= 1.5f;
        _minX = minX;
        _minZ = minZ;
        _inverse = 1f / cell;
        _width = (int)Math.Floor(spanX / cell) + 1;
        _height = (int)Math.Floor(spanZ / cell) + 1;
        int cells = _width * _height;
        Array.Fill(_head, -1, 0, cells);

        // Filed from the last slot down, so every chain starts in slot order.
        for (int i = count - 1; i >= 0; i--)
        {
            _cell[i] = -1;
            if (!include[i]) continue;
            _filed[i] = positions[i];
            Link(i, CellIndex(positions[i]));
        }
    }

    /// <summary>The cells that hold every agent filed within <paramref name="reach"/> of <paramref name="p"/> on both axes.</summary>
    public void Range(Vector2 p, float reach, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Column(p.X - reach);
        x1 = Column(p.X + reach);
        z0 = Row(p.Y - reach);
        z1 = Row(p.Y + reach);
    }

    /// <summary>The first slot filed in cell (x, z), or -1.</summary>
    public int First(int x, int z) => _head[z * _width + x];

    /// <summary>The slot after <paramref name="slot"/> in its cell, or -1.</summary>
    public int Next(int slot) => _next[slot];

    /// <summary>Where the agent in <paramref name="slot"/> was last filed.</summary>
    public Vector2 Filed(int slot) => _filed[slot];

    /// <summary>
    /// Files the agent again at <paramref name="p"/> if it has moved more than <paramref name="slack"/>
    /// from where it was filed; true when it did.
    /// </summary>
    public bool Follow(int slot, Vector2 p, float slack)
    {
        if (Vector2.DistanceSquared(p, _filed[slot]) <= slack * slack) return false;
        _filed[slot] = p;
        int cell = CellIndex(p);
        if (cell == _cell[slot]) return true;
        Unlink(slot);
        Link(slot, cell);
        return true;
    }

    private int CellIndex(Vector2 p) => Row(p.Y) * _width + Column(p.X);

    // Math.Clamp passes a NaN through; the conversion then makes it 0, an edge cell.
    private int Column(float x) => (int)Math.Clamp(MathF.Floor((x - _minX) * _inverse), 0f, _width - 1);

    private int Row(float z) => (int)Math.Clamp(MathF.Floor((z - _minZ) * _inverse), 0f, _height - 1);

    private void Link(int slot, int cell)
    {
        int head = _head[cell];
        _next[slot] = head;
        _previous[slot] = -1;
        if (head >= 0) _previous[head] = slot;
        _head[cell] = slot;
        _cell[slot] = cell;
    }

    private void Unlink(int slot)
    {
        int before = _previous[slot], after = _next[slot];
        if (before >= 0) _next[before] = after;
        else _head[_cell[slot]] = after;
        if (after >= 0) _previous[after] = before;
        _cell[slot] = -1;
    }
}
