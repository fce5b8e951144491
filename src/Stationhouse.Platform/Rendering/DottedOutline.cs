using System.Numerics;

namespace Stationhouse.Platform;

/// <summary>
/// A dashed line on the floor around a rectangle or a circle in its object's local XZ plane (buy
/// zones, drop points). Dashes are spaced evenly so that every corner carries one.
/// </summary>
public sealed class DottedOutline : RenderComponent
{
    public OutlineShape Shape = OutlineShape.Rectangle;

    /// <summary>Extent along local X and Z (for a circle, X is the diameter).</summary>
    public Vector2 Size = new(2f, 2f);

    /// <summary>Centre of the outline in local space; its Y lifts the dashes off the floor.</summary>
    public Vector3 Center = new(0f, 0.02f, 0f);

    public float DashLength = 0.28f;
    public float GapLength = 0.16f;
    public float Thickness = 0.07f;
    public Color Color = Color.White;

    private readonly List<Matrix4x4> _localDashes = new();
    private (OutlineShape, Vector2, Vector3, float, float, float) _laidOutFor;
    private bool _laidOut;

    /// <summary>
    /// The dashes in the object's local space, each a matrix that places a unit quad (1 × 1 in XZ,
    /// facing +Y): its length along local X of the dash, its thickness along Z.
    /// </summary>
    public IReadOnlyList<Matrix4x4> LocalDashes
    {
        get
        {
            var key = (Shape, Size, Center, DashLength, GapLength, Thickness);
            if (!_laidOut || key != _laidOutFor)
            {
                _localDashes.Clear();
                Layout(Shape, Size, Center, DashLength, GapLength, Thickness, _localDashes);
                _laidOutFor = key;
                _laidOut = true;
            }
            return _localDashes;
        }
    }

    /// <summary>Lays out dashes for the given outline into <paramref name="into"/>.</summary>
    public static void Layout(OutlineShape shape, Vector2 size, Vector3 center, float dash, float gap, float thickness, List<Matrix4x4> into)
    {
        dash = MathF.Max(dash, 0.01f);
        gap = MathF.Max(gap, 0f);
        thickness = MathF.Max(thickness, 0.001f);
        if (shape == OutlineShape.Circle)
        {
            float r = MathF.Abs(size.X) * 0.5f;
            float circumference = MathF.Tau * r;
            int n = Math.Max(3, (int)MathF.Round(circumference / (dash + gap)));
            float arc = circumference / n;
            float len = MathF.Min(dash, arc);
            for (int i = 0; i < n; i++)
            {
                float a = MathF.Tau * i / n;
                var p = new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
                // The dash runs along the tangent, which is the radius turned by a quarter.
                var m = Matrix4x4.CreateScale(len, 1f, thickness) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(center + p);
                into.Add(m);
            }
            return;
        }

        float hx = MathF.Abs(size.X) * 0.5f, hz = MathF.Abs(size.Y) * 0.5f;
        // Four sides, each from one corner to the next, going round clockwise seen from above.
        Side(new Vector3(-hx, 0, hz), new Vector3(hx, 0, hz));
        Side(new Vector3(hx, 0, hz), new Vector3(hx, 0, -hz));
        Side(new Vector3(hx, 0, -hz), new Vector3(-hx, 0, -hz));
        Side(new Vector3(-hx, 0, -hz), new Vector3(-hx, 0, hz));

        void Side(Vector3 a, Vector3 b)
        {
            var d = b - a;
            float length = d.Length();
            if (length < 1e-5f) return;
            var dir = d / length;
            // Dash centres at both corners and n - 1 between them; a corner's dash is split into
            // two halves, one along each side, so it bends round the corner as an L.
            int n = Math.Max(1, (int)MathF.Round(length / (dash + gap)));
            float step = length / n;
            float len = MathF.Min(dash, step);
            var rot = Matrix4x4.CreateRotationY(MathF.Atan2(-dir.Z, dir.X));
            void Dash(Vector3 middle, float l)
                => into.Add(Matrix4x4.CreateScale(l, 1f, thickness) * rot * Matrix4x4.CreateTranslation(center + middle));
            // The halves reach half a thickness past the corner so the L has a square outer edge.
            float half = len * 0.5f + thickness * 0.5f;
            float shift = half * 0.5f - thickness * 0.5f;
            Dash(a + dir * shift, half);
            for (int i = 1; i < n; i++) Dash(a + dir * (i * step), len);
            Dash(b - dir * shift, half);
        }
    }
}
