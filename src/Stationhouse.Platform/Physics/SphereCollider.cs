using System.Numerics;

namespace Stationhouse.Platform.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>; the largest axis of its object's scale sizes it.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in the object's local space.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override void BuildWorldShape(out WorldShape shape)
    {
        var m = Transform.LocalToWorld;
        float s = OnlyMoves(m) ? 1f : MathF.Max(RowLength(m, 0, out _), MathF.Max(RowLength(m, 1, out _), RowLength(m, 2, out _)));
        shape = WorldShape.Sphere(Vector3.Transform(Center, m), MathF.Abs(_radius) * s);
    }
}
