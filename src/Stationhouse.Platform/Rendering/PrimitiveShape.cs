namespace Stationhouse.Platform;

/// <summary>The built-in low-poly shapes a <see cref="MeshRenderer"/> can draw.</summary>
public enum PrimitiveShape
{
    /// <summary>A box; <see cref="MeshRenderer.Size"/> gives its edges.</summary>
    Cube,

    /// <summary>An ellipsoid fitting a box of <see cref="MeshRenderer.Size"/>.</summary>
    Sphere,

    /// <summary>An upright cylinder: diameter X by Z, height Y.</summary>
    Cylinder,

    /// <summary>An upright capsule: diameter X by Z, total height Y (round caps included).</summary>
    Capsule,

    /// <summary>A flat quad in the local XZ plane facing +Y, X by Z.</summary>
    Plane,
}
