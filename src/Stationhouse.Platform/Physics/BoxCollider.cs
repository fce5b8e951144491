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

    private Vector3 _scale, _axisX, _axisY, _axisZ;

    internal override void BuildWorldShape(out WorldShape shape)
    {
        var m = Transform.LocalToWorld;
        if (!SameLinear(m))
            _scale = new Vector3(RowLength(m, 0, out _axisX), RowLength(m, 1, out _axisY), RowLength(m, 2, out _axisZ));
        var half = Vector3.Abs(_size) * 0.5f * _scale;
        shape = WorldShape.Box(Vector3.Transform(Center, m), _axisX, _axisY, _axisZ, half);
    }
}
