using Stationhouse.Platform;
using Stationhouse.Platform.Tweens;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Presentation;

/// <summary>
/// A floating text ("+5") that rises by <see cref="AnimOffset"/> of its own height and fades out, then
/// goes. Both run on the fixed step with the tweens' default ease; the fade (0.7 s) ends before the
/// rise (0.75 s). The popup animates itself rather than through tween objects, so a pooled popup
/// costs nothing to show again.
/// </summary>
public sealed class TextPopup : Component
{
    public const float FadeSeconds = 0.7f;
    public const float RiseSeconds = 0.75f;
    private const Ease Curve = Ease.OutQuad;

    public float AnimOffset = 0.25f;

    private WorldTextLabel? _label;
    private float _elapsed;
    private float _fromY, _toY, _fromAlpha;
    private bool _running;

    /// <summary>Called instead of destroying the popup when its rise ends; a pool puts it away here.</summary>
    public Action<TextPopup>? OnFinished { get; set; }

    public bool IsRunning => _running;

    /// <summary>The scale the template gave it; a popup shown again is scaled from this.</summary>
    public System.Numerics.Vector3 RestScale { get; private set; }

    protected override void Awake()
    {
        _label = GetComponent<WorldTextLabel>();
        RestScale = Transform.LocalScale;
    }

    public void Show(string displayText, Color color)
    {
        if (_label is null)
        {
            Log.Warning($"{this}: no text label; the popup is removed.");
            Finish();
            return;
        }
        _label.Text = displayText;
        _label.Color = color;
        _fromAlpha = color.A;
        _fromY = Transform.Position.Y;
        _toY = _fromY + AnimOffset * Transform.LocalScale.Y;
        _elapsed = 0f;
        _running = true;
    }

    protected override void FixedUpdate()
    {
        if (!_running) return;
        _elapsed += Time.DeltaTime;
        if (_label is not null)
            _label.Alpha = _fromAlpha * (1f - Easing.Evaluate(Curve, MathF.Min(1f, _elapsed / FadeSeconds)));
        var p = Transform.Position;
        p.Y = _fromY + (_toY - _fromY) * Easing.Evaluate(Curve, MathF.Min(1f, _elapsed / RiseSeconds));
        Transform.Position = p;
        if (_elapsed >= RiseSeconds) Finish();
    }

    private void Finish()
    {
        _running = false;
        if (OnFinished is not null) OnFinished(this);
        else Destroy(GameObject);
    }
}
