using System.Numerics;

namespace Stationhouse.Platform.Tweens;

/// <summary>Scales a transform's local scale to a value.</summary>
public sealed class ScaleTween : Tween
{
    private readonly Transform _transform;
    private Vector3 _to;
    private Vector3 _from;

    internal ScaleTween(Transform transform, Vector3 to, float duration) : base(transform, duration)
    {
        _transform = transform;
        _to = to;
    }

    /// <summary>Runs again from the scale now to <paramref name="to"/>.</summary>
    public ScaleTween Restart(Vector3 to, float duration)
    {
        _to = to;
        Rearm(duration);
        return this;
    }

    protected override void Capture() => _from = _transform.LocalScale;

    protected override void Apply(float t) => _transform.LocalScale = _from + (_to - _from) * t;
}
