using System.Numerics;

namespace Stationhouse.Platform.UI;

/// <summary>An on/off switch; <see cref="OnValueChanged"/> fires with the new state whenever it changes.</summary>
public sealed class Toggle : UIElement
{
    private bool _isOn;

    public Toggle()
    {
        BlocksInput = true;
        Size = new Vector2(80f, 44f);
        OnValueChanged = new UIValueEvent<bool>(this);
    }

    public bool Interactable = true;

    /// <summary>An optional caption drawn beside the switch.</summary>
    public string? Text;

    public float FontSize = 30f;
    public Color OnColor = new(0.30f, 0.78f, 0.35f);
    public Color OffColor = new(0.65f, 0.65f, 0.65f);

    public UIValueEvent<bool> OnValueChanged { get; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without telling the listeners (restoring a saved setting).</summary>
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    /// <summary>Flips the state as a player's click would; an inactive or locked toggle ignores it.</summary>
    public bool Click()
    {
        if (!Interactable || !IsVisible) return false;
        IsOn = !_isOn;
        return true;
    }
}
