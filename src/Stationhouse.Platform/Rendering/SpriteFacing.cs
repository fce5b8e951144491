namespace Stationhouse.Platform;

/// <summary>How a <see cref="SpriteRenderer"/>'s quad is turned.</summary>
public enum SpriteFacing
{
    /// <summary>Always faces the camera, upright on screen.</summary>
    Billboard,

    /// <summary>Lies in the object's local XZ plane facing up (markers and circles on the floor).</summary>
    Ground,

    /// <summary>Stands in the object's local XY plane, facing −Z.</summary>
    Upright,
}
