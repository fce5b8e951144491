/*
 * Keeps the colours of the station's scenery and UI in one place, as constants that builders such
 * as SceneKit read when they make materials and sprites. SceneKit.Toon derives a shadow from a
 * colour when none is given, scaling red and green by 0.72 and blue by 0.8, so changing a base
 * colour here usually shifts its shaded side too.
 */
using Stationhouse.Platform;

namespace Stationhouse.Content.Kit;

/// <summary>The station's colours: bright, flat and readable from above.</summary>
public static class Palette
{
    public static readonly Color Street = Color.FromBytes(0x6B, 0x72, 0x7D);
    public static readonly Color Sidewalk = Color.FromBytes(0xC9, 0xCD, 0xD3);
    public static readonly Color Lawn = Color.FromBytes(0x8F, 0xC9, 0x6B);
    public static readonly Color HallFloor = Color.FromBytes(0xF1, 0xE4, 0xC8);
    public static readonly Color CellsFloor = Color.FromBytes(0xC7, 0xD3, 0xE3);
    public static readonly Color IncomeFloor = Color.FromBytes(0xF0, 0xCF, 0xA8);
    public static readonly Color DetectiveFloor = Color.FromBytes(0xCF, 0xE6, 0xC4);
    /// <summary>
    /// SceneKit uses this for every wall piece, with WallTrim for the cap along its top.
    /// </summary>
    public static readonly Color Wall = Color.FromBytes(0xF7, 0xF4, 0xEE);
    public static readonly Color WallTrim = Color.FromBytes(0x3D, 0x5A, 0x80);
    public static readonly Color Wood = Color.FromBytes(0xB9, 0x7A, 0x4A);
    public static readonly Color Plant = Color.FromBytes(0x4C, 0xA6, 0x5A);
    public static readonly Color Pot = Color.FromBytes(0xD9, 0x6C, 0x4A);
    public static readonly Color PoliceBlue = Color.FromBytes(0x2F, 0x5D, 0xC8);
    public static readonly Color PoliceShadow = Color.FromBytes(0x1B, 0x33, 0x78);
    public static readonly Color PoliceCap = Color.FromBytes(0x1A, 0x24, 0x4A);
    public static readonly Color LampPost = Color.FromBytes(0x44, 0x4B, 0x57);
    /// <summary>
    /// Passed to Toon as both base and shadow colour, so the lamp head shows no darker side.
    /// </summary>
    public static readonly Color Lamp = Color.FromBytes(0xFF, 0xE8, 0x8A);

    // Nearly opaque: world labels drawn before the canvases must not show through a panel.
    public static readonly Color UiPanel = new(0.10f, 0.14f, 0.25f, 0.96f);
    /// <summary>
    /// Also tints the tutorial arrow in SceneKit, not just buttons.
    /// </summary>
    public static readonly Color UiButton = Color.FromBytes(0xFF, 0xC7, 0x3B);
    public static readonly Color UiButtonText = Color.FromBytes(0x2A, 0x1E, 0x05);
    public static readonly Color UiText = Color.White;
    public static readonly Color UiAccent = Color.FromBytes(0x55, 0x9D, 0xE4);
    public static readonly Color UiOutline = new(0f, 0f, 0f, 0.55f);
}
