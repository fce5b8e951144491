namespace Stationhouse.Platform.Tweens;

/// <summary>Moves one coordinate of a transform's position, leaving the other two to whoever else moves it.</summary>
public sealed class MoveAxisTween : Tween
{
    private readonly Transform _transform;
    private readonly TweenAxis _axis;
    private float _to;
    private readonly bool _local;
    private float _from;

    internal MoveAxisTween(Transform transform, TweenAxis axis, float to, float duration, bool local) : base(transform, duration)
    {
        _transform = transform;
        _axis = axis;
        _to = to;
        _local = local;
    }

    /// <summary>Runs again from where the transform stands now to <paramref name="to"/>.</summary>
    public MoveAxisTween Restart(float to, float duration)
    {
        _to = to;
        Rearm(duration);
        return this;
    }

    protected override void Capture()
    {
        var p = _local ? _transform.LocalPosition : _transform.Position;
        _from = _axis switch { TweenAxis.X => p.X, TweenAxis.Y => p.Y, _ => p.Z };
    }

    protected override void Apply(float t)
    {
        float v = _from + (_to - _from) * t;
        var p = _local ? _transform.LocalPosition : _transform.Position;
        switch (_axis)
        {
            case TweenAxis.X: p.X = v; break;
            case TweenAxis.Y: p.Y = v; break;
            default: p.Z = v; break;
        }
        if (_local) _transform.LocalPosition = p;
        else _transform.Position = p;
    }
}
