/*
 * Blends one named colour of a material from the value read in Capture to a fixed target, which
 * Apply writes back under the same name.
 */
namespace Stationhouse.Platform.Tweens;

/// <summary>Tweens a named colour property of a material ("_BaseColor").</summary>
public sealed class MaterialColorTween : Tween
{
    private readonly Material _material;
    private readonly string _property;
    private readonly Color _to;
    private Color _from;

    internal MaterialColorTween(Material material, string property, Color to, float duration) : base(material, duration)
    {
        _material = material;
        _property = property;
        _to = to;
    }

    public string Property => _property;

    /// <summary>
    /// Read here, not in the constructor, so changes made in between count.
    /// </summary>
    protected override void Capture() => _from = _material.GetColor(_property);

    protected override void Apply(float t) => _material.SetColor(_property, Color.LerpUnclamped(_from, _to, t));
}
