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
        if (p0 == p1)
        {
            var local = box.AxisAligned ? rel0 : new Vector3(Vector3.Dot(rel0, box.AxisX), Vector3.Dot(rel0, box.AxisY), Vector3.Dot(rel0, box.AxisZ));
            return PointBoxDistanceSq(local, box.Half);
        }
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
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static float PointBoxDistanceSq(Vector3 p, Vector3 half)
    {
        var q = Vector3.Abs(p) - half;
        return Vector3.Max(q, Vector3.Zero).LengthSquared();
    }

    /// <summary>Separating-axis test of two oriented boxes over their 15 candidate axes.</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        if (a.AxisAligned && b.AxisAligned)
        {
            var amin = a.Center - a.Half; var amax = a.Center + a.Half;
            var bmin = b.Center - b.Half; var bmax = b.Center + b.Half;
            return amin.X < bmax.X && bmin.X < amax.X && amin.Y < bmax.Y && bmin.Y < amax.Y && amin.Z < bmax.Z && bmin.Z < amax.Z;
        }
        Vector3 a0 = a.AxisX, a1 = a.AxisY, a2 = a.AxisZ;
        Vector3 b0 = b.AxisX, b1 = b.AxisY, b2 = b.AxisZ;
        float ea0 = a.Half.X, ea1 = a.Half.Y, ea2 = a.Half.Z;
        float eb0 = b.Half.X, eb1 = b.Half.Y, eb2 = b.Half.Z;

        float r00 = Vector3.Dot(a0, b0), r01 = Vector3.Dot(a0, b1), r02 = Vector3.Dot(a0, b2);
        float r10 = Vector3.Dot(a1, b0), r11 = Vector3.Dot(a1, b1), r12 = Vector3.Dot(a1, b2);
        float r20 = Vector3.Dot(a2, b0), r21 = Vector3.Dot(a2, b1), r22 = Vector3.Dot(a2, b2);
        float q00 = MathF.Abs(r00), q01 = MathF.Abs(r01), q02 = MathF.Abs(r02);
        float q10 = MathF.Abs(r10), q11 = MathF.Abs(r11), q12 = MathF.Abs(r12);
        float q20 = MathF.Abs(r20), q21 = MathF.Abs(r21), q22 = MathF.Abs(r22);
        var tw = b.Center - a.Center;
        float t0 = Vector3.Dot(tw, a0), t1 = Vector3.Dot(tw, a1), t2 = Vector3.Dot(tw, a2);

        // Face axes of A, then of B.
        if (MathF.Abs(t0) >= ea0 + eb0 * q00 + eb1 * q01 + eb2 * q02) return false;
        if (MathF.Abs(t1) >= ea1 + eb0 * q10 + eb1 * q11 + eb2 * q12) return false;
        if (MathF.Abs(t2) >= ea2 + eb0 * q20 + eb1 * q21 + eb2 * q22) return false;
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) >= ea0 * q00 + ea1 * q10 + ea2 * q20 + eb0) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) >= ea0 * q01 + ea1 * q11 + ea2 * q21 + eb1) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) >= ea0 * q02 + ea1 * q12 + ea2 * q22 + eb2) return false;

        // Edge-edge axes. Near-parallel edges give a near-zero axis; the small bias keeps such an
        // axis from being taken for a separating one by rounding.
        const float bias = 1e-6f;
        q00 += bias; q01 += bias; q02 += bias;
        q10 += bias; q11 += bias; q12 += bias;
        q20 += bias; q21 += bias; q22 += bias;
        if (MathF.Abs(t2 * r10 - t1 * r20) >= ea1 * q20 + ea2 * q10 + eb1 * q02 + eb2 * q01) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) >= ea1 * q21 + ea2 * q11 + eb0 * q02 + eb2 * q00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) >= ea1 * q22 + ea2 * q12 + eb0 * q01 + eb1 * q00) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) >= ea0 * q20 + ea2 * q00 + eb1 * q12 + eb2 * q11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) >= ea0 * q21 + ea2 * q01 + eb0 * q12 + eb2 * q10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) >= ea0 * q22 + ea2 * q02 + eb0 * q11 + eb1 * q10) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) >= ea0 * q10 + ea1 * q00 + eb1 * q22 + eb2 * q21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) >= ea0 * q11 + ea1 * q01 + eb0 * q22 + eb2 * q20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) >= ea0 * q12 + ea1 * q02 + eb0 * q21 + eb1 * q20) return false;
        return true;
    }

    private static float Comp(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
