/*
 * Paints a 512 by 192 RGBA sheet on the CPU and maps sprite names to its cells. Paint takes the
 * names in order, places each with CellOrigin and calls Shade at every pixel centre. Shade
 * combines signed distances from the shape helpers, where min joins shapes, max intersects them
 * and an absolute value minus a width leaves a band; Fill then turns most of those distances into
 * alpha. A name's position in Names is its cell index, which is what keeps IndexOf and the painted
 * picture in step.
 */
using System.Numerics;
using Stationhouse.Game.Names;

namespace Stationhouse.Desktop.Rendering;

/// <summary>
/// The pictures sprites, images and particles are drawn with, painted in code into one texture: a grid
/// of white-on-transparent cells (so any tint colours them), anti-aliased from distance functions.
/// </summary>
public static class IconAtlas
{
    public const int CellSize = 64;
    public const int Columns = 8;
    /// <summary>
    /// With 8 columns this gives 24 cells; a longer name list would send Paint past the end of its
    /// array, so raise this when names outgrow it.
    /// </summary>
    public const int Rows = 3;
    public const int Width = CellSize * Columns;
    public const int Height = CellSize * Rows;

    /// <summary>The cell names in atlas order; "square" (cell 0) stands in for unknown names.</summary>
    public static readonly string[] Names = [.. SpriteNames.All];

    /// <summary>
    /// Must stay below Names, since static initialisers run in textual order. Matching is
    /// case-sensitive, and a duplicate name would make ToDictionary throw when the class is first
    /// used.
    /// </summary>
    private static readonly Dictionary<string, int> IndexByName = Names
        .Select((n, i) => (n, i)).ToDictionary(t => t.n, t => t.i, StringComparer.Ordinal);

    /// <summary>The cell of a name, or −1 when the atlas has no such picture.</summary>
    public static int IndexOf(string? name) => name is not null && IndexByName.TryGetValue(name, out int i) ? i : -1;

    /// <summary>The cell's rectangle in texture pixels.</summary>
    public static (int X, int Y) CellOrigin(int index) => (index % Columns * CellSize, index / Columns * CellSize);

