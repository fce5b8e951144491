using System.Numerics;
using Stationhouse.Platform;
using Stationhouse.Platform.Tweens;

namespace Stationhouse.Game.Presentation;

/// <summary>
/// A marker that bobs between its start height and a local height of 0.4, for ever, and keeps an
/// upright world rotation whatever its parent does.
/// </summary>
public sealed class TopDownTransformAnimator : Component
{
    public const float BobHeight = 0.4f;
    public const float BobSeconds = 0.5f;

    protected override void Start()
    {
        if (MathF.Abs(Transform.LocalPosition.Y - BobHeight) < 1e-4f)
            Log.Warning($"{this}: starts at its bob height ({BobHeight}), so it will not move; place it lower or higher.");
        Transform.TweenLocalMoveY(BobHeight, BobSeconds).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void Update() => Transform.Rotation = Quaternion.Identity;
}
