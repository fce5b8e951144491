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
public sealed class FigureMeshBuilder : WorldMesh
{
    /// <summary>
    /// The lighter mesh of a figure drawn small: each arm and leg one bent tube (its rings at
    /// shoulder, elbow and hand, or hip, knee and foot, the middle one mitred, so no caps meet inside
    /// the joint), with head and hat templates of its own, and a torso of its own or the close one.
    /// Used for figures under <see cref="BelowPixels"/> tall on screen, when at least
    /// <see cref="FromFigures"/> figures are drawn.
    /// </summary>
    public sealed class FarMesh
    {
        public readonly int Segments;
        /// <summary>Per ring vertex around the tube: its outward direction in the tube's own frame (+Y along it).</summary>
        public readonly Vector3[] Around;
        public readonly ushort[] ChainIndices;
        public readonly Template Head;
        public readonly Template Hat;
        public readonly Template? Torso;
        public readonly float BelowPixels;
        /// <summary>The mesh is used only when at least this many figures are drawn (a crowd, where each one's cost adds up).</summary>
        public readonly int FromFigures;

        public FarMesh(int limbSegments, Template head, Template hat, float belowPixels, Template? torso = null, int fromFigures = 0)
        {
            Torso = torso;
            FromFigures = fromFigures;
            var chain = MeshGeometry.Chain(limbSegments);
            Segments = limbSegments;
            Around = chain.Normals.Skip(1).Take(limbSegments).ToArray();
            ChainIndices = CheckedIndices(chain.Indices, chain.Positions.Count);
            Head = head;
            Hat = hat;
            BelowPixels = belowPixels;
        }

        /// <summary>Vertices of one limb tube: a ring at each of three joints and a pole at each end.</summary>
        public int ChainVertices => 3 * Segments + 2;
    }

    /// <summary>Below this many figures the fill runs on the calling thread.</summary>
    public const int ParallelFrom = 24;

    /// <summary>Figures a worker fills at a time.</summary>
    public const int BlockSize = 16;

    private readonly Template[] _templates;
    // The lighter meshes, the larger limit first (a figure takes the last whose limit it is under).
    private readonly FarMesh[] _farMeshes;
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
    private int[] _chunkOf = new int[64];
    private int[] _indexUsed = new int[64];
    private FarMesh?[] _far = new FarMesh?[64];
    private readonly ToonPacking.Memo _lookMemo = new();

    // With a view, the figures' index runs are closed up once every block is done (see WorldMesh
    // for the triangles left out).

    // The blocks of this frame: a ticket (the frame's generation in the high half, the next block in
    // the low half, so a worker late from an earlier frame can never take one of this frame's blocks
    // by mistake), how many blocks there are, and how many are done.
    private long _ticket;
    private int _generation, _blocks, _blocksDone;
    private Exception? _workerError;
    private readonly int _workerCount;
    private SemaphoreSlim? _wake;
    private bool _building;

    /// <param name="far">The mesh for figures drawn small, if any.</param>
    /// <param name="tiny">A lighter one still for figures drawn smaller than that (a lower limit), if any.</param>
    public FigureMeshBuilder(Template limb, Template torso, Template head, Template hat, FarMesh? far = null, FarMesh? tiny = null)
    {
        if (tiny is not null && (far is null || tiny.BelowPixels > far.BelowPixels))
            throw new ArgumentException("The tiny mesh needs a far mesh with a higher limit.", nameof(tiny));
        _farMeshes = far is null ? [] : tiny is null ? [far] : [far, tiny];
        foreach (var fm in _farMeshes)
        {
            var t = fm.Torso ?? torso;
            if (4 * fm.ChainVertices + t.Positions.Length + fm.Head.Positions.Length + fm.Hat.Positions.Length > 8 * limb.Positions.Length + torso.Positions.Length + head.Positions.Length + hat.Positions.Length
                || 4 * fm.ChainIndices.Length + t.Indices.Length + fm.Head.Indices.Length + fm.Hat.Indices.Length > 8 * limb.Indices.Length + torso.Indices.Length + head.Indices.Length + hat.Indices.Length)
                throw new ArgumentException("A far mesh must not be larger than the close one.", fm == far ? nameof(far) : nameof(tiny));
        }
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

    public int FigureCount { get; private set; }

    /// <summary>Fills the arrays with every live figure of <paramref name="figures"/>.</summary>
    public void Build(RenderList<StickFigure> figures)
    {
        Begin(figures, null);
        Finish();
    }

    /// <summary>Figures left out of the last build because the camera could not see them.</summary>
    public int Culled { get; private set; }

    /// <summary>Figures of the last build drawn with a far mesh (the tiny one included).</summary>
    public int FarCount { get; private set; }

    /// <summary>Figures of the last build drawn with the tiny mesh.</summary>
    public int TinyCount { get; private set; }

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
        Version++;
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
            Array.Resize(ref _chunkOf, cap);
            Array.Resize(ref _indexUsed, cap);
            Array.Resize(ref _far, cap);
        }

