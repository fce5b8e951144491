using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Stationhouse.Desktop.Rendering;

/// <summary>
/// Vertex arrays in world space, drawn in one plain call each 65,535 vertices with the world-space toon
/// shader (see <see cref="WorldBatch"/>): every part's template vertices go through the part's matrix on
/// the CPU, with capsule caps kept round, so Mesa's software renderer runs no per-instance work and
/// sets up only the triangles that face the camera. The figures (<see cref="FigureMeshBuilder"/>) and
/// the props (<see cref="PropMesh"/>) fill their own.
/// Per vertex: position and normal, packed base and shadow colour, and the light and rim terms,
/// worked out here with the shader's own formulas (see <see cref="Shade"/>): the software renderer
/// runs the vertex shader on its one drawing thread, and with the terms ready it only places the
/// vertex. The normals stay on this side; the GPU gets position, colours and terms.
/// </summary>
public abstract class WorldMesh
{
    /// <summary>The light the terms are worked out for: the way it travels (a unit vector), its strength and where the eye is.</summary>
    public readonly record struct Lighting(Vector3 Direction, float Intensity, Vector3 Eye)
    {
        /// <summary>Light down, to the right and away, at full strength, seen from above and behind.</summary>
        public static readonly Lighting Default = new(Vector3.Normalize(new Vector3(0.4f, -1f, 0.5f)), 1f, new Vector3(0f, 10f, -10f));
    }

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
            Indices = CheckedIndices(g.Indices, Positions.Length);
        }
    }

    /// <summary>A part's triangles, each index checked against its vertex count (the fill reads them unchecked).</summary>
    public static ushort[] CheckedIndices(IReadOnlyList<ushort> indices, int vertices)
    {
        if (indices.Count % 3 != 0) throw new ArgumentException("A part's indices must come in threes.", nameof(indices));
        var copy = new ushort[indices.Count];
        for (int i = 0; i < copy.Length; i++)
        {
            if (indices[i] >= vertices) throw new ArgumentException($"Index {indices[i]} names no vertex of a part of {vertices}.", nameof(indices));
            copy[i] = indices[i];
        }
        return copy;
    }

    /// <summary>Most vertices one chunk may hold: raylib meshes index with 16 bits.</summary>
    public const int ChunkVertices = 65535;

    public float[] Positions = new float[3 * 4096];
    public float[] Normals = new float[3 * 4096];
    public float[] Colors = new float[2 * 4096];
    /// <summary>Per vertex the light term and the rim term, as the fragments take them.</summary>
    public float[] Shades = new float[2 * 4096];
    public ushort[] Indices = new ushort[3 * 8192];

    /// <summary>Where each chunk's vertices and indices start; its indices count from its first vertex.</summary>
    public readonly List<(int FirstVertex, int FirstIndex)> Chunks = new();

    public int VertexCount { get; protected set; }
    public int IndexCount { get; protected set; }

    /// <summary>Goes up with every build, so a GPU copy that is up to date can be told from one that is not.</summary>
    public int Version { get; protected set; }

    // With a view, the fill leaves out the triangles that turn their back to the camera (the
    // rasteriser would cull them, but only after its one setup thread has paid for each).
    protected ViewVolume _view;
    protected bool _cull;

    /// <summary>The light of the next build (set before it starts; the fill reads it).</summary>
    public Lighting Light { get; set; } = Lighting.Default;

    /// <summary>Vertices and indices of chunk <paramref name="i"/>.</summary>
    public (int FirstVertex, int VertexCount, int FirstIndex, int IndexCount) Chunk(int i)
    {
        var (v, x) = Chunks[i];
        int vEnd = i + 1 < Chunks.Count ? Chunks[i + 1].FirstVertex : VertexCount;
        int xEnd = i + 1 < Chunks.Count ? Chunks[i + 1].FirstIndex : IndexCount;
        return (v, vEnd - v, x, xEnd - x);
    }

    protected void Put(int v, Vector3 local, Vector3 normal, in Matrix4x4 root, in ToonPacking.Look look)
    {
        var w = Vector3.Transform(local, root);
        var wn = Vector3.TransformNormal(normal, root);
        float len = wn.Length();
        if (len > 1e-12f) wn /= len;
        var pos = Positions;
        var nor = Normals;
        pos[v * 3] = w.X; pos[v * 3 + 1] = w.Y; pos[v * 3 + 2] = w.Z;
        nor[v * 3] = wn.X; nor[v * 3 + 1] = wn.Y; nor[v * 3 + 2] = wn.Z;
        Colors[v * 2] = look.Base; Colors[v * 2 + 1] = look.Shadow;
    }

    /// <summary>
    /// Works out the toon shader's per-vertex terms for the <paramref name="count"/> vertices from
    /// <paramref name="v0"/> whose positions and normals are written, skipping those no kept triangle
    /// uses, and answers <paramref name="written"/> (the indices the part wrote from
    /// <paramref name="x0"/>).
    /// </summary>
    protected int ShadeUsed(int count, int v0, int x0, int written, int chunkStart, in ToonPacking.Look look)
    {
        Span<bool> used = count <= 512 ? stackalloc bool[count] : new bool[count];
        MarkUsed(used, v0, x0, written, chunkStart);
        var shading = new Shading(Light, look);
        var pos = Positions;
        var nor = Normals;
        var shades = Shades;
        for (int i = 0; i < count; i++)
        {
            if (!used[i]) continue;
            int v = v0 + i;
            var (lit, rim) = shading.Terms(new Vector3(pos[v * 3], pos[v * 3 + 1], pos[v * 3 + 2]), new Vector3(nor[v * 3], nor[v * 3 + 1], nor[v * 3 + 2]));
            shades[v * 2] = lit;
            shades[v * 2 + 1] = rim;
        }
        return written;
    }

    // Which of a part's vertices its kept triangles use (all of them when nothing is culled).
    private void MarkUsed(Span<bool> used, int v0, int x0, int written, int chunkStart)
    {
        if (!_cull)
        {
            used.Fill(true);
            return;
        }
        used.Clear();
        int rel = v0 - chunkStart;
        var idx = Indices;
        for (int k = x0; k < x0 + written; k++) used[idx[k] - rel] = true;
    }

    /// <summary>
    /// The toon shader's per-vertex terms for one look under one light. The light term is eight times
    /// the light's strength along the normal (the fragments clamp it, so the step from shadow to base
    /// colour stays narrow); the rim term is a smooth step of the fresnel term between the look's rim
    /// start and end. An unlit look is all light and no rim.
    /// </summary>
    public readonly struct Shading
    {
        private readonly Vector3 _toLight, _eye;
        private readonly float _from, _across;
        private readonly bool _unlit, _noRim;

        public Shading(in Lighting light, in ToonPacking.Look look)
        {
            _toLight = -light.Direction * (8f * light.Intensity);
            _eye = light.Eye;
            _from = look.RimMin;
            _across = 1f / (MathF.Max(look.RimMax, look.RimMin + 0.001f) - look.RimMin);
            _unlit = look.RimMax < 0f;
            // The fresnel term never passes 1: a rim that starts there never shows, wherever the eye is.
            _noRim = look.RimMin >= 1f;
        }

        /// <summary>The light and rim terms at <paramref name="p"/> with the unit normal <paramref name="n"/>.</summary>
        public (float Lit, float Rim) Terms(Vector3 p, Vector3 n)
        {
            if (_unlit) return (1f, 0f);
            float lit = Vector3.Dot(n, _toLight);
            if (_noRim) return (lit, 0f);
            var toEye = _eye - p;
            float distance = toEye.Length();
            float fresnel = 1f - MathF.Max(distance > 0f ? Vector3.Dot(n, toEye) / distance : 0f, 0f);
            float t = Math.Clamp((fresnel - _from) * _across, 0f, 1f);
            return (lit, t * t * (3f - 2f * t));
        }
    }

    // Writes one part's vertices and its triangles (those facing the camera when culling) and
    // answers how many indices it wrote. Every vertex gets its place; only those a kept triangle
    // uses get a normal and terms.
    protected int Write(Template t, in Matrix4x4 world, in ToonPacking.Look look, int v0, int x0, int chunkStart)
    {
        var c0 = new Vector3(world.M11, world.M12, world.M13);
        var c1 = new Vector3(world.M21, world.M22, world.M23);
        var c2 = new Vector3(world.M31, world.M32, world.M33);
        var origin = new Vector3(world.M41, world.M42, world.M43);
        float sx = c0.Length(), sy = MathF.Max(c1.Length(), 1e-5f), sz = c2.Length();
        float capScale = sx / sy;

        var pos = Positions;
        var col = Colors;
        var tp = t.Positions;
        var cap = t.CapOffset;
        int n = tp.Length;
        for (int i = 0; i < n; i++)
        {
            var p = tp[i];
            var w = origin + c0 * p.X + c1 * (p.Y + cap[i] * capScale) + c2 * p.Z;
            int v = v0 + i;
            pos[v * 3] = w.X; pos[v * 3 + 1] = w.Y; pos[v * 3 + 2] = w.Z;
            col[v * 2] = look.Base; col[v * 2 + 1] = look.Shadow;
        }
        int written = EmitTriangles(t.Indices, n, v0, x0, chunkStart);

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
        Span<bool> used = n <= 512 ? stackalloc bool[n] : new bool[n];
        MarkUsed(used, v0, x0, written, chunkStart);
        var shading = new Shading(Light, look);
        var nor = Normals;
        var shades = Shades;
        var tn = t.Normals;
        for (int i = 0; i < n; i++)
        {
            if (!used[i]) continue;
            var nn = tn[i];
            var wn = nx * nn.X + ny * nn.Y + nz * nn.Z;
            float len = wn.Length();
            if (len > 1e-12f) wn /= len;
            int v = v0 + i;
            nor[v * 3] = wn.X; nor[v * 3 + 1] = wn.Y; nor[v * 3 + 2] = wn.Z;
            var (lit, rim) = shading.Terms(new Vector3(pos[v * 3], pos[v * 3 + 1], pos[v * 3 + 2]), wn);
            shades[v * 2] = lit;
            shades[v * 2 + 1] = rim;
        }
        return written;
    }

    // Writes the triangles of a part whose vertices start at v0 (those facing the camera when
    // culling) and answers how many indices it wrote.
    protected int EmitTriangles(ushort[] ti, int count, int v0, int x0, int chunkStart)
    {
        var idx = Indices;
        int rel = v0 - chunkStart;
        if (!_cull)
        {
            for (int i = 0; i < ti.Length; i++) idx[x0 + i] = (ushort)(rel + ti[i]);
            return ti.Length;
        }
        // Every index of a part is under its vertex count (checked when its template is made).
        if (ti.Length % 3 != 0 || (v0 + count) * 3 > Positions.Length || x0 + ti.Length > idx.Length)
            throw new ArgumentException("A part's triangles reach past the arrays.", nameof(ti));
        // The hottest loop of the fill, so it reads the arrays without bounds checks (checked above).
        ref float pos = ref MemoryMarshal.GetArrayDataReference(Positions);
        ref ushort tri = ref MemoryMarshal.GetArrayDataReference(ti);
        ref ushort dst = ref MemoryMarshal.GetArrayDataReference(idx);
        bool parallel = _view.Orthographic;
        var eye = _view.Eye;
        var back = -_view.Forward;
        int x = x0;
        for (int i = 0; i < ti.Length; i += 3)
        {
            int ta = Unsafe.Add(ref tri, i), tb = Unsafe.Add(ref tri, i + 1), tc = Unsafe.Add(ref tri, i + 2);
            var pa = Read(ref pos, v0 + ta);
            var pb = Read(ref pos, v0 + tb);
            var pc = Read(ref pos, v0 + tc);
            // Stored clockwise seen from outside, so (c − a) × (b − a) points out.
            if (!ViewVolume.FacesAlong(parallel ? back : eye - pa, Vector3.Cross(pc - pa, pb - pa))) continue;
            Unsafe.Add(ref dst, x) = (ushort)(rel + ta);
            Unsafe.Add(ref dst, x + 1) = (ushort)(rel + tb);
            Unsafe.Add(ref dst, x + 2) = (ushort)(rel + tc);
            x += 3;
        }
        return x - x0;
    }

    private static Vector3 Read(ref float pos, int v) => new(Unsafe.Add(ref pos, v * 3), Unsafe.Add(ref pos, v * 3 + 1), Unsafe.Add(ref pos, v * 3 + 2));

    protected void EnsureVertices(int count)
    {
        if (count * 3 <= Positions.Length) return;
        int cap = Math.Max(count, Positions.Length / 3 * 2);
        Array.Resize(ref Positions, cap * 3);
        Array.Resize(ref Normals, cap * 3);
        Array.Resize(ref Colors, cap * 2);
        Array.Resize(ref Shades, cap * 2);
    }

    protected void EnsureIndices(int count)
    {
        if (Indices.Length < count) Array.Resize(ref Indices, Math.Max(count, Indices.Length * 2));
    }
}
