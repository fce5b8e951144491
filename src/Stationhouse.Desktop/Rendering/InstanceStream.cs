using System.Numerics;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;

namespace Stationhouse.Desktop.Rendering;

/// <summary>
/// Instanced drawing through one GPU buffer of instance matrices that lives as long as the renderer.
/// raylib's DrawMeshInstanced makes and deletes a vertex buffer (and a heap copy of the matrices) on
/// every call; under Mesa's software renderer that churn leaves the process a little bigger every
/// frame. Here the buffer only grows (to the next power of two) when a frame has more instances than
/// ever before, and is otherwise refilled in place, so a running station makes no GPU buffers at all.
/// The draw sets up the same uniforms, attributes and textures DrawMeshInstanced does.
/// </summary>
internal sealed unsafe class InstanceStream : IDisposable
{
    private const int MatrixBytes = 64;
    private const int MaxMaps = 12; // raylib's MAX_MATERIAL_MAPS

    private uint _vbo;
    private int _capacity;
    private Matrix4x4[] _upload = new Matrix4x4[64];

    /// <summary>GPU buffers this stream has made over its life (one more each time it grows).</summary>
    public int BuffersMade { get; private set; }

    /// <summary>Instances the current buffer holds.</summary>
    public int Capacity => _capacity;

    /// <summary>The capacity a buffer is made with for <paramref name="count"/> instances: the next power of two, at least 64.</summary>
    public static int CapacityFor(int count)
    {
        int c = 64;
        while (c < count) c *= 2;
        return c;
    }

    /// <summary>
    /// Draws <paramref name="count"/> instances of <paramref name="mesh"/> with the matrices in
    /// <paramref name="items"/>, packed the way raylib's DrawMeshInstanced takes them.
    /// </summary>
    public void Draw(in Mesh mesh, in RMaterial material, Matrix4x4[] items, int count)
    {
        if (count <= 0) return;
        var shader = material.Shader;
        int* locs = shader.Locs;

        // raylib hands its matrices to GL column by column; ours are stored row by row.
        Reserve(count);
        for (int i = 0; i < count; i++) _upload[i] = Matrix4x4.Transpose(items[i]);


        Rlgl.EnableShader(shader.Id);
        int locDiffuse = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (locDiffuse != -1)
        {
            var c = material.Maps[(int)MaterialMapIndex.Albedo].Color;
            var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(locDiffuse, &v, (int)ShaderUniformDataType.Vec4, 1);
        }
        int locSpecular = locs[(int)ShaderLocationIndex.ColorSpecular];
        if (locSpecular != -1)
        {
            var c = material.Maps[(int)MaterialMapIndex.Metalness].Color;
            var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(locSpecular, &v, (int)ShaderUniformDataType.Vec4, 1);
        }
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        if (locs[(int)ShaderLocationIndex.MatrixView] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixView], view);
        if (locs[(int)ShaderLocationIndex.MatrixProjection] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixProjection], projection);
        if (locs[(int)ShaderLocationIndex.MatrixNormal] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], Matrix4x4.Identity);

        Rlgl.EnableVertexArray(mesh.VaoId);
        fixed (Matrix4x4* p = _upload) Rlgl.UpdateVertexBuffer(_vbo, p, count * MatrixBytes, 0);
        int locModel = locs[(int)ShaderLocationIndex.MatrixModel];
        if (locModel != -1)
        {
            // The buffer is bound by the update above; the attribute reads it from here on.
            for (uint i = 0; i < 4; i++)
            {
                Rlgl.EnableVertexAttribute((uint)locModel + i);
                Rlgl.SetVertexAttribute((uint)locModel + i, 4, Rlgl.FLOAT, false, MatrixBytes, (int)(i * 16));
                Rlgl.SetVertexAttributeDivisor((uint)locModel + i, 1);
            }
        }
        Rlgl.DisableVertexBuffer();

        for (int i = 0; i < MaxMaps; i++)
        {
            uint tex = material.Maps[i].Texture.Id;
            if (tex == 0) continue;
            Rlgl.ActiveTextureSlot(i);
            if (i == (int)MaterialMapIndex.Irradiance || i == (int)MaterialMapIndex.Prefilter || i == (int)MaterialMapIndex.Cubemap)
                Rlgl.EnableTextureCubemap(tex);
            else
                Rlgl.EnableTexture(tex);
            int slot = i;
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo + i], &slot, (int)ShaderUniformDataType.Int, 1);
        }

        // The same products raylib forms (its operand order: the left matrix applies first).
        var modelView = Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), view);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(modelView, projection));
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);

        for (int i = 0; i < MaxMaps; i++)
        {
            if (material.Maps[i].Texture.Id == 0) continue;
            Rlgl.ActiveTextureSlot(i);
            if (i == (int)MaterialMapIndex.Irradiance || i == (int)MaterialMapIndex.Prefilter || i == (int)MaterialMapIndex.Cubemap)
                Rlgl.DisableTextureCubemap();
            else
                Rlgl.DisableTexture();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Grows the buffer to hold <paramref name="count"/> instances now. The renderer reserves for
    /// everything live, seen or not, so a camera turning towards more props makes no new buffer.
    /// </summary>
    public void Reserve(int count)
    {
        if (_upload.Length < count) _upload = new Matrix4x4[CapacityFor(count)];
        if (count <= _capacity) return;
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _capacity = CapacityFor(count);
        _vbo = Rlgl.LoadVertexBuffer(null, _capacity * MatrixBytes, true);
        BuffersMade++;
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        _capacity = 0;
    }
}
