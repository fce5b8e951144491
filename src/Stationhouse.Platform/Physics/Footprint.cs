using System.Numerics;

namespace Stationhouse.Platform.Physics;

/// <summary>
/// A solid collider's shadow on the floor plane (x, z) with its height range: an oriented
/// rectangle for a box standing upright, a rounded segment for spheres and capsules, and the
/// bounding rectangle for a tilted box. The character mover and the navigation surface work on these.
/// </summary>
public readonly struct Footprint
{
    private Footprint(bool isRect, Vector2 center, Vector2 axisU, float halfU, float halfV,
        Vector2 a, Vector2 b, float radius, float minY, float maxY)
    {
        IsRectangle = isRect;
        Center = center;
        AxisU = axisU;
        HalfU = halfU;
        HalfV = halfV;
        A = a;
        B = b;
        Radius = radius;
        MinY = minY;
        MaxY = maxY;
    }

    /// <summary>True for a rectangle, false for a rounded segment A..B of <see cref="Radius"/>.</summary>
    public bool IsRectangle { get; }

    public Vector2 Center { get; }

    /// <summary>Unit direction of the rectangle's first side; the second is its left perpendicular.</summary>
    public Vector2 AxisU { get; }

    public Vector2 AxisV => new(-AxisU.Y, AxisU.X);
    public float HalfU { get; }
    public float HalfV { get; }
    public Vector2 A { get; }
    public Vector2 B { get; }
    public float Radius { get; }
    public float MinY { get; }
    public float MaxY { get; }

    public static Footprint Rectangle(Vector2 center, Vector2 axisU, float halfU, float halfV, float minY, float maxY)
        => new(true, center, axisU, halfU, halfV, default, default, 0f, minY, maxY);

    public static Footprint Rounded(Vector2 a, Vector2 b, float radius, float minY, float maxY)
        => new(false, (a + b) * 0.5f, Vector2.UnitX, 0f, 0f, a, b, radius, minY, maxY);

    /// <summary>The floor-plane rectangle bounding the footprint: min x, min z, max x, max z.</summary>
    public (Vector2 Min, Vector2 Max) Extent
    {
        get
        {
            if (!IsRectangle)
            {
                var r = new Vector2(Radius);
                return (Vector2.Min(A, B) - r, Vector2.Max(A, B) + r);
            }
            var v = AxisV;
            var e = Vector2.Abs(AxisU) * HalfU + Vector2.Abs(v) * HalfV;
            return (Center - e, Center + e);
        }
    }

    internal static Footprint From(in WorldShape s, in Bounds bounds)
    {
        float minY = bounds.Min.Y, maxY = bounds.Max.Y;
        if (s.Kind == ShapeKind.Capsule)
            return Rounded(Flat(s.A), Flat(s.B), s.Radius, minY, maxY);
        // An upright box casts an exact rectangle; any other tilt falls back to its bounds.
        const float upright = 0.9999f;
        if (MathF.Abs(s.AxisY.Y) > upright) return Rectangle(Flat(s.Center), FlatUnit(s.AxisX), s.Half.X, s.Half.Z, minY, maxY);
        if (MathF.Abs(s.AxisX.Y) > upright) return Rectangle(Flat(s.Center), FlatUnit(s.AxisY), s.Half.Y, s.Half.Z, minY, maxY);
        if (MathF.Abs(s.AxisZ.Y) > upright) return Rectangle(Flat(s.Center), FlatUnit(s.AxisX), s.Half.X, s.Half.Y, minY, maxY);
        var c = bounds.Center;
        var size = bounds.Size;
        return Rectangle(new Vector2(c.X, c.Z), Vector2.UnitX, size.X * 0.5f, size.Z * 0.5f, minY, maxY);
    }

    /// <summary>
    /// How far a circle at <paramref name="p"/> of radius <paramref name="r"/> sinks into the footprint,
    /// and the direction that pushes it out. False when they do not overlap.
    /// </summary>
    public bool Penetration(Vector2 p, float r, out Vector2 normal, out float depth)
    {
        if (!IsRectangle)
        {
            var closest = ClosestOnSegment(p, A, B);
            var d = p - closest;
            float dist2 = d.LengthSquared();
            float rr = r + Radius;
            if (dist2 >= rr * rr)
            {
                normal = default;
                depth = 0f;
                return false;
            }
            float dist = MathF.Sqrt(dist2);
            normal = dist > 1e-6f ? d / dist : PerpendicularOf(B - A);
            depth = rr - dist;
            return true;
        }

        var v = AxisV;
        var rel = p - Center;
        float qu = Vector2.Dot(rel, AxisU), qv = Vector2.Dot(rel, v);
        float cu = Math.Clamp(qu, -HalfU, HalfU), cv = Math.Clamp(qv, -HalfV, HalfV);
        float du = qu - cu, dv = qv - cv;
        float out2 = du * du + dv * dv;
        if (out2 > 0f)
        {
            if (out2 >= r * r)
            {
                normal = default;
                depth = 0f;
                return false;
            }
            float dist = MathF.Sqrt(out2);
            normal = (AxisU * du + v * dv) / dist;
            depth = r - dist;
            return true;
        }
        // The centre is inside: leave through the nearest side.
        float gapU = HalfU - MathF.Abs(qu), gapV = HalfV - MathF.Abs(qv);
        if (gapU <= gapV)
        {
            normal = AxisU * (qu >= 0f ? 1f : -1f);
            depth = gapU + r;
        }
        else
        {
            normal = v * (qv >= 0f ? 1f : -1f);
            depth = gapV + r;
        }
        return true;
    }

    /// <summary>True when a square cell (centre, half side) grown by <paramref name="grow"/> meets the footprint.</summary>
    public bool OverlapsSquare(Vector2 cellCenter, float halfSide, float grow)
    {
        // Separating axes of two rectangles: the cell's and the footprint's.
        if (IsRectangle)
        {
            float hu = HalfU + grow, hv = HalfV + grow;
            var rel = cellCenter - Center;
            var v = AxisV;
            // World axes (the cell's sides).
            float ex = MathF.Abs(AxisU.X) * hu + MathF.Abs(v.X) * hv;
            float ez = MathF.Abs(AxisU.Y) * hu + MathF.Abs(v.Y) * hv;
            if (MathF.Abs(rel.X) >= halfSide + ex || MathF.Abs(rel.Y) >= halfSide + ez) return false;
            // The footprint's axes.
            float cellOnU = halfSide * (MathF.Abs(AxisU.X) + MathF.Abs(AxisU.Y));
            float cellOnV = halfSide * (MathF.Abs(v.X) + MathF.Abs(v.Y));
            if (MathF.Abs(Vector2.Dot(rel, AxisU)) >= hu + cellOnU) return false;
            if (MathF.Abs(Vector2.Dot(rel, v)) >= hv + cellOnV) return false;
            return true;
        }
        // Rounded segment: distance from the segment to the square against radius + growth.
        return SegmentSquareDistanceSq(A, B, cellCenter, halfSide) < (Radius + grow) * (Radius + grow);
    }

    private static float SegmentSquareDistanceSq(Vector2 a, Vector2 b, Vector2 c, float h)
    {
        var box = WorldShape.Box(new Vector3(c.X, 0f, c.Y), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(h, 1f, h));
        return Intersection.SegmentBoxDistanceSq(new Vector3(a.X, 0f, a.Y), new Vector3(b.X, 0f, b.Y), box);
    }

    private static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    private static Vector2 PerpendicularOf(Vector2 d)
    {
        float len = d.Length();
        return len > 1e-6f ? new Vector2(-d.Y, d.X) / len : Vector2.UnitX;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector2 FlatUnit(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        float len = f.Length();
        return len > 1e-9f ? f / len : Vector2.UnitX;
    }
}
