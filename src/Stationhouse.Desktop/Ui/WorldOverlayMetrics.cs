using Stationhouse.Platform.UI;
using PCamera = Stationhouse.Platform.Camera;

namespace Stationhouse.Desktop.Ui;

/// <summary>
/// How big world labels and world bars come out on screen. Their size follows the world (a label
/// further away is smaller), but never below what a player can read: at 1280 × 720 no text is drawn
/// under <see cref="MinTextPixels"/> pixels, and that floor grows with the window as the canvases do.
/// </summary>
public static class WorldOverlayMetrics
{
    /// <summary>The smallest text, in pixels of a 1280 × 720 window.</summary>
    public const float MinTextPixels = 14f;

    /// <summary>Share of a bar's height its number takes.</summary>
    public const float BarTextShare = 0.78f;

    /// <summary>Window pixels per reference pixel, as the canvases scale (to the window's height).</summary>
    public static float UiScale(float screenHeight) => screenHeight > 0f ? screenHeight / 720f : 1f;

    /// <summary>The smallest text on a window of this height.</summary>
    public static float MinPixels(float screenHeight) => MinTextPixels * UiScale(screenHeight);

    /// <summary>A label's line height in pixels at <paramref name="depth"/>, before the floor for readability.</summary>
    public static float NaturalLabelPixels(WorldTextLabel label, PCamera camera, float depth)
        => label.FontSize * MathF.Abs(label.Transform.LossyScale.Y) / camera.WorldUnitsPerPixel(depth);

    /// <summary>A label's line height in pixels, never below the readable size.</summary>
    public static float LabelPixels(WorldTextLabel label, PCamera camera, float depth)
        => MathF.Max(NaturalLabelPixels(label, camera, depth), MinPixels(camera.ScreenSize.Y));

    /// <summary>
    /// A bar's width and height in pixels and the size of its number. A bar too thin to hold a readable
    /// number is drawn taller (not wider), so the number always fits inside it.
    /// </summary>
    public static (float Width, float Height, float TextPixels) Bar(ProgressBar bar, PCamera camera, float depth)
    {
        float upp = camera.WorldUnitsPerPixel(depth);
        var scale = bar.Transform.LossyScale;
        float w = bar.WorldSize.X * MathF.Abs(scale.X) / upp;
        float h = bar.WorldSize.Y * MathF.Abs(scale.Y) / upp;
        if (bar.Text.Length == 0) return (w, h, 0f);
        float min = MinPixels(camera.ScreenSize.Y);
        h = MathF.Max(h, min / BarTextShare);
        return (w, h, h * BarTextShare);
    }
}
