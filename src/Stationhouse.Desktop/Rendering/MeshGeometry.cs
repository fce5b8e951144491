using System.Numerics;

namespace Stationhouse.Desktop.Rendering;

/// <summary>
/// Indexed triangle geometry built on the CPU before it is uploaded: positions, normals, texture
/// coordinates and 16-bit indices. Triangles are wound clockwise seen from outside in engine space,
/// which the renderer's mirrored view turns into OpenGL's counter-clockwise front faces.
/// </summary>
public sealed class MeshGeometry
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector2> TexCoords { get; } = new();
    public List<ushort> Indices { get; } = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    private int Add(Vector3 p, Vector3 n, Vector2 uv = default)
    {
        Positions.Add(p);
        Normals.Add(n);
        TexCoords.Add(uv);
        if (Positions.Count > ushort.MaxValue) throw new InvalidOperationException("Mesh exceeds 65535 vertices.");
        return Positions.Count - 1;
    }

    // Given in the usual counter-clockwise order around the outward normal; stored the other way round.
    private void Tri(int a, int b, int c)
    {
        Indices.Add((ushort)a);
        Indices.Add((ushort)c);
        Indices.Add((ushort)b);
    }

    private void Quad(int a, int b, int c, int d)
    {
        Tri(a, b, c);
        Tri(a, c, d);
    }

    /// <summary>A unit cube centred on the origin, flat-shaded (four vertices a face).</summary>
    public static MeshGeometry Cube()
    {
        var g = new MeshGeometry();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two directions spanning the face with u × v = n.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            u = Vector3.Cross(v, n);
            var c = n * 0.5f;
            int a = g.Add(c - u * 0.5f - v * 0.5f, n);
            int b = g.Add(c + u * 0.5f - v * 0.5f, n);
            int d = g.Add(c + u * 0.5f + v * 0.5f, n);
            int e = g.Add(c - u * 0.5f + v * 0.5f, n);
            g.Quad(a, b, d, e);
        }
        return g;
    }

    /// <summary>A unit-diameter sphere, smooth-shaded, with <paramref name="rings"/> bands and <paramref name="segments"/> around.</summary>
    public static MeshGeometry Sphere(int rings, int segments)
    {
        var g = new MeshGeometry();
        int top = g.Add(new Vector3(0f, 0.5f, 0f), Vector3.UnitY);
        var ringStart = new int[rings - 1];
        for (int r = 1; r < rings; r++)
        {
            float lat = MathF.PI / 2f - MathF.PI * r / rings;
            ringStart[r - 1] = g.Positions.Count;
            for (int s = 0; s < segments; s++)
            {
                float lon = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                g.Add(n * 0.5f, n);
            }
        }
        int bottom = g.Add(new Vector3(0f, -0.5f, 0f), -Vector3.UnitY);
        g.Fan(top, ringStart[0], segments, capAbove: true);
        for (int r = 0; r < rings - 2; r++) g.Band(ringStart[r], ringStart[r + 1], segments);
        g.Fan(bottom, ringStart[^1], segments, capAbove: false);
        return g;
    }

    /// <summary>A unit cylinder (diameter 1, height 1, centred) with flat caps.</summary>
    public static MeshGeometry Cylinder(int segments)
    {
        var g = new MeshGeometry();
        int lower = g.Positions.Count;
        for (int s = 0; s < segments; s++) g.Add(Ring(s, segments, -0.5f), RingNormal(s, segments));
        int upper = g.Positions.Count;
        for (int s = 0; s < segments; s++) g.Add(Ring(s, segments, 0.5f), RingNormal(s, segments));
        g.Band(upper, lower, segments);

        int topCenter = g.Add(new Vector3(0f, 0.5f, 0f), Vector3.UnitY);
        int topRing = g.Positions.Count;
        for (int s = 0; s < segments; s++) g.Add(Ring(s, segments, 0.5f), Vector3.UnitY);
        g.Fan(topCenter, topRing, segments, capAbove: true);

        int bottomCenter = g.Add(new Vector3(0f, -0.5f, 0f), -Vector3.UnitY);
        int bottomRing = g.Positions.Count;
        for (int s = 0; s < segments; s++) g.Add(Ring(s, segments, -0.5f), -Vector3.UnitY);
        g.Fan(bottomCenter, bottomRing, segments, capAbove: false);
        return g;
    }

    /// <summary>
    /// The cylinder part of a capsule (diameter 1, length 1 between the cap rings) plus its caps as
    /// vertices whose texture x holds how far (in diameters) the vertex sits beyond its end ring and
    /// whose texture y is 1. The shader pushes them out by that much of the instance's width, so the
    /// caps stay round however long the capsule is stretched.
    /// </summary>
    public static MeshGeometry Capsule(int segments, int capRings)
    {
        var g = new MeshGeometry();
        int top = g.Add(new Vector3(0f, 0.5f, 0f), Vector3.UnitY, new Vector2(0.5f, 1f));
        var rings = new List<int>();
        // Top cap rings from the pole down to the equator, then the same for the bottom cap.
        for (int half = 0; half < 2; half++)
        {
            float endY = half == 0 ? 0.5f : -0.5f;
            for (int r = 1; r <= capRings; r++)
            {
                int k = half == 0 ? r : capRings + 1 - r;
                float lat = MathF.PI / 2f * (1f - (float)k / (capRings + 1));
                if (half == 1) lat = -MathF.PI / 2f * (1f - (float)k / (capRings + 1));
                rings.Add(g.Positions.Count);
                for (int s = 0; s < segments; s++)
                {
                    float lon = MathF.Tau * s / segments;
                    var n = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                    g.Add(new Vector3(n.X * 0.5f, endY, n.Z * 0.5f), n, new Vector2(MathF.Sin(lat) * 0.5f, 1f));
                }
            }
            // The equator ring of this end.
            if (half == 0)
            {
                rings.Add(g.Positions.Count);
                for (int s = 0; s < segments; s++) g.Add(Ring(s, segments, 0.5f), RingNormal(s, segments), new Vector2(0f, 1f));
                rings.Add(g.Positions.Count);
                for (int s = 0; s < segments; s++) g.Add(Ring(s, segments, -0.5f), RingNormal(s, segments), new Vector2(0f, 1f));
            }
        }
        int bottom = g.Add(new Vector3(0f, -0.5f, 0f), -Vector3.UnitY, new Vector2(-0.5f, 1f));
        g.Fan(top, rings[0], segments, capAbove: true);
        for (int i = 0; i < rings.Count - 1; i++) g.Band(rings[i], rings[i + 1], segments);
        g.Fan(bottom, rings[^1], segments, capAbove: false);
        return g;
    }

    /// <summary>
    /// Two limb segments as one tube: a pole, the end ring (y = 0.5), the middle joint's ring (y = 0),
    /// the start ring (y = −0.5) and the other pole, each ring of <paramref name="segments"/> vertices,
    /// in that order. Laid out straight here; the figure builder puts each ring at its joint, so a
    /// bent arm or leg needs no caps where its two halves meet.
    /// </summary>
    public static MeshGeometry Chain(int segments)
    {
        var g = new MeshGeometry();
        int top = g.Add(new Vector3(0f, 0.75f, 0f), Vector3.UnitY);
        var rings = new int[3];
        for (int r = 0; r < 3; r++)
        {
            rings[r] = g.Positions.Count;
            for (int s = 0; s < segments; s++) g.Add(Ring(s, segments, 0.5f - 0.5f * r), RingNormal(s, segments));
        }
        int bottom = g.Add(new Vector3(0f, -0.75f, 0f), -Vector3.UnitY);
        g.Fan(top, rings[0], segments, capAbove: true);
        g.Band(rings[0], rings[1], segments);
        g.Band(rings[1], rings[2], segments);
        g.Fan(bottom, rings[2], segments, capAbove: false);
        return g;
    }

    /// <summary>A unit square in the XZ plane facing +Y.</summary>
    public static MeshGeometry Plane()
    {
        var g = new MeshGeometry();
        var n = Vector3.UnitY;
        // Texture coordinates stay zero: the toon shader reads them as capsule marks.
        int a = g.Add(new Vector3(-0.5f, 0f, -0.5f), n);
        int b = g.Add(new Vector3(-0.5f, 0f, 0.5f), n);
        int c = g.Add(new Vector3(0.5f, 0f, 0.5f), n);
        int d = g.Add(new Vector3(0.5f, 0f, -0.5f), n);
        g.Quad(a, b, c, d);
        return g;
    }

    /// <summary>
    /// A unit square in the XY plane for billboards: x along the quad's first axis, y along its
    /// second, texture v = 0 at the top. Drawn without culling, so its winding does not matter.
    /// </summary>
    public static MeshGeometry Billboard()
    {
        var g = new MeshGeometry();
        var n = -Vector3.UnitZ;
        int a = g.Add(new Vector3(-0.5f, -0.5f, 0f), n, new Vector2(0f, 1f));
        int b = g.Add(new Vector3(0.5f, -0.5f, 0f), n, new Vector2(1f, 1f));
        int c = g.Add(new Vector3(0.5f, 0.5f, 0f), n, new Vector2(1f, 0f));
        int d = g.Add(new Vector3(-0.5f, 0.5f, 0f), n, new Vector2(0f, 0f));
        g.Quad(a, d, c, b);
        return g;
    }

    private static Vector3 Ring(int s, int segments, float y)
    {
        float lon = MathF.Tau * s / segments;
        return new Vector3(MathF.Sin(lon) * 0.5f, y, MathF.Cos(lon) * 0.5f);
    }

    private static Vector3 RingNormal(int s, int segments)
    {
        float lon = MathF.Tau * s / segments;
        return new Vector3(MathF.Sin(lon), 0f, MathF.Cos(lon));
    }

    // Rings go round with increasing longitude (from +Z toward +X); seen from outside that is
    // clockwise, so each quad is listed upper-left, upper-right... in the order that makes it
    // counter-clockwise around its outward normal before Tri flips it.
    private void Band(int upper, int lower, int segments)
    {
        for (int s = 0; s < segments; s++)
        {
            int s1 = (s + 1) % segments;
            Quad(upper + s, lower + s, lower + s1, upper + s1);
        }
    }

    private void Fan(int pole, int ring, int segments, bool capAbove)
    {
        for (int s = 0; s < segments; s++)
        {
            int s1 = (s + 1) % segments;
            if (capAbove) Tri(pole, ring + s, ring + s1);
            else Tri(pole, ring + s1, ring + s);
        }
    }
}
