using Stationhouse.Platform;
using Stationhouse.Platform.Tweens;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Presentation;

/// <summary>
/// A floating text ("+5") that rises by <see cref="AnimOffset"/> of its own height and fades out, then
/// removes itself. Both tweens run on the fixed step; the fade (0.7 s) ends before the rise (0.75 s).
/// </summary>
public sealed class TextPopup : Component
{
    public const float FadeSeconds = 0.7f;
    public const float RiseSeconds = 0.75f;

    public float AnimOffset = 0.25f;

    private WorldTextLabel? _label;
    private Action? _onRisen;

    protected override void Awake() => _label = GetComponent<WorldTextLabel>();

    public void Show(string displayText, Color color)
    {
        if (_label is null)
        {
            Log.Warning($"{this}: no text label; the popup is removed.");
            Destroy(GameObject);
            return;
        }
        _label.Text = displayText;
        _label.Color = color;
        _label.TweenFade(0f, FadeSeconds).SetFixedStep();
        float y = Transform.Position.Y + AnimOffset * Transform.LocalScale.Y;
        _onRisen ??= () => Destroy(GameObject);
        Transform.TweenMoveY(y, RiseSeconds).SetFixedStep().OnComplete(_onRisen);
    }
}
