namespace Stationhouse.Platform.Tweens;

/// <summary>How a rotation tween gets from its start to its Euler target.</summary>
public enum RotateMode
{
    /// <summary>The shortest turn between the two orientations. A target equal to the start orientation (0 → 360) does not turn.</summary>
    Shortest,

    /// <summary>Each Euler angle runs from its start value to the target value as numbers, so (0, 360, 0) turns a full circle.</summary>
    FullAngle,

    /// <summary>Like <see cref="FullAngle"/>, with the target added to the start angles.</summary>
    Add,
}
