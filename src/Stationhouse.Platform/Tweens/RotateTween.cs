/*
 * Rotates a transform in local or world space from the rotation read in Capture to an Euler
 * target. Capture prepares both a quaternion pair and an angle pair; the mode decides which pair
 * Apply uses.
 */
using System.Numerics;

namespace Stationhouse.Platform.Tweens;

/// <summary>Turns a transform to Euler angles (degrees), by the shortest turn or through the full angle.</summary>
public sealed class RotateTween : Tween
{
    private readonly Transform _transform;
    private Vector3 _euler;
    private readonly RotateMode _mode;
    private readonly bool _local;
    private Quaternion _fromRotation;
    private Quaternion _toRotation;
    private Vector3 _fromEuler;
    private Vector3 _toEuler;

    internal RotateTween(Transform transform, Vector3 euler, float duration, RotateMode mode, bool local) : base(transform, duration)
    {
        _transform = transform;
        _euler = euler;
        _mode = mode;
        _local = local;
    }

    public RotateMode Mode => _mode;

    /// <summary>Runs again from the transform's rotation now to <paramref name="euler"/>.</summary>
    public RotateTween Restart(Vector3 euler, float duration)
    {
        // Only Capture turns this into an end rotation, so a new target has no effect until
        // Capture runs again.
        _euler = euler;
        Rearm(duration);
        return this;
    }

    protected override void Capture()
    {
        _fromRotation = _local ? _transform.LocalRotation : _transform.Rotation;
        _toRotation = MathEx.Euler(_euler);
        _fromEuler = MathEx.ToEuler(_fromRotation);
        // In Add mode, start angles (0, 90, 0) and a target of (0, 360, 0) end at (0, 450, 0).
        _toEuler = _mode == RotateMode.Add ? _fromEuler + _euler : _euler;
    }

    protected override void Apply(float t)
    {
        // Angles are blended as plain numbers before conversion, which keeps whole turns that a
        // quaternion cannot hold.
        var q = _mode == RotateMode.Shortest
            ? Quaternion.Slerp(_fromRotation, _toRotation, t)
            : MathEx.Euler(_fromEuler + (_toEuler - _fromEuler) * t);
        if (_local) _transform.LocalRotation = q;
        else _transform.Rotation = q;
    }
}
