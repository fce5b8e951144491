using System.Runtime.ExceptionServices;

namespace Stationhouse.Platform.Navigation;

/// <summary>A pass of the crowd split into chunks that may run on any thread, in any order.</summary>
internal interface ICrowdWork
{
    /// <summary>Runs chunk <paramref name="chunk"/>; <paramref name="worker"/> (0 for the calling thread) picks the scratch space.</summary>
    void RunChunk(int chunk, int worker);
}

/// <summary>
/// The process's pool of crowd threads. A pass is a number of chunks; the caller and the woken
/// helpers take them one at a time until none are left, so a helper that wakes late only means the
/// caller does more itself. Each chunk writes only to its own agents' slots, so which thread ran
/// which chunk never shows in the result. Helpers spin a little after a pass (the crowd's passes
/// follow each other within a step), then sleep. A pass allocates nothing; a pool already busy
/// with another crowd (tests stepping worlds side by side) runs the pass on the calling thread.
/// </summary>
internal sealed class CrowdWorkers
{
    /// <summary>How long a helper keeps looking for the next pass before it sleeps.</summary>
    private const int SpinIterations = 4000;

    private static readonly Lazy<CrowdWorkers> SharedPool = new(() => new CrowdWorkers(Math.Clamp(Environment.ProcessorCount - 1, 0, 7)));

    /// <summary>The pool every crowd shares (threads are started on first use).</summary>
    public static CrowdWorkers Shared => SharedPool.Value;

    private readonly Thread[] _threads;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly long[] _allocated;
    private ICrowdWork? _work;
    private int _chunks;
    private int _allowed;
    private int _next;
    private int _finished;
    // Odd while a pass is open to the helpers, even between passes.
    private int _generation;
    private int _inside;
    private int _sleepers;
    private int _busy;
    private Exception? _fault;
    private long _helperChunks;

    public CrowdWorkers(int helpers)
    {
        _threads = new Thread[Math.Max(helpers, 0)];
        _allocated = new long[_threads.Length];
        for (int i = 0; i < _threads.Length; i++)
        {
            int id = i + 1;
            _threads[i] = new Thread(() => Loop(id)) { IsBackground = true, Name = $"Crowd {id}" };
            _threads[i].Start();
        }
    }

    /// <summary>Helper threads (the calling thread comes on top).</summary>
    public int Helpers => _threads.Length;

    /// <summary>Chunks the helper threads have run so far (for the tests).</summary>
    public long HelperChunks => Interlocked.Read(ref _helperChunks);

    /// <summary>What the helper threads have allocated while running chunks, in bytes (for the tests).</summary>
    public long AllocatedBytes
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < _allocated.Length; i++) sum += Volatile.Read(ref _allocated[i]);
            return sum;
        }
    }

    /// <summary>
    /// Runs chunks 0 … <paramref name="chunks"/> − 1 of <paramref name="work"/> on the calling thread
    /// and at most <paramref name="helpers"/> pool threads, and returns when all are done. An exception
    /// thrown by a chunk is thrown here once every chunk has finished.
    /// </summary>
    public void Run(ICrowdWork work, int chunks, int helpers)
    {
        helpers = Math.Min(Math.Min(helpers, _threads.Length), chunks - 1);
        if (helpers <= 0 || Interlocked.CompareExchange(ref _busy, 1, 0) != 0)
        {
            for (int c = 0; c < chunks; c++) work.RunChunk(c, 0);
            return;
        }
        try
        {
            _work = work;
            _chunks = chunks;
            _allowed = helpers;
            _next = 0;
            _finished = 0;
            _fault = null;
            Interlocked.Increment(ref _generation);
            int sleeping = Volatile.Read(ref _sleepers);
            if (sleeping > 0) _wake.Release(Math.Min(sleeping, helpers));

            int mine = 0;
            for (int c; (c = Interlocked.Increment(ref _next) - 1) < chunks;)
            {
                RunOne(work, c, 0);
                mine++;
            }
            if (Interlocked.Add(ref _finished, mine) < chunks)
            {
                var spin = new SpinWait();
                while (Volatile.Read(ref _finished) < chunks) spin.SpinOnce(-1);
            }
            // Closed: a helper that comes in now leaves at once; wait for those still inside.
            Interlocked.Increment(ref _generation);
            if (Volatile.Read(ref _inside) != 0)
            {
                var spin = new SpinWait();
                while (Volatile.Read(ref _inside) != 0) spin.SpinOnce(-1);
            }
            _work = null;
            var fault = _fault;
            _fault = null;
            if (fault is not null) ExceptionDispatchInfo.Capture(fault).Throw();
        }
        finally
        {
            Volatile.Write(ref _busy, 0);
        }
    }

    private void RunOne(ICrowdWork work, int chunk, int worker)
    {
        try
        {
            work.RunChunk(chunk, worker);
        }
        catch (Exception ex)
        {
            Interlocked.CompareExchange(ref _fault, ex, null);
        }
    }

    private void Loop(int id)
    {
        int seen = 0;
        while (true)
        {
            int g = WaitForPass(seen);
            Interlocked.Increment(ref _inside);
            // Only a pass still open when this helper is counted inside may be joined: the caller
            // neither closes nor reuses its state while anyone is inside.
            if (Volatile.Read(ref _generation) != g || id > _allowed)
            {
                seen = g;
                Interlocked.Decrement(ref _inside);
                continue;
            }
            seen = g;
            var work = _work!;
            int chunks = _chunks;
            long before = GC.GetAllocatedBytesForCurrentThread();
            int done = 0;
            for (int c; (c = Interlocked.Increment(ref _next) - 1) < chunks;)
            {
                RunOne(work, c, id);
                done++;
            }
            _allocated[id - 1] += GC.GetAllocatedBytesForCurrentThread() - before;
            if (done > 0)
            {
                Interlocked.Add(ref _helperChunks, done);
                Interlocked.Add(ref _finished, done);
            }
            Interlocked.Decrement(ref _inside);
        }
    }

    /// <summary>Spins, then sleeps, until a pass other than <paramref name="seen"/> is open; returns its generation.</summary>
    private int WaitForPass(int seen)
    {
        while (true)
        {
            for (int i = 0; i < SpinIterations; i++)
            {
                int g = Volatile.Read(ref _generation);
                if ((g & 1) == 1 && g != seen) return g;
                Thread.SpinWait(8);
            }
            Interlocked.Increment(ref _sleepers);
            int now = Volatile.Read(ref _generation);
            if ((now & 1) == 1 && now != seen)
            {
                Interlocked.Decrement(ref _sleepers);
                return now;
            }
            _wake.Wait();
            Interlocked.Decrement(ref _sleepers);
        }
    }
}
