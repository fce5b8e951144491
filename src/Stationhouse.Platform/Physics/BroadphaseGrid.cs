namespace Stationhouse.Platform.Physics;

/// <summary>
/// The broadphase: a grid over the floor plane (x, z) in two levels that keeps its items filed from
/// one step to the next, so that only what moved is re-filed. An item no wider than a cell is filed
/// once, under the cell of its centre, in the fine level; one up to <see cref="CoarseFactor"/> cells
/// wide goes to the coarse level; anything wider is kept aside and compared with everyone. Each
/// level's cells live in an open-addressing hash table and chain their items through per-item links,
/// so filing, moving and removing an item take constant time and allocate nothing once the arrays
/// have grown.
/// </summary>
internal sealed class BroadphaseGrid
{
    public const int CoarseFactor = 8;

    private const byte Unfiled = 0, Fine = 1, Coarse = 2, Huge = 3;

    /// <summary>What the grid holds of an item: its floor-plane bounds and the cell of its centre.</summary>
    private struct Entry
    {
        public float MinX, MaxX, MinZ, MaxZ;
        public int CellX, CellZ;
    }

    private byte[] _kind = new byte[64];
    private Entry[] _entry = new Entry[64];
    private int[] _next = new int[64];
    private int[] _prev = new int[64];
    private int[] _cell = new int[64];
    private int[] _hugeAt = new int[64];
    private int[] _huge = new int[16];
    private int _hugeCount;
    private int _items;
    private readonly Level _fine = new();
    private readonly Level _coarse = new();
    private int[] _partners = new int[64];
    private int _partnerCount;
    private int[] _skipAt = [];
    private int _mark;

    public float CellSize { get; private set; } = -1f;

    /// <summary>Items compared with everyone.</summary>
    public int HugeCount => _hugeCount;

    /// <summary>The candidates of the last <see cref="CollectPartnersOf"/>.</summary>
    public int[] Partners => _partners;

    /// <summary>Empties the grid and sets its cell size; everything must be filed again.</summary>
    public void Clear(float cellSize)
    {
        CellSize = cellSize;
        Array.Clear(_kind, 0, _items);
        _items = 0;
        _hugeCount = 0;
        _fine.Clear(cellSize);
        _coarse.Clear(cellSize * CoarseFactor);
    }

    /// <summary>Files <paramref name="item"/> where its bounds are now (an item with a broken position is left out).</summary>
    public void Update(int item, in Bounds b)
    {
        if (item >= _kind.Length) Grow(Math.Max(item + 1, _kind.Length * 2));
        if (item >= _items) _items = item + 1;
        Remove(item);
        if (!float.IsFinite(b.Min.X) || !float.IsFinite(b.Min.Z) || !float.IsFinite(b.Max.X) || !float.IsFinite(b.Max.Z)) return;
        ref var e = ref _entry[item];
        e.MinX = b.Min.X; e.MaxX = b.Max.X;
        e.MinZ = b.Min.Z; e.MaxZ = b.Max.Z;
        float extent = MathF.Max(b.Max.X - b.Min.X, b.Max.Z - b.Min.Z);
        if (extent <= CellSize) File(_fine, item, Fine);
        else if (extent <= CellSize * CoarseFactor) File(_coarse, item, Coarse);
        else
        {
            _kind[item] = Huge;
            if (_hugeCount == _huge.Length) Array.Resize(ref _huge, _huge.Length * 2);
            _hugeAt[item] = _hugeCount;
            _huge[_hugeCount++] = item;
        }
    }

    public void Remove(int item)
    {
        if (item >= _items) return;
        switch (_kind[item])
        {
            case Fine: Unlink(_fine, item); break;
            case Coarse: Unlink(_coarse, item); break;
            case Huge:
                int at = _hugeAt[item], last = _huge[--_hugeCount];
                _huge[at] = last;
                _hugeAt[last] = at;
                break;
        }
        _kind[item] = Unfiled;
    }

