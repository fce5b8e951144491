namespace Stationhouse.Platform.Physics;

/// <summary>
/// The broadphase: a uniform grid over the floor plane (x, z) in two levels, rebuilt every step
/// without allocating once its arrays have grown. A collider no wider than a cell is filed once,
/// under the cell of its centre, in the fine level; one up to <see cref="CoarseFactor"/> cells wide
/// goes to the coarse level; anything wider is kept aside and compared with everyone. Partners are
/// looked for in the same and neighbouring cells only, each pair once.
/// </summary>
internal sealed class BroadphaseGrid
{
    public const int CoarseFactor = 8;

    private readonly HashGridLevel _fine = new();
    private readonly HashGridLevel _coarse = new();
    private byte[] _kind = new byte[64];
    private int[] _huge = new int[16];
    private int _hugeCount;
    private int _count;
    private Bounds[] _bounds = Array.Empty<Bounds>();
    private int[] _pairs = new int[128];
    private int _pairCount;

    private const byte Fine = 0, Coarse = 1, Huge = 2, Skipped = 3;

    /// <summary>Number of colliders compared with everyone in the last build.</summary>
    public int HugeCount => _hugeCount;

    public void Build(Bounds[] bounds, int count, float cellSize)
    {
        _bounds = bounds;
        _count = count;
        if (_kind.Length < count) _kind = new byte[Math.Max(count, _kind.Length * 2)];
        _hugeCount = 0;
        float coarseCell = cellSize * CoarseFactor;
        int fine = 0, coarse = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly var b = ref bounds[i];
            if (!float.IsFinite(b.Min.X) || !float.IsFinite(b.Min.Z) || !float.IsFinite(b.Max.X) || !float.IsFinite(b.Max.Z))
            {
                _kind[i] = Skipped;
                continue;
            }
            float extent = MathF.Max(b.Max.X - b.Min.X, b.Max.Z - b.Min.Z);
            if (extent <= cellSize) { _kind[i] = Fine; fine++; }
            else if (extent <= coarseCell) { _kind[i] = Coarse; coarse++; }
            else
            {
                _kind[i] = Huge;
                if (_hugeCount == _huge.Length) Array.Resize(ref _huge, _huge.Length * 2);
                _huge[_hugeCount++] = i;
            }
        }
        _fine.Begin(cellSize, fine);
        _coarse.Begin(coarseCell, coarse);
        for (int i = 0; i < count; i++)
        {
            if (_kind[i] == Fine) _fine.Add(i, bounds[i]);
            else if (_kind[i] == Coarse) _coarse.Add(i, bounds[i]);
        }
        _fine.Finish();
        _coarse.Finish();
    }

    /// <summary>
    /// Finds every candidate pair, each once, as (i, j) with i &lt; j in consecutive slots of
    /// <see cref="Pairs"/>, and returns how many. Candidates are pairs whose floor-plane bounds meet;
    /// their order follows the cells, not the colliders.
    /// </summary>
    public int CollectPairs()
    {
        _pairCount = 0;
        WithinLevel(_fine);
        WithinLevel(_coarse);
        if (_coarse.Count > 0 && _fine.Count > 0) AcrossLevels();
        for (int q = 0; q < _hugeCount; q++)
        {
            int big = _huge[q];
            ref readonly var lb = ref _bounds[big];
            for (int j = 0; j < _count; j++)
            {
                byte kind = _kind[j];
                if (j == big || kind == Skipped || (kind == Huge && j < big)) continue;
                ref readonly var b = ref _bounds[j];
                if (lb.Max.X <= b.Min.X || lb.Min.X >= b.Max.X || lb.Max.Z <= b.Min.Z || lb.Min.Z >= b.Max.Z) continue;
                Add(Math.Min(big, j), Math.Max(big, j));
            }
        }
        return _pairCount;
    }

    /// <summary>The pairs of the last <see cref="CollectPairs"/>, two slots each.</summary>
    public int[] Pairs => _pairs;

    private void WithinLevel(HashGridLevel level)
    {
        var entries = level.Entries;
        float cell = level.CellSize, reach = level.Reach;
        for (int k = 0; k < level.Count; k++)
        {
            ref readonly var a = ref entries[k];
            level.Bucket(a.CellX, a.CellZ, out _, out int to);
            for (int l = k + 1; l < to; l++)
            {
                ref readonly var b = ref entries[l];
                // A bucket may also hold other cells that hash alike.
                if (b.CellX == a.CellX && b.CellZ == a.CellZ) Consider(in a, in b);
            }
            // Half of the neighbourhood (east, north-west, north, north-east), so each pair of
            // cells is visited from one side only; a neighbour is skipped when nothing filed there
            // can reach this collider, since a partner's centre lies inside its own cell.
            bool east = a.MaxX > (a.CellX + 1) * cell - reach;
            bool west = a.MinX < a.CellX * cell + reach;
            bool north = a.MaxZ > (a.CellZ + 1) * cell - reach;
            if (east) Neighbour(level, in a, a.CellX + 1, a.CellZ);
            if (!north) continue;
            if (west) Neighbour(level, in a, a.CellX - 1, a.CellZ + 1);
            Neighbour(level, in a, a.CellX, a.CellZ + 1);
            if (east) Neighbour(level, in a, a.CellX + 1, a.CellZ + 1);
        }
    }

    private void AcrossLevels()
    {
        var entries = _fine.Entries;
        float reach = _coarse.Reach;
        for (int k = 0; k < _fine.Count; k++)
        {
            ref readonly var a = ref entries[k];
            // Coarse colliders are filed by their centre too: look in the coarse cells their reach allows.
            int x0 = _coarse.CellOf(a.MinX - reach), x1 = _coarse.CellOf(a.MaxX + reach);
            int z0 = _coarse.CellOf(a.MinZ - reach), z1 = _coarse.CellOf(a.MaxZ + reach);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    Neighbour(_coarse, in a, x, z);
        }
    }

    private void Neighbour(HashGridLevel level, in HashGridLevel.Entry a, int cellX, int cellZ)
    {
        level.Bucket(cellX, cellZ, out int from, out int to);
        var entries = level.Entries;
        for (int l = from; l < to; l++)
        {
            ref readonly var b = ref entries[l];
            if (b.CellX == cellX && b.CellZ == cellZ) Consider(in a, in b);
        }
    }

    private void Consider(in HashGridLevel.Entry a, in HashGridLevel.Entry b)
    {
        // Non-short-circuit tests: the outcome is close to a coin toss, so one branch beats four.
        bool meet = (a.MaxX > b.MinX) & (a.MinX < b.MaxX) & (a.MaxZ > b.MinZ) & (a.MinZ < b.MaxZ);
        if (!meet) return;
        if (a.Item < b.Item) Add(a.Item, b.Item);
        else Add(b.Item, a.Item);
    }

    private void Add(int i, int j)
    {
        if (2 * _pairCount + 2 > _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[2 * _pairCount] = i;
        _pairs[2 * _pairCount + 1] = j;
        _pairCount++;
    }
}
