using System.Numerics;

namespace Stationhouse.Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Edge lengths in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override void BuildWorldShape(out WorldShape shape)
    {
        var m = Transform.LocalToWorld;
        var half = Vector3.Abs(_size) * 0.5f;
        if (OnlyMoves(m))
        {
            shape = WorldShape.Box(Vector3.Transform(Center, m), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, half);
            return;
        }
        float sx = RowLength(m, 0, out var ax);
        float sy = RowLength(m, 1, out var ay);
        float sz = RowLength(m, 2, out var az);
        shape = WorldShape.Box(Vector3.Transform(Center, m), ax, ay, az, half * new Vector3(sx, sy, sz));
    }
}
