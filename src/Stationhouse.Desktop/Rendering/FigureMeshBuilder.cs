using System.Numerics;
using Stationhouse.Platform;

namespace Stationhouse.Desktop.Rendering;

/// <summary>
/// Writes posed stick figures straight into world-space vertex arrays: every part's template vertices
/// go through the part's matrix on the CPU (with the capsule caps kept round), so all figures draw in
/// one plain call each 65,535 vertices, with no per-instance work on the software rasteriser's single
/// vertex thread. The figures are laid out one after another first (<see cref="Begin"/>, on the
/// calling thread, which reads everything the fill needs from the engine), then filled in blocks by
/// worker threads of its own while the caller goes on with other work; <see cref="Finish"/> fills the
/// blocks no worker has taken yet and waits for the rest. Nothing is allocated per frame: the
/// workers are started once and woken through a semaphore (the thread pool's queue allocates as it
/// goes).
/// Per vertex: position, normal, packed base and shadow colour, rim start and end.
/// </summary>
public sealed class FigureMeshBuilder
{
    /// <summary>One part's template: positions, normals, cap offsets, capsule flag and its triangles.</summary>
    public sealed class Template
    {
        public readonly Vector3[] Positions;
        public readonly Vector3[] Normals;
        public readonly float[] CapOffset;
        public readonly bool Capsule;
        public readonly ushort[] Indices;

        public Template(MeshGeometry g)
        {
            Positions = g.Positions.ToArray();
            Normals = g.Normals.ToArray();
            CapOffset = g.TexCoords.Select(t => t.X).ToArray();
            Capsule = g.TexCoords.Any(t => t.Y > 0.5f);
            Indices = g.Indices.ToArray();
        }
    }

    /// <summary>Most vertices one chunk may hold: raylib meshes index with 16 bits.</summary>
    public const int ChunkVertices = 65535;

    /// <summary>Below this many figures the fill runs on the calling thread.</summary>
    public const int ParallelFrom = 24;

    /// <summary>Figures a worker fills at a time.</summary>
    public const int BlockSize = 16;

    private readonly Template[] _templates;
    private readonly int[] _partVertices = new int[4];
    private readonly int[] _partIndices = new int[4];

    // Per figure, laid out by the first pass: the fill reads only these, never the engine.
    private StickFigurePose[] _poses = new StickFigurePose[64];
    private ToonPacking.Look[] _looks = new ToonPacking.Look[64];
    private ToonPacking.Look[] _hatLooks = new ToonPacking.Look[64];
    private bool[] _hats = new bool[64];
    private Matrix4x4[] _roots = new Matrix4x4[64];
    private StickFigureBody[] _bodies = new StickFigureBody[64];
    private int[] _vertexStart = new int[64];
    private int[] _indexStart = new int[64];
    private int[] _chunkStart = new int[64];

    // The blocks of this frame: a ticket (the frame's generation in the high half, the next block in
    // the low half, so a worker late from an earlier frame can never take one of this frame's blocks
    // by mistake), how many blocks there are, and how many are done.
    private long _ticket;
    private int _generation, _blocks, _blocksDone;
    private Exception? _workerError;
    private readonly int _workerCount;
    private SemaphoreSlim? _wake;
    private bool _building;

    public FigureMeshBuilder(Template limb, Template torso, Template head, Template hat)
    {
        _templates = [limb, torso, head, hat];
        for (int i = 0; i < 4; i++)
        {
            _partVertices[i] = _templates[i].Positions.Length;
            _partIndices[i] = _templates[i].Indices.Length;
        }
        _workerCount = Math.Clamp(Environment.ProcessorCount - 1, 0, 3);
    }

    // Started on the first frame with enough figures; they sleep on the semaphore between frames.
    private void StartWorkers()
    {
        _wake = new SemaphoreSlim(0);
        // The waits' first calls set up what they need here rather than inside a frame.
        Thread.SpinWait(20);
        Thread.Yield();
        Thread.Sleep(0);
        Thread.Sleep(1);
        for (int i = 0; i < _workerCount; i++)
        {
            var t = new Thread(WorkerLoop) { IsBackground = true, Name = $"Figure fill {i + 1}" };
            t.Start();
        }
    }

    private void WorkerLoop()
    {
        while (true)
        {
            _wake!.Wait();
            try { FillBlocks(); }
            catch (Exception ex) { _workerError ??= ex; }
        }
    }

    public float[] Positions = new float[3 * 4096];
    public float[] Normals = new float[3 * 4096];
    public float[] Colors = new float[2 * 4096];
    public float[] Rims = new float[2 * 4096];
    public ushort[] Indices = new ushort[3 * 8192];

    /// <summary>Where each chunk's vertices and indices start; its indices count from its first vertex.</summary>
    public readonly List<(int FirstVertex, int FirstIndex)> Chunks = new();

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int FigureCount { get; private set; }

