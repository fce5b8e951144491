namespace Stationhouse.Platform.UI;

/// <summary>How a world sprite is turned.</summary>
public enum SpriteOrientation
{
    /// <summary>Always faces the camera.</summary>
    Billboard,

    /// <summary>Lies in the transform's XZ plane (a ring on the floor).</summary>
    Flat,

    /// <summary>Stands in the transform's XY plane.</summary>
    Upright,
}
