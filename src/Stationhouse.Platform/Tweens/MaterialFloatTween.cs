namespace Stationhouse.Platform.Tweens;

/// <summary>Tweens a named float property of a material ("_RimMax").</summary>
public sealed class MaterialFloatTween : Tween
{
    private readonly Material _material;
    private readonly string _property;
    private float _to;
    private float _from;

    internal MaterialFloatTween(Material material, string property, float to, float duration) : base(material, duration)
    {
        _material = material;
        _property = property;
        _to = to;
    }

    public string Property => _property;

    /// <summary>Runs again from the property's value now to <paramref name="to"/>.</summary>
    public MaterialFloatTween Restart(float to, float duration)
    {
        _to = to;
        Rearm(duration);
        return this;
    }

    protected override void Capture() => _from = _material.GetFloat(_property);

    protected override void Apply(float t) => _material.SetFloat(_property, _from + (_to - _from) * t);
}
