namespace Stationhouse.Platform.Physics;

/// <summary>
/// A uniform grid over the floor plane (x, z) kept in a hash table of cells, rebuilt every step
/// without allocating once its arrays have grown. A collider covering more than
/// <see cref="LargeCellLimit"/> cells is kept aside and compared with everyone instead.
/// A pair sharing several cells is reported only from the first cell both cover, so it comes out once.
/// </summary>
internal sealed class BroadphaseGrid
{
    public const int LargeCellLimit = 64;

    private int[] _heads = new int[256];
    private int[] _headGeneration = new int[256];
    private int _generation;
    private int[] _next = new int[256];
    private int[] _item = new int[256];
    private int[] _cellX = new int[256];
    private int[] _cellZ = new int[256];
    private int _entries;

    private int[] _minX = new int[64], _minZ = new int[64], _maxX = new int[64], _maxZ = new int[64];
    private byte[] _kind = new byte[64];
    private int[] _large = new int[16];
    private int _largeCount;
    private int _count;

    private const byte Normal = 0, Large = 1, Skipped = 2;

    /// <summary>Number of colliders kept outside the grid in the last build.</summary>
    public int LargeCount => _largeCount;

    public void Build(Bounds[] bounds, int count, float cellSize)
    {
        _count = count;
        EnsurePerItem(count);
        _largeCount = 0;
        _entries = 0;
        float inv = 1f / cellSize;

        int needed = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly var b = ref bounds[i];
            if (!float.IsFinite(b.Min.X) || !float.IsFinite(b.Min.Z) || !float.IsFinite(b.Max.X) || !float.IsFinite(b.Max.Z))
            {
                _kind[i] = Skipped;
                continue;
            }
            // Clamp so a far-flung collider cannot overflow the cell arithmetic.
            int x0 = CellOf(b.Min.X * inv), z0 = CellOf(b.Min.Z * inv);
            int x1 = CellOf(b.Max.X * inv), z1 = CellOf(b.Max.Z * inv);
            _minX[i] = x0; _minZ[i] = z0; _maxX[i] = x1; _maxZ[i] = z1;
            long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
            if (cells > LargeCellLimit)
            {
                _kind[i] = Large;
                if (_largeCount == _large.Length) Array.Resize(ref _large, _large.Length * 2);
                _large[_largeCount++] = i;
                continue;
            }
            _kind[i] = Normal;
            needed += (int)cells;
        }

        EnsureEntries(needed);
        EnsureTable(needed);
        _generation++;
        if (_generation == int.MaxValue)
        {
            Array.Clear(_headGeneration);
            _generation = 1;
        }
        int mask = _heads.Length - 1;
        for (int i = 0; i < count; i++)
        {
            if (_kind[i] != Normal) continue;
            for (int x = _minX[i]; x <= _maxX[i]; x++)
                for (int z = _minZ[i]; z <= _maxZ[i]; z++)
                {
                    int h = Hash(x, z) & mask;
                    int e = _entries++;
                    _item[e] = i;
                    _cellX[e] = x;
                    _cellZ[e] = z;
                    if (_headGeneration[h] != _generation)
                    {
                        _headGeneration[h] = _generation;
                        _heads[h] = -1;
                    }
                    _next[e] = _heads[h];
                    _heads[h] = e;
                }
        }
    }

    /// <summary>
    /// Writes into <paramref name="into"/> (grown as needed) every candidate partner j &gt; i of
    /// collider i, each once, in no particular order; returns how many.
    /// </summary>
    public int CollectAbove(int i, ref int[] into)
    {
        int n = 0;
        byte kind = _kind[i];
        if (kind == Skipped) return 0;
        if (kind == Large)
        {
            for (int j = i + 1; j < _count; j++)
                if (_kind[j] != Skipped) Add(ref into, ref n, j);
            return n;
        }
        int mask = _heads.Length - 1;
        int x0 = _minX[i], z0 = _minZ[i];
        for (int x = x0; x <= _maxX[i]; x++)
            for (int z = z0; z <= _maxZ[i]; z++)
            {
                int h = Hash(x, z) & mask;
                if (_headGeneration[h] != _generation) continue;
                for (int e = _heads[h]; e >= 0; e = _next[e])
                {
                    int j = _item[e];
                    if (j <= i || _cellX[e] != x || _cellZ[e] != z) continue;
                    // Report from the first cell the two share only.
                    if (x != Math.Max(x0, _minX[j]) || z != Math.Max(z0, _minZ[j])) continue;
                    Add(ref into, ref n, j);
                }
            }
        for (int k = 0; k < _largeCount; k++)
        {
            int j = _large[k];
            if (j > i) Add(ref into, ref n, j);
        }
        return n;
    }

    private static void Add(ref int[] into, ref int n, int j)
    {
        if (n == into.Length) Array.Resize(ref into, into.Length * 2);
        into[n++] = j;
    }

    private static int CellOf(float v) => (int)MathF.Floor(Math.Clamp(v, -1e8f, 1e8f));

    private static int Hash(int x, int z) => (x * 73856093) ^ (z * 19349663);

    private void EnsurePerItem(int count)
    {
        if (_kind.Length >= count) return;
        int size = Math.Max(count, _kind.Length * 2);
        Array.Resize(ref _minX, size);
        Array.Resize(ref _minZ, size);
        Array.Resize(ref _maxX, size);
        Array.Resize(ref _maxZ, size);
        Array.Resize(ref _kind, size);
    }

    private void EnsureEntries(int needed)
    {
        if (_next.Length >= needed) return;
        int size = Math.Max(needed, _next.Length * 2);
        Array.Resize(ref _next, size);
        Array.Resize(ref _item, size);
        Array.Resize(ref _cellX, size);
        Array.Resize(ref _cellZ, size);
    }

    private void EnsureTable(int entries)
    {
        // About half full at most, so bucket chains stay short.
        int want = 64;
        while (want < entries * 2) want <<= 1;
        if (_heads.Length >= want) return;
        _heads = new int[want];
        _headGeneration = new int[want];
        _generation = 0;
    }
}
