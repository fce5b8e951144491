/*
 * Turns a MeshGeometry into a raylib Mesh by allocating its arrays, copying each attribute into
 * flat floats, then sending them to the GPU.
 */
using Raylib_cs;

namespace Stationhouse.Desktop.Rendering;

/// <summary>Uploads <see cref="MeshGeometry"/> into a raylib mesh (vertex arrays on the GPU).</summary>
internal static class GpuMesh
{
    public static unsafe Mesh Upload(MeshGeometry g)
    {
        var mesh = new Mesh(g.VertexCount, g.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        // The index array is sized from TriangleCount, so Indices may hold at most three entries
        // per triangle.
        mesh.AllocIndices();
        var v = mesh.VerticesAs<float>();
        var n = mesh.NormalsAs<float>();
        var t = mesh.TexCoordsAs<float>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < g.VertexCount; i++)
        {
            var p = g.Positions[i];
            var nn = g.Normals[i];
            var uv = g.TexCoords[i];
            v[i * 3] = p.X; v[i * 3 + 1] = p.Y; v[i * 3 + 2] = p.Z;
            n[i * 3] = nn.X; n[i * 3 + 1] = nn.Y; n[i * 3 + 2] = nn.Z;
            t[i * 2] = uv.X; t[i * 2 + 1] = uv.Y;
        }
        for (int i = 0; i < g.Indices.Count; i++) idx[i] = g.Indices[i];
        // This comes last because it sends the arrays as filled so far; false asks for static
        // buffers.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
