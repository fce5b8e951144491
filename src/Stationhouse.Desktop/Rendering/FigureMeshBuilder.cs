using System.Numerics;
using Stationhouse.Platform;

namespace Stationhouse.Desktop.Rendering;

/// <summary>
/// Writes posed stick figures straight into world-space vertex arrays: every part's template vertices
/// go through the part's matrix on the CPU (with the capsule caps kept round), so all figures draw in
/// one plain call each 65,535 vertices, with no per-instance work on the software rasteriser's single
/// vertex thread. The figures are laid out one after another first, then filled in parallel.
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

    private readonly Template[] _templates;
    private readonly int[] _partVertices = new int[4];
    private readonly int[] _partIndices = new int[4];
    private readonly Action<int> _fillOne;

    // Per figure, laid out by Build's first pass.
    private StickFigure[] _figures = new StickFigure[64];
    private Matrix4x4[] _roots = new Matrix4x4[64];
    private StickFigureBody[] _bodies = new StickFigureBody[64];
    private int[] _vertexStart = new int[64];
    private int[] _indexStart = new int[64];
    private int[] _chunkStart = new int[64];

    public FigureMeshBuilder(Template limb, Template torso, Template head, Template hat)
    {
        _templates = [limb, torso, head, hat];
        for (int i = 0; i < 4; i++)
        {
            _partVertices[i] = _templates[i].Positions.Length;
            _partIndices[i] = _templates[i].Indices.Length;
        }
        _fillOne = Fill;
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
        int n = figures.Count;
        FigureCount = n;
        VertexCount = 0;
        IndexCount = 0;
        Chunks.Clear();
        if (_figures.Length < n)
        {
            int cap = Math.Max(n, _figures.Length * 2);
            Array.Resize(ref _figures, cap);
            Array.Resize(ref _roots, cap);
            Array.Resize(ref _bodies, cap);
            Array.Resize(ref _vertexStart, cap);
            Array.Resize(ref _indexStart, cap);
            Array.Resize(ref _chunkStart, cap);
        }

        // First pass, on this thread: everything that reads shared engine state (transform caches,
        // lazily worked-out bodies) and the place of each figure in the arrays.
        int v = 0, x = 0;
        for (int i = 0; i < n; i++)
        {
            var f = figures[i];
            _figures[i] = f;
            _roots[i] = f.Transform.LocalToWorld;
            _bodies[i] = f.Body;
            bool hat = f.HatColor is not null;
            int fv = 8 * _partVertices[0] + _partVertices[1] + _partVertices[2] + (hat ? _partVertices[3] : 0);
            int fx = 8 * _partIndices[0] + _partIndices[1] + _partIndices[2] + (hat ? _partIndices[3] : 0);
            if (Chunks.Count == 0 || v + fv - Chunks[^1].FirstVertex > ChunkVertices) Chunks.Add((v, x));
            _vertexStart[i] = v;
            _indexStart[i] = x;
            _chunkStart[i] = Chunks[^1].FirstVertex;
            v += fv;
            x += fx;
        }
        VertexCount = v;
        IndexCount = x;
        EnsureVertices(v);
        if (Indices.Length < x) Array.Resize(ref Indices, Math.Max(x, Indices.Length * 2));

        if (n >= ParallelFrom) Parallel.For(0, n, _fillOne);
        else for (int i = 0; i < n; i++) Fill(i);
    }

    private void Fill(int i)
    {
        var f = _figures[i];
        Span<StickFigurePart> parts = stackalloc StickFigurePart[StickFigureRig.MaxParts];
        bool hat = f.HatColor is not null;
        int count = StickFigureRig.Build(_bodies[i], f.Pose, _roots[i], hat, parts);
        var look = ToonPacking.LookOf(f.Material);
        var hatLook = f.HatColor is { } hc ? ToonPacking.Toon(hc) : look;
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