    private void File(Level level, int item, byte kind)
    {
        ref var e = ref _entry[item];
        e.CellX = level.CellOf((e.MinX + e.MaxX) * 0.5f);
        e.CellZ = level.CellOf((e.MinZ + e.MaxZ) * 0.5f);
        int cell = level.FindOrAdd(e.CellX, e.CellZ, this);
        // After the lookup: a rebuild of the table on the way recomputes the reach from what is filed.
        float half = MathF.Max(e.MaxX - e.MinX, e.MaxZ - e.MinZ) * 0.5f + level.CellSize * 1e-4f;
        if (half > level.Reach) level.Reach = half;
        int head = level.Head[cell];
        _next[item] = head;
        _prev[item] = -1;
        if (head >= 0) _prev[head] = item;
        level.Head[cell] = item;
        _cell[item] = cell;
        _kind[item] = kind;
    }

    private void Unlink(Level level, int item)
    {
        int prev = _prev[item], next = _next[item];
        if (prev >= 0) _next[prev] = next;
        else level.Head[_cell[item]] = next;
        if (next >= 0) _prev[next] = prev;
    }

    private void Grow(int size)
    {
        Array.Resize(ref _kind, size);
        Array.Resize(ref _entry, size);
        Array.Resize(ref _next, size);
        Array.Resize(ref _prev, size);
        Array.Resize(ref _cell, size);
        Array.Resize(ref _hugeAt, size);
    }

    /// <summary>
    /// Finds the items whose floor-plane bounds meet those of item <paramref name="i"/>, each once,
    /// in <see cref="Partners"/>, and returns how many; items j with <c>skipAt[j] == mark</c> are left
    /// out. Their order follows the cells, not the items.
    /// </summary>
    public int CollectPartnersOf(int i, int[] skipAt, int mark)
    {
        _partnerCount = 0;
        if (i >= _items) return 0;
        _skipAt = skipAt;
        _mark = mark;
        switch (_kind[i])
        {
            case Fine:
                Around(_fine, i);
                if (_coarse.Items > 0) Over(_coarse, i);
                Huges(i);
                break;
            case Coarse:
                Around(_coarse, i);
                if (_fine.Items > 0) Over(_fine, i);
                Huges(i);
                break;
            case Huge:
                for (int j = 0; j < _items; j++)
                    if (j != i && _kind[j] != Unfiled && Meet(i, j)) Add(j);
                break;
        }
        return _partnerCount;
    }

    /// <summary>A changed item's partners in its own level: its cell and the neighbours something filed there could reach from.</summary>
    private void Around(Level level, int i)
    {
        ref readonly var a = ref _entry[i];
        float cell = level.CellSize, reach = level.Reach;
        int dx0 = a.MinX < a.CellX * cell + reach ? -1 : 0;
        int dx1 = a.MaxX > (a.CellX + 1) * cell - reach ? 1 : 0;
        int dz0 = a.MinZ < a.CellZ * cell + reach ? -1 : 0;
        int dz1 = a.MaxZ > (a.CellZ + 1) * cell - reach ? 1 : 0;
        for (int dz = dz0; dz <= dz1; dz++)
            for (int dx = dx0; dx <= dx1; dx++)
                InCell(level, i, a.CellX + dx, a.CellZ + dz);
    }

    /// <summary>A changed item's partners in the other level: every cell whose items could reach its bounds.</summary>
    private void Over(Level level, int i)
    {
        ref readonly var a = ref _entry[i];
        float reach = level.Reach;
        int x0 = level.CellOf(a.MinX - reach), x1 = level.CellOf(a.MaxX + reach);
        int z0 = level.CellOf(a.MinZ - reach), z1 = level.CellOf(a.MaxZ + reach);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                InCell(level, i, x, z);
    }

    private void Huges(int i)
    {
        for (int q = 0; q < _hugeCount; q++)
        {
            int j = _huge[q];
            if (Meet(i, j)) Add(j);
        }
    }

    private void InCell(Level level, int i, int cellX, int cellZ)
    {
        int cell = level.Find(cellX, cellZ);
        if (cell < 0) return;
        for (int j = level.Head[cell]; j >= 0; j = _next[j])
            if (j != i && Meet(i, j)) Add(j);
    }

    private bool Meet(int i, int j)
    {
        ref readonly var a = ref _entry[i];
        ref readonly var b = ref _entry[j];
        // Non-short-circuit tests: the outcome is close to a coin toss, so one branch beats four.
        return (a.MaxX > b.MinX) & (a.MinX < b.MaxX) & (a.MaxZ > b.MinZ) & (a.MinZ < b.MaxZ);
    }

