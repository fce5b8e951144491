/*
 * Holds a rectangle as its top-left corner and size, and works out edges, centre and scaled copies
 * on demand.
 */
using System.Numerics;

namespace Stationhouse.Platform.UI;

/// <summary>An axis-aligned rectangle in screen or canvas pixels; Y grows downwards.</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);

    /// <summary>
    /// Left and top edges count, right and bottom do not: X 0, Width 10 takes 0 but not 10.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < Right && point.Y >= Y && point.Y < Bottom;

    public UIRect Scaled(float factor) => new(X * factor, Y * factor, Width * factor, Height * factor);
}
