using System.Numerics;
using Stationhouse.Platform;
using Stationhouse.Platform.Tweens;

namespace Stationhouse.Game.Player;

/// <summary>
/// Spins a tutorial arrow about the vertical for ever, one turn per <see cref="animationDuration"/>.
/// It owns the arrow's world rotation; tilt or flip the visual in a child.
/// </summary>
public sealed class ArrowAnimation : Component
{
    private const float FallbackSeconds = 1.5f;

    public float animationDuration = FallbackSeconds;
    private Tween? _spin;

    /// <summary>The running turn, once started.</summary>
    public Tween? Spin => _spin;

    protected override void Start()
    {
        float seconds = animationDuration;
        if (!(seconds > 0f) || !float.IsFinite(seconds))
        {
            Log.Warning($"ArrowAnimation on '{GameObject.Path}': turn duration {animationDuration} is not a positive number; turning once per {FallbackSeconds} s.");
            seconds = FallbackSeconds;
        }
        // A turn to (0, 360, 0) by the shortest path would not move at all (it is where it starts),
        // so the yaw runs through the whole angle. Starting from 0 makes each restart seamless.
        Transform.EulerAngles = Vector3.Zero;
        _spin = Transform.TweenRotate(new Vector3(0f, 360f, 0f), seconds, RotateMode.FullAngle)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }
}
