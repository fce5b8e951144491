using System.Numerics;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;

namespace Stationhouse.Desktop.Rendering;

/// <summary>
/// The GPU side of a <see cref="WorldMesh"/>: dynamic meshes of 65,535 vertices each, refilled every
/// frame with the range in use and drawn with the world-space toon shader.
/// </summary>
internal sealed unsafe class WorldBatch : IDisposable
{
    private const int IndexCapacity = WorldMesh.ChunkVertices * 6;

    private readonly List<Mesh> _meshes = new();
    private readonly RMaterial _material;

    public WorldBatch(RMaterial material) => _material = material;

    public int DrawCalls { get; private set; }

    /// <summary>GPU meshes made so far (one a chunk, the first time a frame needs that many).</summary>
    public int MeshesMade => _meshes.Count;

    // The build of the mesh the GPU copies hold: a mesh drawn again unchanged is not uploaded again.
    private int _uploaded = -1;
    private WorldMesh? _uploadedFrom;

    public void Draw(WorldMesh b)
    {
        DrawCalls = 0;
        bool upload = b.Version != _uploaded || !ReferenceEquals(b, _uploadedFrom);
        _uploaded = b.Version;
        _uploadedFrom = b;
        for (int c = 0; c < b.Chunks.Count; c++)
        {
            var (v0, vn, i0, xn) = b.Chunk(c);
            if (vn == 0 || xn == 0) continue;
            while (_meshes.Count <= c) _meshes.Add(Create());
            var mesh = _meshes[c];
            if (upload)
            {
                // The normals stay on the CPU: the light and rim terms come worked out.
                fixed (float* p = &b.Positions[v0 * 3]) Raylib.UpdateMeshBuffer(mesh, 0, p, vn * 12, 0);
                fixed (float* uv = &b.Colors[v0 * 2]) Raylib.UpdateMeshBuffer(mesh, 1, uv, vn * 8, 0);
                fixed (float* uv2 = &b.Shades[v0 * 2]) Raylib.UpdateMeshBuffer(mesh, 5, uv2, vn * 8, 0);
                fixed (ushort* ix = &b.Indices[i0]) Raylib.UpdateMeshBuffer(mesh, 6, ix, xn * 2, 0);
            }
            // Only the filled part is drawn: raylib draws triangleCount × 3 indices.
            var used = mesh;
            used.TriangleCount = xn / 3;
            used.VertexCount = vn;
            Raylib.DrawMesh(used, _material, Matrix4x4.Identity);
            DrawCalls++;
        }
    }

    private static Mesh Create()
    {
        var mesh = new Mesh(WorldMesh.ChunkVertices, IndexCapacity / 3);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocTexCoords2();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        _meshes.Clear();
    }
}
