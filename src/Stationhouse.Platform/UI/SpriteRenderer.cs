using System.Numerics;

namespace Stationhouse.Platform.UI;

/// <summary>A flat picture in the world (a selection ring, an icon over a head); shown while enabled.</summary>
public sealed class SpriteRenderer : Component, IGraphic
{
    /// <summary>The sprite's name ("ring", "arrow", "coin"...); the host maps names to pictures.</summary>
    public string Sprite = "ring";

    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in metres before the transform's scale.</summary>
    public Vector2 Size = Vector2.One;

    public SpriteOrientation Orientation = SpriteOrientation.Billboard;

    /// <summary>Later sprites draw over earlier ones at the same place.</summary>
    public int SortOrder;

    public bool IsVisible => IsActiveAndEnabled && Color.A > 0f;
}
