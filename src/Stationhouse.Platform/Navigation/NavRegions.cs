namespace Stationhouse.Platform.Navigation;

/// <summary>
/// Connected regions of a walkable grid, found by joining runs of open cells row by row. Two cells are
/// in one region when side steps join them (diagonal steps past two open side cells join nothing more).
/// </summary>
internal sealed class NavRegions
{
    readonly int _width;
    readonly int _height;
    readonly int[] _rowStart;
    readonly int[] _runFrom;
    readonly int[] _runTo;
    readonly int[] _root;

    public NavRegions(int width, int height)
    {
        _width = width;
        _height = height;
        _rowStart = new int[height + 1];
        // A row of w cells holds at most (w + 1) / 2 runs.
        int most = (width + 1) / 2 * height;
        _runFrom = new int[most];
        _runTo = new int[most];
        _root = new int[most];
    }

    /// <summary>
    /// Labels the cells of <paramref name="open"/> (1 open, 0 not): row z of the grid starts at index
    /// <paramref name="first"/> + z · <paramref name="stride"/>.
    /// </summary>
    public void Build(byte[] open, int first, int stride)
    {
        int runs = 0;
        for (int z = 0; z < _height; z++)
        {
            _rowStart[z] = runs;
            var row = open.AsSpan(first + z * stride, _width);
            int x = 0;
            while (x < _width)
            {
                int from = row[x..].IndexOf((byte)1);
                if (from < 0) break;
                from += x;
                int to = row[from..].IndexOf((byte)0);
                to = to < 0 ? _width : from + to;
                _runFrom[runs] = from;
                _runTo[runs] = to;
                _root[runs] = runs;
                runs++;
                x = to;
            }

            if (z == 0) continue;
            // Runs of this row and the one below that share a column are joined.
            int below = _rowStart[z - 1], belowEnd = _rowStart[z], here = _rowStart[z];
            while (below < belowEnd && here < runs)
            {
                if (_runFrom[below] < _runTo[here] && _runFrom[here] < _runTo[below]) Union(below, here);
                if (_runTo[below] < _runTo[here]) below++;
                else here++;
            }
        }
        _rowStart[_height] = runs;
        for (int r = 0; r < runs; r++)
            _root[r] = Find(r);
    }

    /// <summary>The region of open cell (x, z), or -1 when the cell is not open.</summary>
    public int RegionOf(int x, int z)
    {
        int lo = _rowStart[z], hi = _rowStart[z + 1] - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (x < _runFrom[mid]) hi = mid - 1;
            else if (x >= _runTo[mid]) lo = mid + 1;
            else return _root[mid];
        }
        return -1;
    }

    int Find(int r)
    {
        while (_root[r] != r)
        {
            _root[r] = _root[_root[r]];
            r = _root[r];
        }
        return r;
    }

    void Union(int a, int b)
    {
        a = Find(a);
        b = Find(b);
        if (a < b) _root[b] = a;
        else if (b < a) _root[a] = b;
    }
}