    /// <summary>Vertices and indices of chunk <paramref name="i"/>.</summary>
    public (int FirstVertex, int VertexCount, int FirstIndex, int IndexCount) Chunk(int i)
    {
        var (v, x) = Chunks[i];
        int vEnd = i + 1 < Chunks.Count ? Chunks[i + 1].FirstVertex : VertexCount;
        int xEnd = i + 1 < Chunks.Count ? Chunks[i + 1].FirstIndex : IndexCount;
        return (v, vEnd - v, x, xEnd - x);
    }

    /// <summary>Fills the arrays with every live figure of <paramref name="figures"/>.</summary>
    public void Build(RenderList<StickFigure> figures)
    {
        Begin(figures, null);
        Finish();
    }

    /// <summary>Figures left out of the last build because the camera could not see them.</summary>
    public int Culled { get; private set; }

    /// <summary>
    /// A sphere round a figure that holds it in any pose (arms raised, a stride): centred half way up,
    /// with a radius of 0.8 of its height.
    /// </summary>
    public static (Vector3 Center, float Radius) Bounds(in Matrix4x4 root, float height)
    {
        var up = new Vector3(root.M21, root.M22, root.M23);
        float scale = MathF.Max(new Vector3(root.M11, root.M12, root.M13).Length(), MathF.Max(up.Length(), new Vector3(root.M31, root.M32, root.M33).Length()));
        return (root.Translation + up * (height * 0.5f), height * scale * 0.8f);
    }

    /// <summary>
    /// Lays the figures out and starts filling them in the background; the arrays are ready once
    /// <see cref="Finish"/> returns. Nothing the fill reads may change in between (it reads copies).
    /// </summary>
    public void Begin(RenderList<StickFigure> figures, ViewVolume? view)
    {
        if (_building) Finish();
        int n = figures.Count;
        VertexCount = 0;
        IndexCount = 0;
        Chunks.Clear();
        if (_roots.Length < n)
        {
            int cap = Math.Max(n, _roots.Length * 2);
            Array.Resize(ref _poses, cap);
            Array.Resize(ref _looks, cap);
            Array.Resize(ref _hatLooks, cap);
            Array.Resize(ref _hats, cap);
            Array.Resize(ref _roots, cap);
            Array.Resize(ref _bodies, cap);
            Array.Resize(ref _vertexStart, cap);
            Array.Resize(ref _indexStart, cap);
            Array.Resize(ref _chunkStart, cap);
        }

        // Sized for every live figure, seen or not: a camera turning towards more grows nothing.
        int perFigureVertices = 8 * _partVertices[0] + _partVertices[1] + _partVertices[2] + _partVertices[3];
        int perFigureIndices = 8 * _partIndices[0] + _partIndices[1] + _partIndices[2] + _partIndices[3];
        EnsureVertices(n * perFigureVertices);
        if (Indices.Length < n * perFigureIndices) Array.Resize(ref Indices, Math.Max(n * perFigureIndices, Indices.Length * 2));

        // First pass, on this thread: everything that reads shared engine state (transform caches,
        // lazily worked-out bodies) and the place of each figure in the arrays.
        int v = 0, x = 0, kept = 0;
        for (int k = 0; k < n; k++)
        {
            var f = figures[k];
            var root = f.Transform.LocalToWorld;
            var body = f.Body;
            if (view is { } vv)
            {
                var (center, radius) = Bounds(root, body.Height);
                if (!vv.MaySee(center, radius)) continue;
            }
            int i = kept++;
            _poses[i] = f.Pose;
            _roots[i] = root;
            _bodies[i] = body;
            bool hat = f.HatColor is not null;
            _hats[i] = hat;
            var look = ToonPacking.LookOf(f.Material);
            _looks[i] = look;
            _hatLooks[i] = f.HatColor is { } hc ? ToonPacking.Toon(hc) : look;
            int fv = 8 * _partVertices[0] + _partVertices[1] + _partVertices[2] + (hat ? _partVertices[3] : 0);
            int fx = 8 * _partIndices[0] + _partIndices[1] + _partIndices[2] + (hat ? _partIndices[3] : 0);
            if (Chunks.Count == 0 || v + fv - Chunks[^1].FirstVertex > ChunkVertices) Chunks.Add((v, x));
            _vertexStart[i] = v;
            _indexStart[i] = x;
            _chunkStart[i] = Chunks[^1].FirstVertex;
            v += fv;
            x += fx;
        }
        FigureCount = kept;
        Culled = n - kept;
        n = kept;
        VertexCount = v;
        IndexCount = x;
        EnsureVertices(v);
        if (Indices.Length < x) Array.Resize(ref Indices, Math.Max(x, Indices.Length * 2));

        _workerError = null;
        _blocks = (n + BlockSize - 1) / BlockSize;
        Volatile.Write(ref _blocksDone, 0);
        _generation++;
        // Published last: a worker that takes a ticket after this sees everything written above.
        Interlocked.Exchange(ref _ticket, (long)_generation << 32);
        _building = true;
        if (n < ParallelFrom || _workerCount == 0) return;
        if (_wake is null) StartWorkers();
        // Wake-ups left over from a frame the workers were late for count towards this one.
        int wake = Math.Min(_workerCount, _blocks - 1) - _wake!.CurrentCount;
        if (wake > 0) _wake.Release(wake);
    }

