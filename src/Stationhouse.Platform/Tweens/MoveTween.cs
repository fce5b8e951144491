using System.Numerics;

namespace Stationhouse.Platform.Tweens;

/// <summary>Moves a transform to a point, in world or in parent space.</summary>
public sealed class MoveTween : Tween
{
    private readonly Transform _transform;
    private Vector3 _to;
    private readonly bool _local;
    private Vector3 _from;

    internal MoveTween(Transform transform, Vector3 to, float duration, bool local) : base(transform, duration)
    {
        _transform = transform;
        _to = to;
        _local = local;
    }

    /// <summary>Runs again from where the transform stands now to <paramref name="to"/>.</summary>
    public MoveTween Restart(Vector3 to, float duration)
    {
        _to = to;
        Rearm(duration);
        return this;
    }

    protected override void Capture() => _from = _local ? _transform.LocalPosition : _transform.Position;

    protected override void Apply(float t)
    {
        var p = _from + (_to - _from) * t;
        if (_local) _transform.LocalPosition = p;
        else _transform.Position = p;
    }
}