    /// <summary>RGBA8 pixels of the whole atlas, row by row from the top.</summary>
    public static byte[] Paint()
    {
        // Starts as all zeros, so cells beyond the last name stay fully transparent.
        var pixels = new byte[Width * Height * 4];
        for (int i = 0; i < Names.Length; i++)
        {
            var (ox, oy) = CellOrigin(i);
            for (int y = 0; y < CellSize; y++)
            for (int x = 0; x < CellSize; x++)
            {
                // Cell coordinates in [-1, 1], y up, sampled at pixel centres.
                var p = new Vector2((x + 0.5f) / CellSize * 2f - 1f, 1f - (y + 0.5f) / CellSize * 2f);
                var (value, alpha) = Shade(Names[i], p);
                // Byte offset of the pixel, four bytes each. Cell 10 starts at (128, 64), so its
                // first pixel is at (64 * 512 + 128) * 4 = 131584.
                int o = ((oy + y) * Width + ox + x) * 4;
                // Brightness is stored without multiplying it by alpha, so white shapes keep white
                // in their transparent pixels and filtered edges do not darken.
                byte v = (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
                pixels[o] = v;
                pixels[o + 1] = v;
                pixels[o + 2] = v;
                pixels[o + 3] = (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
            }
        }
        return pixels;
    }

    // Coverage of a signed distance (negative inside), smoothed over about one pixel.
    private const float Px = 2f / CellSize;
    /// <summary>
    /// A cell spans 2 units over 64 pixels, so Px is 0.03125. A distance of 0 gives 0.5, while half
    /// a pixel inside gives 1 and half a pixel outside gives 0.
    /// </summary>
    private static float Fill(float d) => Math.Clamp(0.5f - d / Px, 0f, 1f);

    private static float Circle(Vector2 p, Vector2 c, float r) => (p - c).Length() - r;

    /// <summary>
    /// Adding round to q and subtracting it at the end rounds the corners without growing the box
    /// past half. The length term measures points outside, the min term gives the negative depth
    /// inside.
    /// </summary>
    private static float Box(Vector2 p, Vector2 c, Vector2 half, float round = 0f)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    /// <summary>
    /// Distance to a line with round ends of radius r: h is the nearest position along it, clamped
    /// to the ends. The points a and b must differ, or the division gives NaN.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    private static float Star(Vector2 p, int points, float outer, float inner)
    {
        // Distance to a star polygon, by the edges of the wedge the point falls in.
        float a = MathF.Atan2(p.X, p.Y);
        float wedge = MathF.Tau / points;
        // Folds every wedge onto one, with a tip at local 0 and valleys at both edges. C#'s %
        // keeps the sign, hence the added wedge: with five points, -10° becomes 62°, then 26°
        // after subtracting half of 72°.
        float local = ((a % wedge) + wedge) % wedge - wedge / 2f;
        float len = p.Length();
        // The absolute value mirrors the wedge's halves, so the single edge from tip to valley
        // serves both.
        var q = new Vector2(MathF.Abs(MathF.Sin(local)) * len, MathF.Cos(local) * len);
        var tip = new Vector2(0f, outer);
        var valley = new Vector2(MathF.Sin(wedge / 2f) * inner, MathF.Cos(wedge / 2f) * inner);
        var e = valley - tip;
        var n = Vector2.Normalize(new Vector2(e.Y, -e.X));
        // Points the normal away from the centre, so that distances are negative inside, as Fill
        // expects.
        if (Vector2.Dot(n, -tip) > 0) n = -n;
        float d = Vector2.Dot(q - tip, n);
        return d;
    }

    /// <summary>Brightness and coverage of a picture at a point of its cell.</summary>
    public static (float Value, float Alpha) Shade(string name, Vector2 p)
    {
        switch (name)
        {
            case SpriteNames.Square: return (1f, Fill(Box(p, Vector2.Zero, new Vector2(0.86f), 0.12f)));
            case SpriteNames.Circle: return (1f, Fill(Circle(p, Vector2.Zero, 0.9f)));
            case SpriteNames.Dot: return (1f, Fill(Circle(p, Vector2.Zero, 0.45f)));
            // The band reaches 0.13 either side of radius 0.78, so from 0.65 to 0.91.
            case SpriteNames.Ring: return (1f, Fill(MathF.Abs(Circle(p, Vector2.Zero, 0.78f)) - 0.13f));
            case SpriteNames.Soft:
            {
                float r = p.Length();
                float a = MathF.Max(0f, 1f - r);
                // Smoothstep of the falloff instead of Fill, giving a wide glow: half the radius
                // gives alpha 0.5.
                return (1f, a * a * (3f - 2f * a));
            }
            case SpriteNames.Shadow:
            {
                float r = p.Length();
                // Solid out to radius 0.55, then fading to nothing at 1. This picture is black,
                // not white.
                float a = Math.Clamp((1f - r) / 0.45f, 0f, 1f);
                return (0f, a * a * (3f - 2f * a));
            }
            case SpriteNames.Star: return (1f, Fill(Star(p, 5, 0.95f, 0.42f)));
            case SpriteNames.Sparkle: return (1f, Fill(Star(p, 4, 0.95f, 0.22f)));
            // The 0.7071 (1/√2) scales the sum to a true distance, keeping the edge about one
            // pixel soft.
            case SpriteNames.Diamond: return (1f, Fill((MathF.Abs(p.X) + MathF.Abs(p.Y) - 0.9f) * 0.7071f));
            case SpriteNames.Triangle:
            {
                // Intersects a floor at y = -0.7 with two mirrored slopes that meet at y = 0.9.
                float d = MathF.Max(-p.Y - 0.7f, (MathF.Abs(p.X) * 0.866f + p.Y * 0.5f) - 0.45f);
                return (1f, Fill(d));
            }
            case SpriteNames.Drop:
            {
                // A circle joined to a taper whose half-width shrinks from 0.55 at y = -0.25 to 0
                // at y = 0.9; the last term cuts the taper off below the circle's centre.
                float d = MathF.Min(Circle(p, new Vector2(0f, -0.25f), 0.55f),
                    MathF.Max(Segment(p, new Vector2(0f, -0.25f), new Vector2(0f, 0.9f), 0f) - 0.55f * (0.9f - p.Y) / 1.15f, -p.Y - 0.25f));
                return (1f, Fill(d));
            }
            case SpriteNames.Cash:
            {
                float outer = Box(p, Vector2.Zero, new Vector2(0.92f, 0.52f), 0.08f);
                float inner = Box(p, Vector2.Zero, new Vector2(0.74f, 0.36f), 0.04f);
                float mark = Circle(p, Vector2.Zero, 0.22f);
                // Shades three zones: rim 1, panel 0.82, central disc 0.7. Only brightness changes
                // here, in hard steps; alpha comes from the outer box alone.
                float v = inner < 0f && mark > 0f ? 0.82f : 1f;
                if (mark < 0f) v = 0.7f;
                return (v, Fill(outer));
            }
            case SpriteNames.Coin:
            {
                float outer = Circle(p, Vector2.Zero, 0.9f);
                float inner = MathF.Abs(Circle(p, Vector2.Zero, 0.62f)) - 0.06f;
                return (inner < 0f ? 0.72f : 1f, Fill(outer));
            }
            // The rounding equals the half-height, so the ends are full semicircles.
            case SpriteNames.Bar: return (1f, Fill(Box(p, Vector2.Zero, new Vector2(0.95f, 0.3f), 0.3f)));
            case SpriteNames.Arrow:
            {
                // The slopes use the unit normal (0.8, 0.6), so the head narrows from about 0.69
                // either side at y = 0.05 to a tip near y = 0.97.
                float head = MathF.Max(-(p.Y - 0.05f), MathF.Abs(p.X) * 0.8f + (p.Y - 0.05f) * 0.6f - 0.55f);
                float shaft = Box(p, new Vector2(0f, -0.45f), new Vector2(0.22f, 0.5f));
                return (1f, Fill(MathF.Min(head, shaft)));
            }
            case SpriteNames.Marker:
            {
                // A downward chevron, to hang over something.
                float d = MathF.Max(p.Y - 0.7f, MathF.Max(-p.Y - 0.8f, MathF.Abs(p.X) * 1.1f - p.Y * 0.9f - 0.2f));
                // The result is a filled wedge, about 0.75 either side at y = 0.7 and closing to a
                // point near y = -0.22.
                return (1f, Fill(d));
            }
            case SpriteNames.Check:
                // Both strokes share the point (-0.2, -0.45), so their round ends form the elbow.
                return (1f, Fill(MathF.Min(Segment(p, new Vector2(-0.65f, 0.05f), new Vector2(-0.2f, -0.45f), 0.16f),
                    Segment(p, new Vector2(-0.2f, -0.45f), new Vector2(0.7f, 0.55f), 0.16f))));
            case SpriteNames.Cross:
                return (1f, Fill(MathF.Min(Segment(p, new Vector2(-0.6f, -0.6f), new Vector2(0.6f, 0.6f), 0.16f),
                    Segment(p, new Vector2(-0.6f, 0.6f), new Vector2(0.6f, -0.6f), 0.16f))));
            case SpriteNames.Plus:
                return (1f, Fill(MathF.Min(Box(p, Vector2.Zero, new Vector2(0.75f, 0.18f), 0.06f), Box(p, Vector2.Zero, new Vector2(0.18f, 0.75f), 0.06f))));
            case SpriteNames.Lock:
            {
                float body = Box(p, new Vector2(0f, -0.3f), new Vector2(0.62f, 0.5f), 0.1f);
                // Keeps only the ring's upper half, above y = 0.2; the legs carry its two ends
                // down into the body.
                float shackle = MathF.Max(MathF.Abs(Circle(p, new Vector2(0f, 0.2f), 0.38f)) - 0.11f, -(p.Y - 0.2f));
                float shackleLegs = MathF.Min(Box(p, new Vector2(-0.38f, 0.1f), new Vector2(0.11f, 0.12f)), Box(p, new Vector2(0.38f, 0.1f), new Vector2(0.11f, 0.12f)));
                float hole = Circle(p, new Vector2(0f, -0.28f), 0.12f);
                float d = MathF.Min(body, MathF.Min(shackle, shackleLegs));
                // The keyhole is darker, not cut out, so it stays opaque.
                return (hole < 0f ? 0.55f : 1f, Fill(d));
            }
            case SpriteNames.Heart:
            {
                // Mirroring x lets one circle stand for both lobes.
                var q = new Vector2(MathF.Abs(p.X), p.Y);
                float lobes = Circle(q, new Vector2(0.42f, 0.3f), 0.45f);
                float tip = (q.X * 0.78f + (q.Y + 0.05f) * 0.62f) - 0.42f;
                float d = MathF.Min(lobes, MathF.Max(tip, q.Y - 0.45f) );
                d = MathF.Max(d, -p.Y - 0.9f);
                return (1f, Fill(d));
            }
            case SpriteNames.Exclamation:
            {
                float disc = Circle(p, Vector2.Zero, 0.92f);
                float mark = MathF.Min(Segment(p, new Vector2(0f, 0.55f), new Vector2(0f, -0.12f), 0.13f), Circle(p, new Vector2(0f, -0.5f), 0.14f));
                // Alpha follows the disc alone; the mark only lowers brightness to 0.25.
                return (mark < 0f ? 0.25f : 1f, Fill(disc));
            }
            case SpriteNames.Person:
                // The lower circle is cut flat at y = -0.05, leaving a gap below the head, which
                // ends at y = 0.18.
                return (1f, Fill(MathF.Min(Circle(p, new Vector2(0f, 0.48f), 0.3f),
                    MathF.Max(Circle(p, new Vector2(0f, -0.55f), 0.62f), p.Y + 0.05f - 0.0f) )));
            case SpriteNames.Hand:
            {
                float palm = Box(p, new Vector2(0.05f, -0.35f), new Vector2(0.42f, 0.42f), 0.2f);
                float finger = Segment(p, new Vector2(-0.1f, 0f), new Vector2(-0.1f, 0.85f), 0.14f);
                float thumb = Segment(p, new Vector2(-0.35f, -0.3f), new Vector2(-0.65f, 0.05f), 0.12f);
                return (1f, Fill(MathF.Min(palm, MathF.Min(finger, thumb))));
            }
            // A name without a case gets an opaque white cell right to its edges, unlike the
            // inset, rounded square.
            default: return (1f, 1f);
        }
    }
}
