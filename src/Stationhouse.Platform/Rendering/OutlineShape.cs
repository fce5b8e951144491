namespace Stationhouse.Platform;

/// <summary>The path a <see cref="DottedOutline"/> follows.</summary>
public enum OutlineShape
{
    Rectangle,
    Circle,
}
