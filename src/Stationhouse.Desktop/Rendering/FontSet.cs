using System.Numerics;
using Raylib_cs;
using Stationhouse.Platform;

namespace Stationhouse.Desktop.Rendering;

/// <summary>
/// The shipped TTF (regular and bold) rasterised at a few sizes with Latin, Cyrillic and a handful of
/// symbols; text is drawn from the nearest size at or above the one asked for, so it stays crisp. A
/// font that does not load is an error in the log (raylib would quietly use its pixel font).
/// </summary>
public sealed class FontSet : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private static readonly int[] Sizes = [20, 32, 52, 84];
    private readonly Font[] _regular;
    private readonly Font[] _bold;
    private readonly bool _owned;

    private FontSet(Font[] regular, Font[] bold, bool owned)
    {
        _regular = regular;
        _bold = bold;
        _owned = owned;
    }

    /// <summary>The characters every size holds.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        for (int c = 0x400; c <= 0x45F; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2605, 0x2713, 0x2715]);
        return list.ToArray();
    }

    /// <summary>True when the fonts came from the TTF files rather than raylib's fallback.</summary>
    public bool IsShippedFont => _owned;

    public static FontSet Load(string fontsDir, Log log)
    {
        var codepoints = Codepoints();
        var regular = LoadSizes(Path.Combine(fontsDir, RegularFile), codepoints, log);
        var bold = LoadSizes(Path.Combine(fontsDir, BoldFile), codepoints, log);
        if (regular is null)
        {
            var fallback = Raylib.GetFontDefault();
            return new FontSet([fallback], [fallback], owned: false);
        }
        return new FontSet(regular, bold ?? regular, owned: true);
    }

    private static Font[]? LoadSizes(string path, int[] codepoints, Log log)
    {
        if (!File.Exists(path))
        {
            log.Error($"Font file not found: {path}; text falls back to raylib's built-in pixel font.");
            return null;
        }
        var fonts = new Font[Sizes.Length];
        uint defaultTexture = Raylib.GetFontDefault().Texture.Id;
        for (int i = 0; i < Sizes.Length; i++)
        {
            var f = Raylib.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
            if (f.GlyphCount != codepoints.Length || f.Texture.Id == 0 || f.Texture.Id == defaultTexture)
            {
                log.Error($"Font {path} did not load at {Sizes[i]} px ({f.GlyphCount} of {codepoints.Length} glyphs); text falls back to raylib's built-in pixel font.");
                for (int j = 0; j < i; j++) Raylib.UnloadFont(fonts[j]);
                return null;
            }
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            fonts[i] = f;
        }
        return fonts;
    }

    /// <summary>The font to draw text of <paramref name="pixelSize"/> with.</summary>
    public Font Get(float pixelSize, bool bold = false)
    {
        var set = bold ? _bold : _regular;
        if (set.Length == 1) return set[0];
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize * 0.92f) return set[i];
        return set[^1];
    }

    public Vector2 Measure(string text, float pixelSize, bool bold = false)
        => Raylib.MeasureTextEx(Get(pixelSize, bold), text, pixelSize, 0f);

    public void Draw(string text, Vector2 topLeft, float pixelSize, Raylib_cs.Color color, bool bold = false)
        => Raylib.DrawTextEx(Get(pixelSize, bold), text, topLeft, pixelSize, 0f, color);

    /// <summary>Text with an outline drawn as four diagonal copies behind it (each copy costs a pass of glyph quads).</summary>
    public void DrawOutlined(string text, Vector2 topLeft, float pixelSize, Raylib_cs.Color color, Raylib_cs.Color outline, float width, bool bold = false)
    {
        if (outline.A > 0 && width > 0f)
        {
            var f = Get(pixelSize, bold);
            float d = width * 0.8f;
            Raylib.DrawTextEx(f, text, topLeft + new Vector2(-d, -d), pixelSize, 0f, outline);
            Raylib.DrawTextEx(f, text, topLeft + new Vector2(d, -d), pixelSize, 0f, outline);
            Raylib.DrawTextEx(f, text, topLeft + new Vector2(-d, d), pixelSize, 0f, outline);
            Raylib.DrawTextEx(f, text, topLeft + new Vector2(d, d * 1.25f), pixelSize, 0f, outline);
        }
        Draw(text, topLeft, pixelSize, color, bold);
    }

    public void Dispose()
    {
        if (!_owned) return;
        foreach (var f in _regular) Raylib.UnloadFont(f);
        if (!ReferenceEquals(_bold, _regular))
            foreach (var f in _bold) Raylib.UnloadFont(f);
    }
}
