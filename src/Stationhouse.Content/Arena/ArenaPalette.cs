/*
 * Holds the arena's fixed colours as shared static values that the plan, the scene and the
 * templates read when they build their objects. The two bot arrays work as one table: entry i of
 * the base array and entry i of the shadow array shade the same bot, so they must keep equal
 * length and order. For the usual six bots the scene hands over these very arrays, not copies, so
 * writing to an element changes the palette itself.
 */
using Stationhouse.Platform;

namespace Stationhouse.Content.Arena;

/// <summary>The arena's colours: a bright sports court, seven bot colours far from the officer's blue.</summary>
public static class ArenaPalette
{
    public static readonly Color Court = Color.FromBytes(0x7C, 0xC4, 0x6E);
    public static readonly Color CourtDark = Color.FromBytes(0x6A, 0xB3, 0x5E);
    public static readonly Color Surround = Color.FromBytes(0x5E, 0x9E, 0x58);
    public static readonly Color Paint = Color.FromBytes(0xF7, 0xF7, 0xF2);
    public static readonly Color WallBody = Color.FromBytes(0xF2, 0xEE, 0xE4);
    public static readonly Color WallTop = Color.FromBytes(0xE8, 0x5D, 0x4A);
    public static readonly Color Sky = Color.FromBytes(0x9F, 0xD6, 0xF5);

    /// <summary>Base colours of the seven bots, by spawn index.</summary>
    public static readonly Color[] BotBase =
    [
        Color.FromBytes(0xE8, 0x4B, 0x3C), Color.FromBytes(0xF3, 0x9C, 0x12), Color.FromBytes(0x27, 0xAE, 0x60),
        Color.FromBytes(0x8E, 0x44, 0xAD), Color.FromBytes(0xE9, 0x1E, 0x8C), Color.FromBytes(0x16, 0xA0, 0x85),
        Color.FromBytes(0xF1, 0xC4, 0x0F),
    ];

    /// <summary>Shadow colours matching <see cref="BotBase"/>.</summary>
    public static readonly Color[] BotShadow =
    [
        Color.FromBytes(0x92, 0x2B, 0x21), Color.FromBytes(0xA0, 0x5E, 0x05), Color.FromBytes(0x17, 0x6B, 0x3B),
        Color.FromBytes(0x55, 0x27, 0x68), Color.FromBytes(0x93, 0x10, 0x56), Color.FromBytes(0x0B, 0x63, 0x52),
        Color.FromBytes(0xA3, 0x84, 0x08),
    ];

    /// <summary>
    /// Tints both the Freeze drop and the ice effect on a frozen unit, so changing it keeps pickup
    /// and effect matched.
    /// </summary>
    public static readonly Color Ice = Color.FromBytes(0xB8, 0xE6, 0xFF);
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xD2, 0x3F);
    public static readonly Color Violet = Color.FromBytes(0xA7, 0x6B, 0xFF);
    public static readonly Color StunGrey = Color.FromBytes(0x55, 0x5B, 0x66);
}