        // Sized for every live figure, seen or not: a camera turning towards more grows nothing.
        int perFigureVertices = 8 * _partVertices[0] + _partVertices[1] + _partVertices[2] + _partVertices[3];
        int perFigureIndices = 8 * _partIndices[0] + _partIndices[1] + _partIndices[2] + _partIndices[3];
        EnsureVertices(n * perFigureVertices);
        EnsureIndices(n * perFigureIndices);

        // First pass, on this thread: everything that reads shared engine state (transform caches,
        // lazily worked-out bodies) and the place of each figure in the arrays.
        _cull = view is not null;
        if (view is { } seen) _view = seen;
        int v = 0, x = 0, kept = 0, far = 0, tiny = 0;
        for (int k = 0; k < n; k++)
        {
            var f = figures[k];
            var root = f.Transform.LocalToWorld;
            var body = f.Body;
            FarMesh? small = null;
            if (view is { } vv)
            {
                var (center, radius) = Bounds(root, body.Height);
                if (!vv.MaySee(center, radius)) continue;
                // The bounds' radius is 0.8 of the figure's height (scaled).
                float pixels = radius * 1.25f * vv.PixelsPerMetreAt(center);
                foreach (var level in _farMeshes)
                    if (pixels < level.BelowPixels && n >= level.FromFigures) small = level;
            }
            int i = kept++;
            _far[i] = small;
            if (small is not null) far++;
            if (small is not null && _farMeshes.Length > 1 && small == _farMeshes[1]) tiny++;
            _poses[i] = f.Pose;
            _roots[i] = root;
            _bodies[i] = body;
            bool hat = f.HatColor is not null;
            _hats[i] = hat;
            var look = _lookMemo.Get(k, f.Material);
            _looks[i] = look;
            _hatLooks[i] = f.HatColor is { } hc ? ToonPacking.Toon(hc) : look;
            int fv, fx;
            if (small is { } fm)
            {
                var torso = fm.Torso ?? _templates[1];
                fv = 4 * fm.ChainVertices + torso.Positions.Length + fm.Head.Positions.Length + (hat ? fm.Hat.Positions.Length : 0);
                fx = 4 * fm.ChainIndices.Length + torso.Indices.Length + fm.Head.Indices.Length + (hat ? fm.Hat.Indices.Length : 0);
            }
            else
            {
                fv = 8 * _partVertices[0] + _partVertices[1] + _partVertices[2] + (hat ? _partVertices[3] : 0);
                fx = 8 * _partIndices[0] + _partIndices[1] + _partIndices[2] + (hat ? _partIndices[3] : 0);
            }
            if (Chunks.Count == 0 || v + fv - Chunks[^1].FirstVertex > ChunkVertices) Chunks.Add((v, x));
            _vertexStart[i] = v;
            _indexStart[i] = x;
            _chunkStart[i] = Chunks[^1].FirstVertex;
            _chunkOf[i] = Chunks.Count - 1;
            v += fv;
            x += fx;
        }
        _lookMemo.Trim(n);
        FigureCount = kept;
        FarCount = far;
        TinyCount = tiny;
        Culled = n - kept;
        n = kept;
        VertexCount = v;
        IndexCount = x;
        EnsureVertices(v);
        EnsureIndices(x);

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
        if (_cull) CloseUpIndices();
    }

    // Each figure's kept triangles sit at the start of the run laid out for all of them: move the
    // runs together (in order, so nothing is overwritten before it is moved) and start each chunk
    // where its first figure's run now starts.
    private void CloseUpIndices()
    {
        int to = 0, chunk = -1;
        for (int i = 0; i < FigureCount; i++)
        {
            if (_chunkOf[i] != chunk)
            {
                chunk = _chunkOf[i];
                Chunks[chunk] = (Chunks[chunk].FirstVertex, to);
            }
            int used = _indexUsed[i];
            if (to != _indexStart[i]) Array.Copy(Indices, _indexStart[i], Indices, to, used);
            to += used;
        }
        IndexCount = to;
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
        if (_far[i] is { } fm)
        {
            FillFar(i, fm);
            return;
        }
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
            x += Write(_templates[(int)part.Kind], part.World, l, v, x, chunk);
            v += _partVertices[(int)part.Kind];
        }
        _indexUsed[i] = x - _indexStart[i];
    }

    private void FillFar(int i, FarMesh fm)
    {
        Span<StickFigurePart> parts = stackalloc StickFigurePart[StickFigureRig.MaxParts];
        bool hat = _hats[i];
        var body = _bodies[i];
        var pose = _poses[i];
        var root = _roots[i];
        // The joints once: the tubes are made from them, the torso, head and hat from the rig.
        var j = StickFigureRig.Solve(body, pose);
        int count = StickFigureRig.Build(body, j, root, hat, parts, limbs: false);
        var look = _looks[i];
        int v = _vertexStart[i], x = _indexStart[i], chunk = _chunkStart[i];
        float limb = body.LimbRadius;
        // The rig's segments: thighs and shins, upper arms and forearms (the forearm a little thinner).
        x += WriteChain(fm, j.HipLeft, j.KneeLeft, j.FootLeft, limb, limb, root, look, v, x, chunk);
        v += fm.ChainVertices;
        x += WriteChain(fm, j.HipRight, j.KneeRight, j.FootRight, limb, limb, root, look, v, x, chunk);
        v += fm.ChainVertices;
        x += WriteChain(fm, j.ShoulderLeft, j.ElbowLeft, j.HandLeft, limb, limb * 0.92f, root, look, v, x, chunk);
        v += fm.ChainVertices;
        x += WriteChain(fm, j.ShoulderRight, j.ElbowRight, j.HandRight, limb, limb * 0.92f, root, look, v, x, chunk);
        v += fm.ChainVertices;
        for (int k = 0; k < count; k++)
        {
            ref readonly var part = ref parts[k];
            var t = part.Kind switch
            {
                StickFigurePartKind.Torso => fm.Torso ?? _templates[(int)StickFigurePartKind.Torso],
                StickFigurePartKind.Head => fm.Head,
                StickFigurePartKind.Hat => fm.Hat,
                _ => null,
            };
            if (t is null) continue;
            x += Write(t, part.World, part.Kind == StickFigurePartKind.Hat ? _hatLooks[i] : look, v, x, chunk);
            v += t.Positions.Length;
        }
        _indexUsed[i] = x - _indexStart[i];
    }

    // One arm or leg from a through b to c (figure space) as a bent tube: the rings at a and c
    // square to their segments, the ring at b in the plane halfway between the two, and the ring's
    // frame carried from the first segment to the second by the shortest turn, so the tube does not
    // twist. The poles stand out by the radius, as the close mesh's rounded ends do.
    private int WriteChain(FarMesh fm, Vector3 a, Vector3 b, Vector3 c, float r1, float r2, in Matrix4x4 root, in ToonPacking.Look look, int v0, int x0, int chunkStart)
    {
        var d1 = Direction(b - a);
        var d2 = Direction(c - b);
        var q1 = StickFigureRig.RotationFromUp(d1);
        float dot = Vector3.Dot(d1, d2);
        var half = new Quaternion(Vector3.Cross(d1, d2), 1f + dot);
        var q12 = 1f + dot > 1e-4f ? Quaternion.Normalize(half) : Quaternion.Identity;
        var mid = d1 + d2;
        float midLength = mid.Length();
        // A joint folded past about 145° is not mitred (the plane would run off to the side).
        bool mitre = midLength > 0.6f;
        var m = mitre ? mid / midLength : d1;
        float along = Vector3.Dot(d1, m);
        int s = fm.Segments;
        Put(v0, c + d2 * r2, d2, root, look);
        Put(v0 + 3 * s + 1, a - d1 * r1, -d1, root, look);
        for (int k = 0; k < s; k++)
        {
            var n1 = Vector3.Transform(fm.Around[k], q1);
            var n2 = Vector3.Transform(n1, q12);
            Put(v0 + 1 + k, c + n2 * r2, n2, root, look);
            var u = n1 * r1;
            var atJoint = mitre ? b + u - d1 * (Vector3.Dot(u, m) / along) : b + u;
            Put(v0 + 1 + s + k, atJoint, Vector3.Normalize(n1 + n2), root, look);
            Put(v0 + 1 + 2 * s + k, a + u, n1, root, look);
        }
        return ShadeUsed(fm.ChainVertices, v0, x0, EmitTriangles(fm.ChainIndices, fm.ChainVertices, v0, x0, chunkStart), chunkStart, look);
    }

    private static Vector3 Direction(Vector3 d)
    {
        float l = d.Length();
        return l > 1e-6f ? d / l : Vector3.UnitY;
    }
}
