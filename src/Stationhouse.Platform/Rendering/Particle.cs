using System.Numerics;

namespace Stationhouse.Platform;

/// <summary>One live particle of a <see cref="ParticleEffect"/>, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Life;

    /// <summary>Size at birth in world units; the drawn size follows the style's curve.</summary>
    public float Size;

    /// <summary>Turn in its plane, radians, and how fast it turns.</summary>
    public float Rotation;
    public float Spin;
    public Color Color;

    /// <summary>Age over life, 0 at birth and 1 at death.</summary>
    public readonly float Progress => Life > 0f ? Math.Clamp(Age / Life, 0f, 1f) : 1f;
}
