using System.Numerics;

namespace Stationhouse.Platform.Physics;

/// <summary>
/// Exact overlap tests between world shapes. Two shapes overlap when their interiors meet: shapes
/// that only touch do not, so a contact ends the moment two volumes are pulled apart to touching.
/// </summary>
internal static class Intersection
{
    private const float Epsilon = 1e-9f;

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Capsule)
        {
            if (b.Kind == ShapeKind.Capsule)
            {
                float r = a.Radius + b.Radius;
                return SegmentSegmentDistanceSq(a.A, a.B, b.A, b.B) < r * r;
            }
            return SegmentBoxDistanceSq(a.A, a.B, b) < a.Radius * a.Radius;
        }
        if (b.Kind == ShapeKind.Capsule) return SegmentBoxDistanceSq(b.A, b.B, a) < b.Radius * b.Radius;
        return BoxBox(a, b);
    }

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < Epsilon) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Squared distance between the closest points of segments p1..q1 and p2..q2.</summary>
    public static float SegmentSegmentDistanceSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon) return r.LengthSquared();
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments: any s works, 0 is as good as another; t is fixed up below.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        var c1 = p1 + d1 * s;
        var c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    /// <summary>
    /// Squared distance from segment p0..p1 to a box (zero when they meet). In the box's frame the
    /// squared distance along the segment is a convex piecewise quadratic whose pieces change where
    /// the segment crosses a face plane; each piece is minimised in closed form.
    /// </summary>
    public static float SegmentBoxDistanceSq(Vector3 p0, Vector3 p1, in WorldShape box)
    {
        var rel0 = p0 - box.Center;
        var rel1 = p1 - box.Center;
        var o = new Vector3(Vector3.Dot(rel0, box.AxisX), Vector3.Dot(rel0, box.AxisY), Vector3.Dot(rel0, box.AxisZ));
        var end = new Vector3(Vector3.Dot(rel1, box.AxisX), Vector3.Dot(rel1, box.AxisY), Vector3.Dot(rel1, box.AxisZ));
        var d = end - o;
        var h = box.Half;

        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float di = Comp(d, axis);
            if (MathF.Abs(di) < Epsilon) continue;
            float oi = Comp(o, axis), hi = Comp(h, axis);
            float tA = (-hi - oi) / di, tB = (hi - oi) / di;
            if (tA > 0f && tA < 1f) ts[n++] = tA;
            if (tB > 0f && tB < 1f) ts[n++] = tB;
        }
        // At most eight values: insertion sort.
        for (int i = 1; i < n; i++)
        {
            float v = ts[i];
            int j = i - 1;
            while (j >= 0 && ts[j] > v) { ts[j + 1] = ts[j]; j--; }
            ts[j + 1] = v;
        }

        float best = float.MaxValue;
        for (int k = 0; k + 1 < n; k++)
        {
            float t0 = ts[k], t1 = ts[k + 1];
            float tm = (t0 + t1) * 0.5f;
            // On this piece each axis is either inside its slab (no term) or beyond one face.
            float sumAB = 0f, sumBB = 0f;
            for (int axis = 0; axis < 3; axis++)
            {
                float oi = Comp(o, axis), di = Comp(d, axis), hi = Comp(h, axis);
                float pm = oi + di * tm;
                if (pm > hi) { sumAB += (oi - hi) * di; sumBB += di * di; }
                else if (pm < -hi) { sumAB += (oi + hi) * di; sumBB += di * di; }
            }
            float tStar = sumBB > Epsilon ? Math.Clamp(-sumAB / sumBB, t0, t1) : t0;
            best = MathF.Min(best, PointBoxDistanceSq(o + d * tStar, h));
            if (best == 0f) return 0f;
        }
        return best;
    }

    /// <summary>Squared distance from a point (in the box's frame) to a box centred at the origin.</summary>
    public static float PointBoxDistanceSq(Vector3 p, Vector3 half)
    {
        var q = Vector3.Abs(p) - half;
        return Vector3.Max(q, Vector3.Zero).LengthSquared();
    }

    /// <summary>Separating-axis test of two oriented boxes over their 15 candidate axes.</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> ua = stackalloc Vector3[3];
        Span<Vector3> ub = stackalloc Vector3[3];
        ua[0] = a.AxisX; ua[1] = a.AxisY; ua[2] = a.AxisZ;
        ub[0] = b.AxisX; ub[1] = b.AxisY; ub[2] = b.AxisZ;
        Span<float> ea = stackalloc float[3];
        Span<float> eb = stackalloc float[3];
        ea[0] = a.Half.X; ea[1] = a.Half.Y; ea[2] = a.Half.Z;
        eb[0] = b.Half.X; eb[1] = b.Half.Y; eb[2] = b.Half.Z;

        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(ua[i], ub[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]);
            }
        var tw = b.Center - a.Center;
        Span<float> t = stackalloc float[3];
        for (int i = 0; i < 3; i++) t[i] = Vector3.Dot(tw, ua[i]);

        for (int i = 0; i < 3; i++)
        {
            float rb = eb[0] * absR[i * 3] + eb[1] * absR[i * 3 + 1] + eb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) >= ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * absR[j] + ea[1] * absR[3 + j] + ea[2] * absR[6 + j];
            float proj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(proj) >= ra + eb[j]) return false;
        }
        // Edge-edge axes. Near-parallel edges give a near-zero axis; the small bias keeps such an
        // axis from being taken for a separating one by rounding.
        const float bias = 1e-6f;
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * (absR[i2 * 3 + j] + bias) + ea[i2] * (absR[i1 * 3 + j] + bias);
                float rb = eb[j1] * (absR[i * 3 + j2] + bias) + eb[j2] * (absR[i * 3 + j1] + bias);
                float proj = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(proj) >= ra + rb) return false;
            }
        }
        return true;
    }

    private static float Comp(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
