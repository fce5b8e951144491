using System.Numerics;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;

namespace Stationhouse.Desktop.Rendering;

/// <summary>
/// Textured quads written into world space on the CPU and drawn in one plain call with the
/// <see cref="ShaderSources.QuadVertex"/> shader, for the many quads of a frame that lie on the
/// ground (blob shadows, flat sprites). Drawn instanced, the software renderer pays a fixed cost per
/// instance (about half a microsecond, more than the quad's own two triangles); here a crowd's
/// shadows cost what their triangles cost. Each quad comes as the packed matrix the instanced
/// billboard shader takes (<see cref="BillboardPacking.Pack"/>) and gets the same corners, atlas
/// cell and tint (kept as floats, as the instanced shader has them). Nothing is allocated per frame
/// once the busiest frame has been seen.
/// </summary>
internal sealed unsafe class QuadMesh : IDisposable
{
    /// <summary>Most quads one call draws: raylib meshes index with 16 bits.</summary>
    public const int MaxQuads = 65535 / 4;

    // The corners of the billboard mesh, in its order, with their texture coordinates.
    private static readonly Vector2[] Corners = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
    private static readonly Vector2[] CornerUv = [new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f)];

    private readonly RMaterial _material;
    private readonly Vector2 _atlasCells;
    private Mesh _mesh;
    private int _capacity;
    private float[] _positions = [];
    private float[] _uv = [];
    private float[] _tints = [];

    public QuadMesh(RMaterial material, Vector2 atlasCells)
    {
        _material = material;
        _atlasCells = atlasCells;
    }

    /// <summary>GPU meshes made so far (one more each time a frame needs more room than ever before).</summary>
    public int MeshesMade { get; private set; }

    /// <summary>Writes the first <paramref name="count"/> packed quads and draws them, in order, a call each <see cref="MaxQuads"/>.</summary>
    public int Draw(Matrix4x4[] packed, int count)
    {
        int calls = 0;
        for (int first = 0; first < count; first += MaxQuads)
        {
            DrawRun(packed.AsSpan(first), Math.Min(MaxQuads, count - first));
            calls++;
        }
        return calls;
    }

    private void DrawRun(ReadOnlySpan<Matrix4x4> packed, int count)
    {
        Reserve(count);
        Fill(packed, count, _atlasCells, _positions, _uv, _tints);
        fixed (float* p = _positions) Raylib.UpdateMeshBuffer(_mesh, 0, p, count * 4 * 12, 0);
        fixed (float* uv = _uv) Raylib.UpdateMeshBuffer(_mesh, 1, uv, count * 4 * 8, 0);
        fixed (float* t = _tints) Raylib.UpdateMeshBuffer(_mesh, 4, t, count * 4 * 16, 0);
        var used = _mesh;
        used.TriangleCount = count * 2;
        used.VertexCount = count * 4;
        Raylib.DrawMesh(used, _material, Matrix4x4.Identity);
    }

    /// <summary>
    /// The corners, atlas coordinates and tints of the packed quads, as the instanced billboard shader
    /// works them out: centre plus the x-side and y-side vectors times the corner, the cell's place in
    /// the atlas plus the corner's texture coordinate over the atlas' cells.
    /// </summary>
    public static void Fill(ReadOnlySpan<Matrix4x4> packed, int count, Vector2 atlasCells, float[] positions, float[] uv, float[] tints)
    {
        for (int q = 0; q < count; q++)
        {
            ref readonly var m = ref packed[q];
            var center = new Vector3(m.M11, m.M21, m.M31);
            var side = new Vector3(m.M12, m.M22, m.M32);
            var up = new Vector3(m.M13, m.M23, m.M33);
            float cell = m.M41;
            var at = new Vector2(cell - atlasCells.X * MathF.Floor(cell / atlasCells.X), MathF.Floor(cell / atlasCells.X));
            for (int k = 0; k < 4; k++)
            {
                int v = q * 4 + k;
                var w = center + side * Corners[k].X + up * Corners[k].Y;
                positions[v * 3] = w.X; positions[v * 3 + 1] = w.Y; positions[v * 3 + 2] = w.Z;
                var t = (at + CornerUv[k]) / atlasCells;
                uv[v * 2] = t.X; uv[v * 2 + 1] = t.Y;
                tints[v * 4] = m.M14; tints[v * 4 + 1] = m.M24; tints[v * 4 + 2] = m.M34; tints[v * 4 + 3] = m.M44;
            }
        }
    }

    // Room for count quads: the arrays and the GPU mesh grow to the next power of two (at least 64).
    private void Reserve(int count)
    {
        if (count <= _capacity) return;
        int cap = 64;
        while (cap < count) cap *= 2;
        cap = Math.Min(cap, MaxQuads);
        if (_capacity > 0) Raylib.UnloadMesh(_mesh);
        _positions = new float[cap * 4 * 3];
        _uv = new float[cap * 4 * 2];
        _tints = new float[cap * 4 * 4];
        var mesh = new Mesh(cap * 4, cap * 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocTangents();
        mesh.AllocIndices();
        // Each quad's two triangles, in the billboard mesh's winding.
        var idx = mesh.IndicesAs<ushort>();
        for (int q = 0; q < cap; q++)
        {
            int v = q * 4;
            idx[q * 6] = (ushort)v; idx[q * 6 + 1] = (ushort)(v + 3); idx[q * 6 + 2] = (ushort)(v + 2);
            idx[q * 6 + 3] = (ushort)v; idx[q * 6 + 4] = (ushort)(v + 2); idx[q * 6 + 5] = (ushort)(v + 1);
        }
        Raylib.UploadMesh(ref mesh, true);
        _mesh = mesh;
        _capacity = cap;
        MeshesMade++;
    }

    public void Dispose()
    {
        if (_capacity > 0) Raylib.UnloadMesh(_mesh);
        _capacity = 0;
    }
}