    /// <summary>Fills what no worker has taken and waits for the blocks being filled.</summary>
    public void Finish()
    {
        if (!_building) return;
        FillBlocks();
        // A block a worker is still filling takes microseconds; a worker the machine has put aside
        // is waited for by yielding, then sleeping.
        for (int round = 0; Volatile.Read(ref _blocksDone) < _blocks; round++)
        {
            if (round < 64) Thread.SpinWait(20);
            else if (round < 1000) Thread.Yield();
            else Thread.Sleep(1);
        }
        _building = false;
        if (_workerError is { } error)
        {
            _workerError = null;
            throw new InvalidOperationException("Filling the figures' vertices failed.", error);
        }
    }

    private void FillBlocks()
    {
        while (true)
        {
            long ticket = Interlocked.Increment(ref _ticket) - 1;
            int b = (int)(ticket & 0xFFFFFFFF);
            if ((int)(ticket >> 32) != Volatile.Read(ref _generation) || b >= _blocks) return;
            int end = Math.Min(FigureCount, (b + 1) * BlockSize);
            try
            {
                for (int i = b * BlockSize; i < end; i++) Fill(i);
            }
            finally
            {
                Interlocked.Increment(ref _blocksDone);
            }
        }
    }

    private void Fill(int i)
    {
        Span<StickFigurePart> parts = stackalloc StickFigurePart[StickFigureRig.MaxParts];
        bool hat = _hats[i];
        int count = StickFigureRig.Build(_bodies[i], _poses[i], _roots[i], hat, parts);
        var look = _looks[i];
        var hatLook = _hatLooks[i];
        int v = _vertexStart[i], x = _indexStart[i], chunk = _chunkStart[i];
        for (int k = 0; k < count; k++)
        {
            ref readonly var part = ref parts[k];
            var l = part.Kind == StickFigurePartKind.Hat ? hatLook : look;
            Write(_templates[(int)part.Kind], part.World, l, v, x, chunk);
            v += _partVertices[(int)part.Kind];
            x += _partIndices[(int)part.Kind];
        }
    }

    private void Write(Template t, in Matrix4x4 world, in ToonPacking.Look look, int v0, int x0, int chunkStart)
    {
        var c0 = new Vector3(world.M11, world.M12, world.M13);
        var c1 = new Vector3(world.M21, world.M22, world.M23);
        var c2 = new Vector3(world.M31, world.M32, world.M33);
        var origin = new Vector3(world.M41, world.M42, world.M43);
        float sx = c0.Length(), sy = MathF.Max(c1.Length(), 1e-5f), sz = c2.Length();
        float capScale = sx / sy;
        // Normals go through the inverse transpose: the matrix divided by each axis' scale squared;
        // a capsule is round across, so only its rotation turns the normal.
        Vector3 nx, ny, nz;
        if (t.Capsule)
        {
            nx = c0 / MathF.Max(sx, 1e-8f); ny = c1 / sy; nz = c2 / MathF.Max(sz, 1e-8f);
        }
        else
        {
            nx = c0 / MathF.Max(sx * sx, 1e-12f); ny = c1 / (sy * sy); nz = c2 / MathF.Max(sz * sz, 1e-12f);
        }

        var pos = Positions;
        var nor = Normals;
        var col = Colors;
        var rim = Rims;
        int n = t.Positions.Length;
        for (int i = 0; i < n; i++)
        {
            var p = t.Positions[i];
            float y = p.Y + t.CapOffset[i] * capScale;
            var w = origin + c0 * p.X + c1 * y + c2 * p.Z;
            var nn = t.Normals[i];
            var wn = nx * nn.X + ny * nn.Y + nz * nn.Z;
            float len = wn.Length();
            if (len > 1e-12f) wn /= len;
            int v = v0 + i;
            pos[v * 3] = w.X; pos[v * 3 + 1] = w.Y; pos[v * 3 + 2] = w.Z;
            nor[v * 3] = wn.X; nor[v * 3 + 1] = wn.Y; nor[v * 3 + 2] = wn.Z;
            col[v * 2] = look.Base; col[v * 2 + 1] = look.Shadow;
            rim[v * 2] = look.RimMin; rim[v * 2 + 1] = look.RimMax;
        }
        var idx = Indices;
        int rel = v0 - chunkStart;
        var ti = t.Indices;
        for (int i = 0; i < ti.Length; i++) idx[x0 + i] = (ushort)(rel + ti[i]);
    }

    private void EnsureVertices(int count)
    {
        if (count * 3 <= Positions.Length) return;
        int cap = Math.Max(count, Positions.Length / 3 * 2);
        Array.Resize(ref Positions, cap * 3);
        Array.Resize(ref Normals, cap * 3);
        Array.Resize(ref Colors, cap * 2);
        Array.Resize(ref Rims, cap * 2);
    }
}
