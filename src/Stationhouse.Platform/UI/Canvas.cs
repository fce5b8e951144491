using System.Numerics;

namespace Stationhouse.Platform.UI;

/// <summary>
/// The root of a screen-space user interface. Its controls are the UI elements below it. Switching
/// the canvas component off hides them all while their objects stay active; deactivating the object
/// hides and disables them. Layout is in pixels of <see cref="ReferenceResolution"/>, scaled to the
/// window by <see cref="ScaleFor"/>.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The design resolution that offsets and sizes are given in.</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1280f, 720f);

    /// <summary>Canvases are drawn in increasing sort order; equal orders draw in scene order.</summary>
    public int SortOrder;

    public Vector2 ReferenceResolution = DefaultReferenceResolution;

    /// <summary>0 scales with the window's width, 1 with its height; in between blends the two.</summary>
    public float MatchWidthOrHeight = 1f;

    /// <summary>True when the canvas and its controls are drawn.</summary>
    public bool IsShown => IsActiveAndEnabled;

    /// <summary>
    /// Screen pixels per reference pixel for a window of the given size: where controls are placed.
    /// The player's interface scale grows the controls in place on top of this (see <see cref="UIElement.GetCanvasRect"/>).
    /// </summary>
    public float ScaleFor(float screenWidth, float screenHeight) => ScaleFor(ReferenceResolution, MatchWidthOrHeight, screenWidth, screenHeight);

    internal static float ScaleFor(Vector2 reference, float match, float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0f || screenHeight <= 0f || reference.X <= 0f || reference.Y <= 0f) return 1f;
        // Blending in log space keeps a 2× wider window from counting more than a 2× narrower one.
        float logW = MathF.Log2(screenWidth / reference.X);
        float logH = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(match, 0f, 1f));
    }

    /// <summary>The window's size in reference pixels: the area the anchors span.</summary>
    public Vector2 CanvasSizeFor(float screenWidth, float screenHeight)
    {
        float s = ScaleFor(screenWidth, screenHeight);
        return new Vector2(screenWidth / s, screenHeight / s);
    }
}
