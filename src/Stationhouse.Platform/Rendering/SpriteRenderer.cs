using System.Numerics;

namespace Stationhouse.Platform;

/// <summary>
/// A flat picture from the host's icon set ("circle", "ring", "star", "cash", "arrow"…), tinted,
/// drawn as a camera-facing billboard or as a quad on the floor. Unknown names draw a plain square
/// and are logged once by the host.
/// </summary>
public sealed class SpriteRenderer : RenderComponent
{
    public string Sprite = "circle";
    public Color Color = Color.White;

    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 Size = Vector2.One;

    public SpriteFacing Facing = SpriteFacing.Billboard;

    /// <summary>Offset of the quad's centre in the object's local space.</summary>
    public Vector3 Offset;

    /// <summary>Turn of the picture in its own plane, degrees clockwise as seen.</summary>
    public float Rotation;
}
