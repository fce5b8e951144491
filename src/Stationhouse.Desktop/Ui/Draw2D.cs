/*
 * Bridges the platform's colours and rectangles to raylib's types, draws rounded shapes and places
 * text. Methods are static and keep no state, so only the order of the drawing calls decides what
 * covers what. Callers pass screen pixels, already multiplied by their own scale.
 */
using System.Numerics;
using Raylib_cs;
using Stationhouse.Platform.UI;
using PColor = Stationhouse.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Stationhouse.Desktop.Ui;

/// <summary>Small 2D drawing helpers shared by the UI, the world overlays and the host's menus.</summary>
internal static class Draw2D
{
    public static RColor ToRaylib(PColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    /// <summary>
    /// The clamp comes before the byte cast, so a scale above 1 stops at 255 instead of wrapping
    /// round.
    /// </summary>
    public static RColor WithAlpha(RColor c, float alphaScale)
        => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alphaScale, 0f, 255f));

    public static PColor Lighter(PColor c, float k) => new(c.R + (1f - c.R) * k, c.G + (1f - c.G) * k, c.B + (1f - c.B) * k, c.A);

    public static PColor Darker(PColor c, float k) => new(c.R * (1f - k), c.G * (1f - k), c.B * (1f - k), c.A);

    public static Rectangle Rect(UIRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>A rectangle with corners of <paramref name="radius"/> pixels (raylib takes a share of the short side).</summary>
    public static void RoundedRect(Rectangle r, float radius, RColor color)
    {
        float shortSide = MathF.Min(r.Width, r.Height);
        if (radius <= 0.5f || shortSide <= 0f)
        {
            Raylib.DrawRectangleRec(r, color);
            return;
        }
        // Raylib's roundness is the radius over half the short side: radius 10 on a 200 by 40
        // rectangle gives 0.5, and 20 or more gives 1, a full pill.
        float roundness = Math.Clamp(radius * 2f / shortSide, 0f, 1f);
        Raylib.DrawRectangleRounded(r, roundness, 8, color);
    }

    public static void RoundedOutline(Rectangle r, float radius, float thickness, RColor color)
    {
        float shortSide = MathF.Min(r.Width, r.Height);
        // An empty rectangle gets roundness 0, which avoids dividing by zero.
        float roundness = shortSide > 0f ? Math.Clamp(radius * 2f / shortSide, 0f, 1f) : 0f;
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, 8, thickness, color);
    }

    /// <summary>Top-left corner that puts text of <paramref name="size"/> in <paramref name="r"/> as aligned.</summary>
    public static Vector2 Align(Rectangle r, Vector2 size, TextAlignment a)
    {
        float x = a switch
        {
            TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => r.X,
            TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => r.X + r.Width - size.X,
            _ => r.X + (r.Width - size.X) * 0.5f,
        };
        float y = a switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => r.Y,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => r.Y + r.Height - size.Y,
            _ => r.Y + (r.Height - size.Y) * 0.5f,
        };
        // Whole pixels keep glyphs from being smeared between two. Text larger than the rectangle
        // gets a negative remainder and overhangs it.
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }
}
