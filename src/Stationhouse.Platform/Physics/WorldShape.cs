using System.Numerics;

namespace Stationhouse.Platform.Physics;

/// <summary>
/// A collider's shape placed in world space. Spheres and capsules are a segment A..B swept by
/// <see cref="Radius"/>; boxes are <see cref="Center"/> with three unit axes and half extents.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 A;
    public Vector3 B;
    public float Radius;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;

    /// <summary>A box whose axes are the world axes, which lets the tests take a shortcut.</summary>
    public bool AxisAligned;

    public static WorldShape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Capsule,
        Center = center,
        A = center,
        B = center,
        Radius = radius,
    };

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius) => new()
    {
        Kind = ShapeKind.Capsule,
        Center = (a + b) * 0.5f,
        A = a,
        B = b,
        Radius = radius,
    };

    public static WorldShape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half) => new()
    {
        Kind = ShapeKind.Box,
        Center = center,
        AxisX = axisX,
        AxisY = axisY,
        AxisZ = axisZ,
        Half = half,
        AxisAligned = axisX == Vector3.UnitX && axisY == Vector3.UnitY && axisZ == Vector3.UnitZ,
    };

    public readonly Bounds ComputeBounds()
    {
        if (Kind == ShapeKind.Capsule)
        {
            var r = new Vector3(Radius);
            return new Bounds(Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
        }
        var e = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
        return Bounds.FromCenter(Center, e);
    }
}
