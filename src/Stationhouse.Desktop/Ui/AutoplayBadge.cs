using System.Numerics;
using Raylib_cs;
using Stationhouse.Desktop.Hosting;
using Stationhouse.Desktop.Rendering;

namespace Stationhouse.Desktop.Ui;

/// <summary>The caption the window shows while the autoplayer has the controls.</summary>
internal static class AutoplayBadge
{
    public static string? Caption(AutoplayDriver? driver)
    {
        if (driver is not { IsPlaying: true }) return null;
        return driver.IsAttract ? "DEMO  -  press any key or click to play" : "AUTOPLAY";
    }

    public static void Draw(AutoplayDriver? driver, FontSet fonts, int width, int height)
    {
        if (Caption(driver) is not { } text) return;
        float s = MathF.Max(0.5f, height / 720f);
        float px = 24f * s;
        var size = fonts.Measure(text, px);
        // Top centre: the bottom edge belongs to the banner ad. The top centre itself holds the arena's
        // timer and the station's goal line, so the caption sits under them.
        float top = driver!.Bot?.Eyes.Arena is not null ? 100f : 76f;
        var r = new Rectangle((width - size.X) * 0.5f - 16f * s, top * s, size.X + 32f * s, size.Y + 14f * s);
        Draw2D.RoundedRect(r, 10f * s, new Color(0, 0, 0, 150));
        fonts.Draw(text, new Vector2(r.X + 16f * s, r.Y + 7f * s), px, new Color(255, 214, 90, 255));
    }
}
