namespace Stationhouse.Platform.Physics;

/// <summary>Where the character mover was stopped during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,

    /// <summary>A solid collider blocked part of the horizontal move.</summary>
    Sides = 1,

    /// <summary>The floor stopped a downward move.</summary>
    Below = 4,
}