    private void Add(int j)
    {
        if (_skipAt[j] == _mark) return;
        if (_partnerCount == _partners.Length) Array.Resize(ref _partners, _partnerCount * 2);
        _partners[_partnerCount++] = j;
    }

    /// <summary>
    /// One level's cells: an open-addressing hash table from cell coordinates to the first item filed
    /// there (-1 for a cell that has emptied). Emptied cells stay until the table is rebuilt, which
    /// happens when it is half full and keeps only the cells that hold something.
    /// </summary>
    private sealed class Level
    {
        private int[] _x = new int[64], _z = new int[64];
        private bool[] _used = new bool[64];
        private int[] _spareX = new int[64], _spareZ = new int[64], _spareHead = new int[64];
        private bool[] _spareUsed = new bool[64];
        private int _mask = 63;
        private int _usedCount;
        private float _inverseCell = 1f;

        public int[] Head = new int[64];
        public float CellSize = 1f;

        /// <summary>Half the widest extent of anything filed since the table was last rebuilt, a little padded against rounding at cell borders.</summary>
        public float Reach;

        /// <summary>Cells that were used since the last rebuild (an upper bound on those holding items).</summary>
        public int Items => _usedCount;

        public void Clear(float cellSize)
        {
            CellSize = cellSize;
            _inverseCell = 1f / cellSize;
            Reach = 0f;
            Array.Clear(_used);
            _usedCount = 0;
        }

        // Clamped so a far-flung item cannot overflow the cell arithmetic.
        public int CellOf(float v) => (int)MathF.Floor(Math.Clamp(v * _inverseCell, -1e8f, 1e8f));

        private static int Hash(int x, int z) => (x * 73856093) ^ (z * 19349663);

        public int Find(int x, int z)
        {
            int h = Hash(x, z) & _mask;
            while (_used[h])
            {
                if (_x[h] == x && _z[h] == z) return h;
                h = (h + 1) & _mask;
            }
            return -1;
        }

        public int FindOrAdd(int x, int z, BroadphaseGrid grid)
        {
            int found = Find(x, z);
            if (found >= 0) return found;
            if (2 * (_usedCount + 1) > _used.Length) Rebuild(grid);
            int h = Hash(x, z) & _mask;
            while (_used[h]) h = (h + 1) & _mask;
            _used[h] = true;
            _x[h] = x;
            _z[h] = z;
            Head[h] = -1;
            _usedCount++;
            return h;
        }

        /// <summary>Moves the cells that hold items into a fresh table (grown if they fill a quarter of it) and re-points their items.</summary>
        private void Rebuild(BroadphaseGrid grid)
        {
            int live = 0;
            for (int h = 0; h < _used.Length; h++)
                if (_used[h] && Head[h] >= 0) live++;
            int size = _used.Length;
            while (4 * (live + 1) > size) size *= 2;
            if (_spareUsed.Length != size)
            {
                _spareX = new int[size];
                _spareZ = new int[size];
                _spareHead = new int[size];
                _spareUsed = new bool[size];
            }
            else Array.Clear(_spareUsed);
            int mask = size - 1;
            float reach = 0f;
            for (int h = 0; h < _used.Length; h++)
            {
                if (!_used[h] || Head[h] < 0) continue;
                int n = Hash(_x[h], _z[h]) & mask;
                while (_spareUsed[n]) n = (n + 1) & mask;
                _spareUsed[n] = true;
                _spareX[n] = _x[h];
                _spareZ[n] = _z[h];
                _spareHead[n] = Head[h];
                for (int item = Head[h]; item >= 0; item = grid._next[item])
                {
                    grid._cell[item] = n;
                    ref readonly var e = ref grid._entry[item];
                    reach = MathF.Max(reach, MathF.Max(e.MaxX - e.MinX, e.MaxZ - e.MinZ) * 0.5f + CellSize * 1e-4f);
                }
            }
            (_x, _spareX) = (_spareX, _x);
            (_z, _spareZ) = (_spareZ, _z);
            (Head, _spareHead) = (_spareHead, Head);
            (_used, _spareUsed) = (_spareUsed, _used);
            _mask = mask;
            _usedCount = live;
            Reach = reach;
        }
    }
}
