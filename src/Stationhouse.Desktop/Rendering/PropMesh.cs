using System.Numerics;

namespace Stationhouse.Desktop.Rendering;

/// <summary>
/// Props (spheres, cylinders, capsules, boxes) written into world space on the calling thread, in the
/// order they are added, so they draw in one call with the figures' shader instead of one instanced
/// call per shape. Instanced, the software renderer shades every vertex of every instance and takes
/// each back face as far as its setup before dropping it; here only the faces turned to the camera
/// reach it. Each prop comes as the packed instance matrix the instanced shader takes (see
/// <see cref="ToonPacking.Pack"/>), so the two ways of drawing read the same data.
/// </summary>
public sealed class PropMesh : WorldMesh
{
    /// <summary>Props of the last build.</summary>
    public int PropCount { get; private set; }

    /// <summary>Starts a build; with a view, the faces turned away from it are left out.</summary>
    public void Begin(ViewVolume? view)
    {
        Version++;
        VertexCount = 0;
        IndexCount = 0;
        PropCount = 0;
        Chunks.Clear();
        _cull = view is not null;
        if (view is { } seen) _view = seen;
    }

    /// <summary>
    /// Grows the arrays to hold this many vertices and indices now, so that a camera turning towards
    /// more props later grows nothing (the renderer reserves for every live prop, seen or not).
    /// </summary>
    public void Reserve(int vertices, int indices)
    {
        EnsureVertices(vertices);
        EnsureIndices(indices);
    }

    /// <summary>Appends <paramref name="count"/> props of one shape, given as packed instance matrices.</summary>
    public void Add(Template shape, Matrix4x4[] packed, int count)
    {
        int nv = shape.Positions.Length;
        EnsureVertices(VertexCount + count * nv);
        EnsureIndices(IndexCount + count * shape.Indices.Length);
        int v = VertexCount, x = IndexCount;
        for (int i = 0; i < count; i++)
        {
            if (Chunks.Count == 0 || v + nv - Chunks[^1].FirstVertex > ChunkVertices) Chunks.Add((v, x));
            var (world, look) = Unpack(packed[i]);
            x += Write(shape, world, look, v, x, Chunks[^1].FirstVertex);
            v += nv;
        }
        VertexCount = v;
        IndexCount = x;
        PropCount += count;
    }

    /// <summary>The world matrix and look of a packed instance matrix (the inverse of <see cref="ToonPacking.Pack"/>).</summary>
    public static (Matrix4x4 World, ToonPacking.Look Look) Unpack(in Matrix4x4 packed)
    {
        var look = new ToonPacking.Look(packed.M41, packed.M42, packed.M43, packed.M44);
        var t = packed;
        t.M41 = 0f;
        t.M42 = 0f;
        t.M43 = 0f;
        t.M44 = 1f;
        return (Matrix4x4.Transpose(t), look);
    }
}
