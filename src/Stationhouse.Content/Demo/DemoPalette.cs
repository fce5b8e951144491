/*
 * Holds the demo scene's fixed colours and turns a colour into a toon material. Toon is where a
 * material is built: it sets the base colour, then the shadow colour and the two rim limits as
 * shader properties. Figure goes through it with a darker shadow and its own rim limits, and both
 * lean on Shade to derive a shadow from the base colour.
 */
using Stationhouse.Platform;

namespace Stationhouse.Content.Demo;

/// <summary>Colours and toon materials of the demo scene: bright floors, soft walls, saturated figures.</summary>
internal static class DemoPalette
{
    public static readonly Color Floor = Color.FromBytes(0xF1, 0xE9, 0xDA);
    public static readonly Color FloorShadow = Color.FromBytes(0xD9, 0xCC, 0xB8);
    public static readonly Color Carpet = Color.FromBytes(0xA9, 0xC8, 0xE8);
    public static readonly Color CellFloor = Color.FromBytes(0xC9, 0xCF, 0xD6);
    public static readonly Color Wall = Color.FromBytes(0xE4, 0xEC, 0xF4);
    public static readonly Color WallShadow = Color.FromBytes(0x9F, 0xB2, 0xC8);
    public static readonly Color Wood = Color.FromBytes(0xD9, 0x9A, 0x5B);
    public static readonly Color Metal = Color.FromBytes(0x8E, 0x9A, 0xAB);
    public static readonly Color Leaf = Color.FromBytes(0x5F, 0xC2, 0x6A);
    public static readonly Color Pot = Color.FromBytes(0xE0, 0x70, 0x4A);
    public static readonly Color Chair = Color.FromBytes(0x4C, 0x7B, 0xD9);
    public static readonly Color Cash = Color.FromBytes(0x4C, 0xC2, 0x6A);
    public static readonly Color Zone = Color.FromBytes(0xFF, 0xFF, 0xFF);
    public static readonly Color Officer = Color.FromBytes(0x2F, 0x6F, 0xE0);
    public static readonly Color OfficerHat = Color.FromBytes(0x1B, 0x2F, 0x66);

    /// <summary>Figure colours: prisoners' orange first, then the victims' and visitors' mix.</summary>
    public static readonly Color[] FigureColors =
    [
        Color.FromBytes(0xFF, 0x8A, 0x2B), Color.FromBytes(0xF2, 0x4E, 0x6C), Color.FromBytes(0x38, 0xC1, 0x8F),
        Color.FromBytes(0xFF, 0xC8, 0x33), Color.FromBytes(0x9B, 0x6B, 0xF2), Color.FromBytes(0x3F, 0xB7, 0xE8),
        Color.FromBytes(0xE8, 0x5D, 0xC8), Color.FromBytes(0x7D, 0xD1, 0x4A),
    ];

    /// <summary>
    /// Makes a new Material on every call, even for a name used before, so keep the result when
    /// several shapes should share one.
    /// </summary>
    public static Material Toon(string name, Color baseColor, Color? shadow = null, float rimMin = 2f, float rimMax = 2f)
    {
        var m = new Material(name) { Color = baseColor };
        m.SetColor("_SColor", shadow ?? Shade(baseColor));
        m.SetFloat("_RimMin", rimMin);
        m.SetFloat("_RimMax", rimMax);
        return m;
    }

    /// <summary>A figure's material: its colour, a deeper shadow tone and a soft rim of light.</summary>
    public static Material Figure(Color c) => Toon("Figure", c, Shade(c, 0.62f), 0.55f, 0.95f);

    /// <summary>
    /// Scales red and green by k but lifts blue by 0.08, so shadows turn cooler as well as darker:
    /// white at 0.72 becomes (0.72, 0.72, 0.80) and black becomes (0, 0, 0.08). Alpha is kept, and
    /// just blue is capped at 1.
    /// </summary>
    public static Color Shade(Color c, float k = 0.72f) => new(c.R * k, c.G * k, MathF.Min(1f, c.B * k + 0.08f), c.A);
}
