/*
 * Each shorthand makes a tween through the scene's manager, which lists it at once and returns it,
 * so settings such as ease, loops or delay can still be chained before its first pass. The start
 * value is read in that pass, once any delay is over, not in the call. Starting a tween kills none
 * already on the target, so two on the same value both write it until one ends; KillTweens clears
 * them first.
 */
using System.Numerics;
using Stationhouse.Platform.UI;

namespace Stationhouse.Platform.Tweens;

/// <summary>Shorthands that start a tween on a transform or a control through its own scene's tween manager.</summary>
public static class TweenExtensions
{
    private static TweenManager Tweens(Transform t) => t.GameObject.Scene.Tweens;

    /// <summary>
    /// The point is in world space. A duration of zero or less makes the move jump to its end on
    /// the first pass after the delay, not inside this call.
    /// </summary>
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) => Tweens(t).Move(t, to, duration);
    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) => Tweens(t).MoveLocal(t, to, duration);
    public static Tween TweenMoveX(this Transform t, float to, float duration) => Tweens(t).MoveAxis(t, TweenAxis.X, to, duration);
    public static Tween TweenMoveY(this Transform t, float to, float duration) => Tweens(t).MoveAxis(t, TweenAxis.Y, to, duration);
    public static Tween TweenMoveZ(this Transform t, float to, float duration) => Tweens(t).MoveAxis(t, TweenAxis.Z, to, duration);
    /// <summary>
    /// MoveAxis defaults to world space, so the local flag must be passed here.
    /// </summary>
    public static Tween TweenLocalMoveX(this Transform t, float to, float duration) => Tweens(t).MoveAxis(t, TweenAxis.X, to, duration, local: true);
    public static Tween TweenLocalMoveY(this Transform t, float to, float duration) => Tweens(t).MoveAxis(t, TweenAxis.Y, to, duration, local: true);
    public static Tween TweenLocalMoveZ(this Transform t, float to, float duration) => Tweens(t).MoveAxis(t, TweenAxis.Z, to, duration, local: true);

    public static Tween TweenRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest)
        => Tweens(t).Rotate(t, euler, duration, mode);

    public static Tween TweenLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest)
        => Tweens(t).RotateLocal(t, euler, duration, mode);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) => Tweens(t).Scale(t, to, duration);
    /// <summary>
    /// One number scales the three axes alike: 2 becomes (2, 2, 2).
    /// </summary>
    public static Tween TweenScale(this Transform t, float to, float duration) => Tweens(t).Scale(t, new Vector3(to), duration);

    /// <summary>
    /// The single strength applies to each axis, so 15 allows up to 15 degrees on X, Y and Z.
    /// </summary>
    public static Tween TweenShakeRotation(this Transform t, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Tweens(t).ShakeRotation(t, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Tweens(t).ShakeRotation(t, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Fades a control, world label or sprite (any graphic that is a component).</summary>
    public static Tween TweenFade<T>(this T graphic, float alpha, float duration) where T : Component, IGraphic
        => graphic.Scene.Tweens.Fade(graphic, alpha, duration);

    /// <summary>
    /// Unlike TweenFade, this also moves alpha to that of the given colour.
    /// </summary>
    public static Tween TweenColor<T>(this T graphic, Color to, float duration) where T : Component, IGraphic
        => graphic.Scene.Tweens.ChangeColor(graphic, to, duration);

    /// <summary>Kills the tweens on a transform; with <paramref name="complete"/> they jump to their end first.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens(t).KillTarget(t, complete);
}
