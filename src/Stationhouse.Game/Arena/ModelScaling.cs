using System.Numerics;

namespace Stationhouse.Game.Arena;

/// <summary>Scales a figure's body (its customizer's object): tweened over 0.25 s, or at once.</summary>
public static class ModelScaling
{
    public const float TweenSeconds = 0.25f;

    public static void Apply(StickmanBodyCustomizer? body, Vector3 scale, bool isAnimated)
    {
        if (body is null) return;
        var t = body.Transform;
        var tweens = body.Scene.Tweens;
        tweens.KillTarget(t);
        if (!isAnimated) t.LocalScale = scale;
        // The body keeps its one scaling tween for good; every change of size runs it again.
        else if (body.SizeTween is null) body.SizeTween = tweens.Scale(t, scale, TweenSeconds);
        else body.SizeTween.Restart(scale, TweenSeconds);
    }
}
