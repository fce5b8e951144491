using System.Numerics;
using Stationhouse.Platform.Audio;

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

    /// <summary>Heard when a player's click flips the switch; none for silence.</summary>
    public Sound? ClickSound = UiSounds.Click;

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
        if (ClickSound is not null && GameObject is not null) Engine.Sound.Raise(ClickSound);
        IsOn = !_isOn;
        return true;
    }
}
