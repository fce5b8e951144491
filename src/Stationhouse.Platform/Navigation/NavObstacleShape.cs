namespace Stationhouse.Platform.Navigation;

/// <summary>The outline a navigation obstacle has on the horizontal plane.</summary>
public enum NavObstacleShape
{
    /// <summary>A rectangle, axis-aligned or turned by a yaw.</summary>
    Box,

    /// <summary>A disc.</summary>
    Circle,
}
