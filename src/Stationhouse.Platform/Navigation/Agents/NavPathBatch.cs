using System.Diagnostics;
using System.Numerics;

namespace Stationhouse.Platform.Navigation;

/// <summary>
/// The paths a large crowd asks for in one step, planned side by side on the crowd's threads: each
/// request is planned from where its agent stood when the step began, into its own list, by the
/// planner of the thread that took it (a planner is not shared between threads). The surface then
/// hands the paths to the agents in the order they asked, so the outcome is that of planning them
/// one after another.
/// </summary>
internal sealed class NavPathBatch : ICrowdWork
{
    private NavPathfinder?[] _finders = Array.Empty<NavPathfinder?>();
    private NavGrid? _grid;
    private Vector3[] _from = new Vector3[16];
    private Vector3[] _to = new Vector3[16];
    private bool[] _found = new bool[16];
    private long[] _ticks = new long[16];
    private List<Vector3>[] _paths = NewLists(16);

    public int Count { get; private set; }

    /// <summary>Starts a batch for the planners of <paramref name="grid"/>; <paramref name="first"/> is the surface's own, for the calling thread.</summary>
    public void Begin(NavGrid grid, NavPathfinder first, int workers)
    {
        if (!ReferenceEquals(grid, _grid) || _finders.Length < workers)
        {
            if (!ReferenceEquals(grid, _grid)) Array.Clear(_finders);
            if (_finders.Length < workers) Array.Resize(ref _finders, workers);
            _grid = grid;
        }
        _finders[0] = first;
        Count = 0;
    }

    public void Add(Vector3 from, Vector3 to)
    {
        if (Count == _from.Length)
        {
            int size = 2 * Count;
            Array.Resize(ref _from, size);
            Array.Resize(ref _to, size);
            Array.Resize(ref _found, size);
            Array.Resize(ref _ticks, size);
            int old = _paths.Length;
            Array.Resize(ref _paths, size);
            for (int i = old; i < size; i++) _paths[i] = new List<Vector3>(64);
        }
        _from[Count] = from;
        _to[Count] = to;
        Count++;
    }

    public bool Found(int k) => _found[k];

    public List<Vector3> Path(int k) => _paths[k];

    /// <summary>The time the batch's plans took, summed over the threads.</summary>
    public long Ticks
    {
        get
        {
            long sum = 0;
            for (int k = 0; k < Count; k++) sum += _ticks[k];
            return sum;
        }
    }

    public void RunChunk(int chunk, int worker)
    {
        var finder = _finders[worker] ??= new NavPathfinder(_grid!);
        long t0 = Stopwatch.GetTimestamp();
        _found[chunk] = finder.TryFindPath(_from[chunk], _to[chunk], _paths[chunk]);
        _ticks[chunk] = Stopwatch.GetTimestamp() - t0;
    }

    private static List<Vector3>[] NewLists(int count)
    {
        var lists = new List<Vector3>[count];
        for (int i = 0; i < count; i++) lists[i] = new List<Vector3>(64);
        return lists;
    }
}
