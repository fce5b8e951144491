using System.Numerics;

namespace Stationhouse.Platform.Physics;

/// <summary>
/// A capsule of <see cref="Height"/> end to end along <see cref="Direction"/>, centred on
/// <see cref="Collider.Center"/>. Scale along the direction stretches the height; the larger of the
/// other two scales sizes the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    /// <summary>Length from one end cap to the other, caps included; never less than the diameter.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    public CapsuleAxis Direction
    {
        get => _direction;
        set { _direction = value; ShapeChanged(); }
    }

    internal override void BuildWorldShape(out WorldShape shape)
    {
        var m = Transform.LocalToWorld;
        int d = (int)_direction;
        float sd = RowLength(m, d, out var axis);
        float s1 = RowLength(m, (d + 1) % 3, out _);
        float s2 = RowLength(m, (d + 2) % 3, out _);
        float r = MathF.Abs(_radius) * MathF.Max(s1, s2);
        float halfLine = MathF.Max(MathF.Abs(_height) * 0.5f * sd, r) - r;
        var c = Vector3.Transform(Center, m);
        shape = WorldShape.Capsule(c - axis * halfLine, c + axis * halfLine, r);
    }
}
