namespace Stationhouse.Platform.Tweens;

/// <summary>One coordinate of a position.</summary>
public enum TweenAxis
{
    X,
    Y,
    Z,
}
