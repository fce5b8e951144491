namespace Stationhouse.Platform.Physics;

/// <summary>
/// One level of the broadphase: colliders filed under the grid cell that holds the centre of their
/// floor-plane bounds, kept in a hash table whose buckets are counting-sorted into one array, so a
/// cell's colliders lie side by side in ascending order. Every collider filed here is at most one
/// cell wide, so any partner's centre lies in the same or a neighbouring cell.
/// </summary>
internal sealed class HashGridLevel
{
    internal struct Entry
    {
        public int Item;
        public int CellX, CellZ;
        public float MinX, MaxX, MinZ, MaxZ;
    }

    private Entry[] _unsorted = new Entry[64];
    private Entry[] _entries = new Entry[64];
    private int[] _start = new int[65];
    private int _mask = 63;
    private int _count;
    private float _inverseCell = 1f;

    public int Count => _count;
    public float CellSize { get; private set; } = 1f;

    /// <summary>Half the widest extent of anything filed, a little padded against rounding at cell borders.</summary>
    public float Reach { get; private set; }

    public Entry[] Entries => _entries;

    public void Begin(float cellSize, int capacity)
    {
        CellSize = cellSize;
        _inverseCell = 1f / cellSize;
        _count = 0;
        Reach = 0f;
        if (_unsorted.Length < capacity)
        {
            int size = Math.Max(capacity, _unsorted.Length * 2);
            _unsorted = new Entry[size];
            _entries = new Entry[size];
        }
    }

    public void Add(int item, in Bounds b)
    {
        ref var e = ref _unsorted[_count++];
        e.Item = item;
        e.CellX = CellOf((b.Min.X + b.Max.X) * 0.5f);
        e.CellZ = CellOf((b.Min.Z + b.Max.Z) * 0.5f);
        e.MinX = b.Min.X; e.MaxX = b.Max.X;
        e.MinZ = b.Min.Z; e.MaxZ = b.Max.Z;
        float half = MathF.Max(b.Max.X - b.Min.X, b.Max.Z - b.Min.Z) * 0.5f + CellSize * 1e-4f;
        if (half > Reach) Reach = half;
    }

    /// <summary>Sorts what was added into buckets; entries were added in ascending item order and stay so.</summary>
    public void Finish()
    {
        int buckets = 64;
        while (buckets < _count) buckets <<= 1;
        if (_start.Length < buckets + 1) _start = new int[buckets + 1];
        _mask = buckets - 1;
        var start = _start;
        Array.Clear(start, 0, buckets + 1);
        for (int k = 0; k < _count; k++)
        {
            ref readonly var e = ref _unsorted[k];
            start[(Hash(e.CellX, e.CellZ) & _mask) + 1]++;
        }
        for (int h = 0; h < buckets; h++) start[h + 1] += start[h];
        // The start array serves as the write cursor and ends one bucket ahead; the shift undoes it.
        for (int k = 0; k < _count; k++)
        {
            ref readonly var e = ref _unsorted[k];
            _entries[start[Hash(e.CellX, e.CellZ) & _mask]++] = e;
        }
        for (int h = buckets; h > 0; h--) start[h] = start[h - 1];
        start[0] = 0;
    }

    /// <summary>The slice of <see cref="Entries"/> that may hold the cell; check each entry's cell.</summary>
    public void Bucket(int cellX, int cellZ, out int from, out int to)
    {
        int h = Hash(cellX, cellZ) & _mask;
        from = _start[h];
        to = _start[h + 1];
    }

    // Clamped so a far-flung collider cannot overflow the cell arithmetic.
    public int CellOf(float v) => (int)MathF.Floor(Math.Clamp(v * _inverseCell, -1e8f, 1e8f));

    private static int Hash(int x, int z) => (x * 73856093) ^ (z * 19349663);
}
