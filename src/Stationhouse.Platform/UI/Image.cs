namespace Stationhouse.Platform.UI;

/// <summary>A screen-space picture: a named sprite tinted by <see cref="UIElement.Color"/>, or a plain rectangle without one.</summary>
public sealed class Image : UIElement
{
    /// <summary>The sprite's name ("hand", "coin", "lock"...); the host maps names to pictures. Null draws a filled rectangle.</summary>
    public string? Sprite;

    /// <summary>Rounded corners in reference pixels (plain rectangles only).</summary>
    public float CornerRadius;
}
