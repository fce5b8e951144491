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
        if (isAnimated) tweens.Scale(t, scale, TweenSeconds);
        else t.LocalScale = scale;
    }
}
