/*
 * Copies each chunk the builder has filled into a mesh of its own and draws it with the shared
 * material. Meshes are created when a chunk index is first reached and kept for later frames, so a
 * smaller crowd leaves the extra ones idle. Draw must come after the builder's Finish, because
 * until then the arrays may still be being written.
 */
using System.Numerics;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;

namespace Stationhouse.Desktop.Rendering;

/// <summary>
/// The GPU side of <see cref="FigureMeshBuilder"/>: dynamic meshes of 65,535 vertices each, refilled
/// every frame with the range in use and drawn with the world-space toon shader.
/// </summary>
internal sealed unsafe class FigureBatch : IDisposable
{
    private const int IndexCapacity = FigureMeshBuilder.ChunkVertices * 6;

    private readonly List<Mesh> _meshes = new();
    private readonly RMaterial _material;

    public FigureBatch(RMaterial material) => _material = material;

    public int DrawCalls { get; private set; }

    public void Draw(FigureMeshBuilder b)
    {
        DrawCalls = 0;
        for (int c = 0; c < b.Chunks.Count; c++)
        {
            var (v0, vn, i0, xn) = b.Chunk(c);
            // A chunk can have vertices but no indices left once unseen triangles are dropped.
            if (vn == 0 || xn == 0) continue;
            while (_meshes.Count <= c) _meshes.Add(Create());
            var mesh = _meshes[c];
            // Sizes are in bytes: three floats make 12 per vertex, two make 8, and an index takes
            // 2. Colours and rims travel in the two texture coordinate buffers.
            fixed (float* p = &b.Positions[v0 * 3]) Raylib.UpdateMeshBuffer(mesh, 0, p, vn * 12, 0);
            fixed (float* n = &b.Normals[v0 * 3]) Raylib.UpdateMeshBuffer(mesh, 2, n, vn * 12, 0);
            fixed (float* uv = &b.Colors[v0 * 2]) Raylib.UpdateMeshBuffer(mesh, 1, uv, vn * 8, 0);
            fixed (float* uv2 = &b.Rims[v0 * 2]) Raylib.UpdateMeshBuffer(mesh, 5, uv2, vn * 8, 0);
            fixed (ushort* ix = &b.Indices[i0]) Raylib.UpdateMeshBuffer(mesh, 6, ix, xn * 2, 0);
            // Only the filled part is drawn: raylib draws triangleCount × 3 indices.
            var used = mesh;
            // Mesh is a struct, so these counts change only the copy and the stored mesh keeps its
            // full size.
            used.TriangleCount = xn / 3;
            used.VertexCount = vn;
            Raylib.DrawMesh(used, _material, Matrix4x4.Identity);
            DrawCalls++;
        }
    }

    private static Mesh Create()
    {
        // The arrays must be allocated before the upload, which sizes the GPU buffers from them.
        var mesh = new Mesh(FigureMeshBuilder.ChunkVertices, IndexCapacity / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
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
