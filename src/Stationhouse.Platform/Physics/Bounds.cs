using System.Numerics;

namespace Stationhouse.Platform.Physics;

/// <summary>An axis-aligned box in world space, given by its two corners.</summary>
public readonly struct Bounds
{
    public Bounds(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public Vector3 Min { get; }
    public Vector3 Max { get; }
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public static Bounds FromCenter(Vector3 center, Vector3 halfExtents) => new(center - halfExtents, center + halfExtents);

    /// <summary>True when the two boxes share interior points (touching faces do not count).</summary>
    public bool Intersects(in Bounds o)
        => Min.X < o.Max.X && o.Min.X < Max.X
        && Min.Y < o.Max.Y && o.Min.Y < Max.Y
        && Min.Z < o.Max.Z && o.Min.Z < Max.Z;

    public bool Contains(Vector3 p)
        => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public Bounds Expanded(float amount) => new(Min - new Vector3(amount), Max + new Vector3(amount));

    public override string ToString() => $"[{Min} .. {Max}]";
}
