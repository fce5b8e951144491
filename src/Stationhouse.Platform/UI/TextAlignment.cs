namespace Stationhouse.Platform.UI;

/// <summary>Where text sits inside its rectangle (or around its point, for world labels).</summary>
public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
