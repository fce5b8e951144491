namespace Stationhouse.Platform.Tweens;

/// <summary>Where a tween is in its life.</summary>
public enum TweenState
{
    Running,
    Paused,
    Completed,
    Killed,
}
