using System.Numerics;

namespace Stationhouse.Platform.UI;

/// <summary>One live particle of a <see cref="ParticleEffect"/>, as the host draws it: a quad of <see cref="Size"/> metres.</summary>
public struct Particle
{
    /// <summary>Relative to the effect's transform (before its rotation and scale), or in the world for a world-space effect.</summary>
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float BaseSize;

    /// <summary>Current size in metres, before the effect's scale.</summary>
    public float Size;

    public Color BaseColor;

    /// <summary>Current colour, alpha faded towards the end of its life.</summary>
    public Color Color;

    /// <summary>Roll of the quad in degrees.</summary>
    public float Rotation;

    /// <summary>Roll speed in degrees per second; for stars, the orbit speed in radians per second.</summary>
    public float Spin;
}
