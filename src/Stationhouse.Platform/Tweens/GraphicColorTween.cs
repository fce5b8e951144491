/*
 * Blends a graphic's colour from the one read in Capture to a fixed target, either as a whole or
 * in alpha alone, so Capture has to come before Apply.
 */
using Stationhouse.Platform.UI;

namespace Stationhouse.Platform.Tweens;

/// <summary>Fades a label's, image's or sprite's alpha, or changes its whole colour.</summary>
public sealed class GraphicColorTween : Tween
{
    private readonly IGraphic _graphic;
    private readonly Color _to;
    private readonly bool _alphaOnly;
    private Color _from;

    internal GraphicColorTween(IGraphic graphic, Color to, float duration, bool alphaOnly) : base(graphic, duration)
    {
        _graphic = graphic;
        _to = to;
        _alphaOnly = alphaOnly;
    }

    protected override void Capture() => _from = _graphic.Color;

    protected override void Apply(float t)
    {
        if (_alphaOnly)
        {
            // Read afresh on each call, so red, green and blue set elsewhere meanwhile are kept.
            var c = _graphic.Color;
            _graphic.Color = c.WithAlpha(_from.A + (_to.A - _from.A) * t);
        }
        else _graphic.Color = Color.LerpUnclamped(_from, _to, t);
    }
}
