namespace Stationhouse.Platform.Physics;

/// <summary>How a collider's world shape is described.</summary>
internal enum ShapeKind
{
    /// <summary>A segment swept by a radius; a sphere is a segment of zero length.</summary>
    Capsule,

    /// <summary>An oriented box.</summary>
    Box,
}
