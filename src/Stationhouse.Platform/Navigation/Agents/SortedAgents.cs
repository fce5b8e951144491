using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stationhouse.Platform.Navigation;

/// <summary>
/// The crowd's agents sorted by the cell of a square grid laid over where they stand, cells in rows,
/// so that the agents of a run of cells along a row lie side by side: a neighbour search walks a few
/// contiguous spans instead of chains. Built again from the positions whenever they have moved; an
/// agent outside the grid (a position that is not a number) is sorted into an edge cell.
/// </summary>
internal sealed class SortedAgents
{
    private const int CellsPerAgent = 4;
    private const int MinCells = 1024;

    private float _minX, _minZ, _cell, _inverse;
    private int _width, _height;
    private int[] _cellStart = new int[MinCells + 1];
    private int[] _cellOf = new int[64];
    private int[] _slotAt = new int[64];
    private int _count;

    /// <summary>How many agents were sorted.</summary>
    public int Count => _count;

    /// <summary>Cells across and along (rows) the grid.</summary>
    public int Width => _width;

    public int Height => _height;

    /// <summary>The first sorted place of cell <paramref name="cell"/> (row by row); that of the cell after the last is <see cref="Count"/>.</summary>
    public int CellStart(int cell) => _cellStart[cell];

    /// <summary>The slot of the agent in sorted place <paramref name="k"/>.</summary>
    public int SlotAt(int k) => _slotAt[k];

    /// <summary>Sorts the agents marked in <paramref name="include"/> by cells of (at least) <paramref name="cellSize"/>.</summary>
    public void Build(Vector2[] positions, bool[] include, int count, float cellSize)
    {
        if (_cellOf.Length < count)
        {
            int size = Math.Max(count, _cellOf.Length * 2);
            Array.Resize(ref _cellOf, size);
            Array.Resize(ref _slotAt, size);
            _cellStart = new int[Math.Max(MinCells, CellsPerAgent * size) + 1];
        }
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            if (!include[i]) continue;
            var p = positions[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            if (p.X < minX) minX = p.X;
            if (p.X > maxX) maxX = p.X;
            if (p.Y < minZ) minZ = p.Y;
            if (p.Y > maxZ) maxZ = p.Y;
        }
        if (minX > maxX) minX = maxX = minZ = maxZ = 0f;

        // The cells are sized by the crowd alone, so a crowd that spreads out allocates nothing.
        float cell = MathF.Max(cellSize, 1e-3f);
        double spanX = (double)maxX - minX, spanZ = (double)maxZ - minZ;
        int most = _cellStart.Length - 1;
        while ((Math.Floor(spanX / cell) + 1) * (Math.Floor(spanZ / cell) + 1) > most) cell *= 1.5f;
        _minX = minX;
        _minZ = minZ;
        _cell = cell;
        _inverse = 1f / cell;
        _width = (int)Math.Floor(spanX / cell) + 1;
        _height = (int)Math.Floor(spanZ / cell) + 1;
        int cells = _width * _height;

        // A counting sort: slots stay in order within a cell.
        Array.Clear(_cellStart, 0, cells + 1);
        _count = 0;
        for (int i = 0; i < count; i++)
        {
            if (!include[i]) continue;
            int c = Row(positions[i].Y) * _width + Column(positions[i].X);
            _cellOf[i] = c;
            _cellStart[c + 1]++;
            _count++;
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        for (int i = 0; i < count; i++)
            if (include[i]) _slotAt[_cellStart[_cellOf[i]]++] = i;
        for (int c = cells; c > 0; c--) _cellStart[c] = _cellStart[c - 1];
        _cellStart[0] = 0;
    }

    /// <summary>The rows that hold every agent within <paramref name="reach"/> of <paramref name="p"/>.</summary>
    public void Rows(Vector2 p, float reach, out int z0, out int z1)
    {
        z0 = Row(p.Y - reach);
        z1 = Row(p.Y + reach);
    }

    /// <summary>The rows that hold every agent between <paramref name="below"/> and <paramref name="above"/> (offsets along z) of <paramref name="p"/>.</summary>
    public void Rows(Vector2 p, float below, float above, out int z0, out int z1)
    {
        z0 = Row(p.Y + below);
        z1 = Row(p.Y + above);
    }

    /// <summary>
    /// The sorted places [from, to) in row <paramref name="z"/> that hold every agent of that row within
    /// <paramref name="reach"/> of <paramref name="p"/>: the row's cells under the circle's chord.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Span(int z, Vector2 p, float reach, out int from, out int to)
        => Span(z, p, reach, float.NegativeInfinity, float.PositiveInfinity, out from, out to);

    /// <summary>
    /// <see cref="Span(int, Vector2, float, out int, out int)"/> cut to the agents between
    /// <paramref name="left"/> and <paramref name="right"/> (offsets along x) of <paramref name="p"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Span(int z, Vector2 p, float reach, float left, float right, out int from, out int to)
    {
        // The edge rows hold whatever lies beyond them.
        float below = z == 0 ? float.NegativeInfinity : _minZ + z * _cell;
        float above = z == _height - 1 ? float.PositiveInfinity : _minZ + (z + 1) * _cell;
        // A millimetre to spare on both, against rounding at the band's edge and in the root.
        float dz = MathF.Max(0f, (p.Y < below ? below - p.Y : p.Y > above ? p.Y - above : 0f) - 1e-3f);
        float half = (dz >= reach ? 0f : MathF.Sqrt(reach * reach - dz * dz)) + 1e-3f;
        int row = z * _width;
        from = _cellStart[row + Column(p.X + MathF.Max(-half, left))];
        to = _cellStart[row + Column(p.X + MathF.Min(half, right)) + 1];
    }

    // Math.Clamp passes a NaN through; the conversion then makes it 0, an edge cell.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Column(float x) => (int)Math.Clamp(MathF.Floor((x - _minX) * _inverse), 0f, _width - 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Row(float z) => (int)Math.Clamp(MathF.Floor((z - _minZ) * _inverse), 0f, _height - 1);
}
