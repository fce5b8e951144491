using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Stationhouse.Platform.Physics;

/// <summary>
/// The broadphase: a grid over the floor plane (x, z) in two levels that keeps its items filed from
/// one step to the next, so that only what moved is re-filed. An item no wider than a cell is filed
/// once, under the cell of its centre, in the fine level; one up to <see cref="CoarseFactor"/> cells
/// wide goes to the coarse level; anything wider is kept aside and compared with everyone. Each
/// level's cells live in an open-addressing hash table; a cell keeps its items' bounds in blocks of
/// eight, each bound of the eight side by side, so looking through a cell tests eight at a time in
/// memory order, and an item that moves inside its cell only has its bounds overwritten. Filing, moving and removing an item
/// take constant time and allocate nothing once the arrays have grown.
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
    // The item's cell in its level's table, and where the level keeps it (or its place in the huge list).
    private int[] _cell = new int[64];
    private int[] _at = new int[64];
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
        if (!float.IsFinite(b.Min.X) || !float.IsFinite(b.Min.Z) || !float.IsFinite(b.Max.X) || !float.IsFinite(b.Max.Z))
        {
            Remove(item);
            return;
        }
        float extent = MathF.Max(b.Max.X - b.Min.X, b.Max.Z - b.Min.Z);
        byte kind = extent <= CellSize ? Fine : extent <= CellSize * CoarseFactor ? Coarse : Huge;
        ref var e = ref _entry[item];
        if (kind != Huge && kind == _kind[item])
        {
            // Most moves stay inside the cell: the bounds are overwritten where the cell lists them.
            var level = kind == Fine ? _fine : _coarse;
            int cx = level.CellOf((b.Min.X + b.Max.X) * 0.5f), cz = level.CellOf((b.Min.Z + b.Max.Z) * 0.5f);
            if (cx == e.CellX && cz == e.CellZ)
            {
                Place(ref e, b);
                level.Set(_at[item], e, item);
                level.Reaches(extent);
                return;
            }
        }
        Remove(item);
        Place(ref e, b);
        if (kind == Fine) File(_fine, item, Fine);
        else if (kind == Coarse) File(_coarse, item, Coarse);
        else
        {
            _kind[item] = Huge;
            if (_hugeCount == _huge.Length) Array.Resize(ref _huge, _huge.Length * 2);
            _at[item] = _hugeCount;
            _huge[_hugeCount++] = item;
        }
    }

    private static void Place(ref Entry e, in Bounds b)
    {
        e.MinX = b.Min.X; e.MaxX = b.Max.X;
        e.MinZ = b.Min.Z; e.MaxZ = b.Max.Z;
    }

    public void Remove(int item)
    {
        if (item >= _items) return;
        switch (_kind[item])
        {
            case Fine: _fine.Take(_cell[item], _at[item], _at); break;
            case Coarse: _coarse.Take(_cell[item], _at[item], _at); break;
            case Huge:
                int at = _at[item], last = _huge[--_hugeCount];
                _huge[at] = last;
                _at[last] = at;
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
        level.Reaches(MathF.Max(e.MaxX - e.MinX, e.MaxZ - e.MinZ));
        _cell[item] = cell;
        _at[item] = level.Append(cell, e, item);
        _kind[item] = kind;
    }

    private void Grow(int size)
    {
        // No item has more partners than there are items: the list never grows in a query.
        Array.Resize(ref _partners, size);
        Array.Resize(ref _kind, size);
        Array.Resize(ref _entry, size);
        Array.Resize(ref _cell, size);
        Array.Resize(ref _at, size);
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
                DropSettled(0);
                Huges(i);
                break;
            case Coarse:
                Around(_coarse, i);
                if (_fine.Items > 0) Over(_fine, i);
                DropSettled(0);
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
        float size = level.CellSize, reach = level.Reach;
        int dx0 = a.MinX < a.CellX * size + reach ? -1 : 0;
        int dx1 = a.MaxX > (a.CellX + 1) * size - reach ? 1 : 0;
        int dz0 = a.MinZ < a.CellZ * size + reach ? -1 : 0;
        int dz1 = a.MaxZ > (a.CellZ + 1) * size - reach ? 1 : 0;
        for (int dz = dz0; dz <= dz1; dz++)
            for (int dx = dx0; dx <= dx1; dx++)
            {
                // Its own cell is where it was filed: no lookup.
                int cell = dx == 0 && dz == 0 ? _cell[i] : level.Find(a.CellX + dx, a.CellZ + dz);
                if (cell >= 0) InCell(level, cell, i);
            }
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
            {
                int cell = level.Find(x, z);
                if (cell >= 0) InCell(level, cell, i);
            }
    }

    private void Huges(int i)
    {
        for (int q = 0; q < _hugeCount; q++)
        {
            int j = _huge[q];
            if (Meet(i, j)) Add(j);
        }
    }

    /// <summary>
    /// The items one cell lists against item <paramref name="i"/>, eight at a time: the four
    /// comparisons of a block give a mask of the members that meet, and only those are written out.
    /// Whether two boxes meet is close to a coin toss, so there is no branch on it. Those settled
    /// already are dropped at the end, in one pass.
    /// </summary>
    private void InCell(Level level, int cell, int i)
    {
        ref readonly var a = ref _entry[i];
        float minX = a.MinX, maxX = a.MaxX, minZ = a.MinZ, maxZ = a.MaxZ;
        int count = level.Count(cell);
        int n = _partnerCount;
        if (_partners.Length < n + count) Array.Resize(ref _partners, Math.Max(n + count, _partners.Length * 2));
        var partners = _partners;
        float[] lowX = level.MinX, highX = level.MaxX, lowZ = level.MinZ, highZ = level.MaxZ;
        int[] items = level.Item;
        if (Vector256.IsHardwareAccelerated)
        {
            var aMinX = Vector256.Create(minX);
            var aMaxX = Vector256.Create(maxX);
            var aMinZ = Vector256.Create(minZ);
            var aMaxZ = Vector256.Create(maxZ);
            for (int block = level.FirstBlock(cell); count > 0; block = level.NextBlock(block))
            {
                int at = block * Level.BlockSize;
                var meets = Vector256.GreaterThan(aMaxX, Vector256.Create<float>(lowX.AsSpan(at, Level.BlockSize)))
                    & Vector256.LessThan(aMinX, Vector256.Create<float>(highX.AsSpan(at, Level.BlockSize)))
                    & Vector256.GreaterThan(aMaxZ, Vector256.Create<float>(lowZ.AsSpan(at, Level.BlockSize)))
                    & Vector256.LessThan(aMinZ, Vector256.Create<float>(highZ.AsSpan(at, Level.BlockSize)));
                uint mask = meets.ExtractMostSignificantBits();
                // The last block is filled only so far.
                if (count < Level.BlockSize) mask &= (1u << count) - 1;
                count -= Level.BlockSize;
                while (mask != 0)
                {
                    int j = items[at + BitOperations.TrailingZeroCount(mask)];
                    partners[n] = j;
                    n += j != i ? 1 : 0;
                    mask &= mask - 1;
                }
            }
        }
        else
        {
            for (int block = level.FirstBlock(cell); count > 0; block = level.NextBlock(block))
            {
                int from = block * Level.BlockSize, to = from + Math.Min(count, Level.BlockSize);
                count -= Level.BlockSize;
                for (int k = from; k < to; k++)
                {
                    int j = items[k];
                    partners[n] = j;
                    bool meets = (maxX > lowX[k]) & (minX < highX[k]) & (maxZ > lowZ[k]) & (minZ < highZ[k]) & (j != i);
                    n += Unsafe.As<bool, byte>(ref meets);
                }
            }
        }
        _partnerCount = n;
    }

    /// <summary>Drops the candidates from <paramref name="from"/> on that were settled already.</summary>
    private void DropSettled(int from)
    {
        var partners = _partners;
        var skip = _skipAt;
        int mark = _mark, n = from;
        for (int k = from; k < _partnerCount; k++)
        {
            int j = partners[k];
            partners[n] = j;
            n += skip[j] != mark ? 1 : 0;
        }
        _partnerCount = n;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Meet(int i, int j)
    {
        ref readonly var a = ref _entry[i];
        ref readonly var b = ref _entry[j];
        return (a.MaxX > b.MinX) & (a.MinX < b.MaxX) & (a.MaxZ > b.MinZ) & (a.MinZ < b.MaxZ);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Add(int j)
    {
        if (_skipAt[j] == _mark) return;
        if (_partnerCount == _partners.Length) Array.Resize(ref _partners, _partnerCount * 2);
        _partners[_partnerCount++] = j;
    }

    /// <summary>
    /// One level's cells: an open-addressing hash table from cell coordinates to the members the cell
    /// lists, each cell's coordinates, blocks, count and use flag side by side, so that a probe reads
    /// one place. A cell's members fill a chain of blocks of eight of one shared array, all but the
    /// last block full; a block that empties goes back to a free chain at once, so the blocks in use
    /// follow how many items there are and not where they have been. Emptied cells stay in the table
    /// until it is rebuilt, which happens when it is half full and keeps only the cells that hold
    /// something.
    /// </summary>
    private sealed class Level
    {
        public const int BlockSize = 8;

        private struct Cell
        {
            public int X, Z;
            public int First, Last, Count;
            public bool Used;
        }

        private Cell[] _cells = new Cell[64];
        private Cell[] _spare = new Cell[64];
        private int _mask = 63;
        private int _usedCount;
        private float _inverseCell = 1f;
        private int[] _next = new int[32];
        private int[] _prev = new int[32];
        private int _blocksMade;
        private int _freeBlock = -1;

        // The members' bounds and items, block by block: member k of block b is at b * 8 + k.
        public float[] MinX = new float[32 * BlockSize];
        public float[] MaxX = new float[32 * BlockSize];
        public float[] MinZ = new float[32 * BlockSize];
        public float[] MaxZ = new float[32 * BlockSize];
        public int[] Item = new int[32 * BlockSize];
        public float CellSize = 1f;

        /// <summary>Half the widest extent of anything filed since the table was last rebuilt, a little padded against rounding at cell borders.</summary>
        public float Reach;

        /// <summary>Cells that were used since the last rebuild (an upper bound on those holding items).</summary>
        public int Items => _usedCount;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int FirstBlock(int cell) => _cells[cell].First;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int NextBlock(int block) => _next[block];

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Count(int cell) => _cells[cell].Count;

        /// <summary>Something <paramref name="extent"/> wide was filed here.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Reaches(float extent)
        {
            float half = extent * 0.5f + CellSize * 1e-4f;
            if (half > Reach) Reach = half;
        }

        public void Clear(float cellSize)
        {
            CellSize = cellSize;
            _inverseCell = 1f / cellSize;
            Reach = 0f;
            Array.Clear(_cells);
            _usedCount = 0;
            _blocksMade = 0;
            _freeBlock = -1;
        }

        // Clamped so a far-flung item cannot overflow the cell arithmetic.
        public int CellOf(float v) => (int)MathF.Floor(Math.Clamp(v * _inverseCell, -1e8f, 1e8f));

        private static int Hash(int x, int z) => (x * 73856093) ^ (z * 19349663);

        public int Find(int x, int z)
        {
            var cells = _cells;
            int mask = _mask;
            int h = Hash(x, z) & mask;
            while (true)
            {
                ref readonly var c = ref cells[h];
                if (!c.Used) return -1;
                if (c.X == x && c.Z == z) return h;
                h = (h + 1) & mask;
            }
        }

        public int FindOrAdd(int x, int z, BroadphaseGrid grid)
        {
            int found = Find(x, z);
            if (found >= 0) return found;
            if (2 * (_usedCount + 1) > _cells.Length) Rebuild(grid);
            int h = Hash(x, z) & _mask;
            while (_cells[h].Used) h = (h + 1) & _mask;
            _cells[h] = new Cell { X = x, Z = z, First = -1, Last = -1, Used = true };
            _usedCount++;
            return h;
        }

        /// <summary>Writes the bounds of <paramref name="item"/> at <paramref name="index"/>.</summary>
        public void Set(int index, in Entry e, int item)
        {
            MinX[index] = e.MinX;
            MaxX[index] = e.MaxX;
            MinZ[index] = e.MinZ;
            MaxZ[index] = e.MaxZ;
            Item[index] = item;
        }

        /// <summary>Lists a member at the end of the cell and returns where it is kept.</summary>
        public int Append(int cell, in Entry e, int item)
        {
            ref var c = ref _cells[cell];
            int at = c.Count % BlockSize;
            if (at == 0)
            {
                int b = NewBlock();
                _next[b] = -1;
                _prev[b] = c.Last;
                if (c.Count == 0) c.First = b;
                else _next[c.Last] = b;
                c.Last = b;
            }
            c.Count++;
            int index = c.Last * BlockSize + at;
            Set(index, e, item);
            return index;
        }

        /// <summary>Takes the member kept at <paramref name="index"/> off the cell: the cell's last member takes its place.</summary>
        public void Take(int cell, int index, int[] where)
        {
            ref var c = ref _cells[cell];
            int n = --c.Count;
            int tail = c.Last;
            int last = tail * BlockSize + n % BlockSize;
            if (index != last)
            {
                int moved = Item[last];
                MinX[index] = MinX[last];
                MaxX[index] = MaxX[last];
                MinZ[index] = MinZ[last];
                MaxZ[index] = MaxZ[last];
                Item[index] = moved;
                where[moved] = index;
            }
            if (n % BlockSize != 0) return;
            int prev = _prev[tail];
            _next[tail] = _freeBlock;
            _freeBlock = tail;
            c.Last = prev;
            if (n == 0) c.First = -1;
            else _next[prev] = -1;
        }

        private int NewBlock()
        {
            if (_freeBlock >= 0)
            {
                int b = _freeBlock;
                _freeBlock = _next[b];
                return b;
            }
            if (_blocksMade == _next.Length)
            {
                int size = _next.Length * 2;
                Array.Resize(ref _next, size);
                Array.Resize(ref _prev, size);
                Array.Resize(ref MinX, size * BlockSize);
                Array.Resize(ref MaxX, size * BlockSize);
                Array.Resize(ref MinZ, size * BlockSize);
                Array.Resize(ref MaxZ, size * BlockSize);
                Array.Resize(ref Item, size * BlockSize);
            }
            return _blocksMade++;
        }

        /// <summary>Moves the cells that hold items into a fresh table (grown if they fill a quarter of it) and re-points their items.</summary>
        private void Rebuild(BroadphaseGrid grid)
        {
            int live = 0;
            for (int h = 0; h < _cells.Length; h++)
                if (_cells[h].Used && _cells[h].Count > 0) live++;
            int size = _cells.Length;
            while (4 * (live + 1) > size) size *= 2;
            // The spare keeps the size of the last table it was, so rebuilds at one size allocate nothing.
            if (_spare.Length != size) _spare = new Cell[size];
            else Array.Clear(_spare);
            int mask = size - 1;
            float reach = 0f;
            for (int h = 0; h < _cells.Length; h++)
            {
                ref readonly var c = ref _cells[h];
                if (!c.Used || c.Count == 0) continue;
                int n = Hash(c.X, c.Z) & mask;
                while (_spare[n].Used) n = (n + 1) & mask;
                _spare[n] = c;
                int count = c.Count;
                for (int block = c.First; count > 0; block = _next[block])
                {
                    for (int k = block * BlockSize, end = k + Math.Min(count, BlockSize); k < end; k++)
                    {
                        grid._cell[Item[k]] = n;
                        reach = MathF.Max(reach, MathF.Max(MaxX[k] - MinX[k], MaxZ[k] - MinZ[k]) * 0.5f + CellSize * 1e-4f);
                    }
                    count -= BlockSize;
                }
            }
            (_cells, _spare) = (_spare, _cells);
            // A grown table's spare is made at its size now, so the next rebuild, maybe hours later,
            // allocates nothing.
            if (_spare.Length != size) _spare = new Cell[size];
            _mask = mask;
            _usedCount = live;
            Reach = reach;
        }
    }
}
