/*
 * Interpolates a float from the value the getter returned in Capture to a fixed end, handing each
 * result to the setter; Apply needs Capture to have run first.
 */
namespace Stationhouse.Platform.Tweens;

/// <summary>Tweens any float through a getter and a setter, on behalf of a target.</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float> _getter;
    private readonly Action<float> _setter;
    private readonly float _to;
    private float _from;

    internal FloatTween(object target, Func<float> getter, Action<float> setter, float to, float duration) : base(target, duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _to = to;
    }

    protected override void Capture() => _from = _getter();

    /// <summary>
    /// With 2 to 10, t = 0.25 sets 4; t is not clamped here.
    /// </summary>
    protected override void Apply(float t) => _setter(_from + (_to - _from) * t);
}
