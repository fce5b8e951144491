using System.Numerics;
using Stationhouse.Platform.Audio;

namespace Stationhouse.Platform.UI;

/// <summary>
/// A clickable control. <see cref="UIElement.Color"/> is its background; the host sets the hover and
/// pressed flags for its looks and calls <see cref="Click"/> when a press is released over it.
/// </summary>
public sealed class Button : UIElement
{
    public Button()
    {
        BlocksInput = true;
        Size = new Vector2(220f, 70f);
        OnClick = new UIEvent(this);
    }

    /// <summary>A button that is not interactable is drawn greyed and ignores clicks.</summary>
    public bool Interactable = true;

    /// <summary>Listeners called on every click.</summary>
    public UIEvent OnClick { get; }

    /// <summary>An optional caption drawn centred on the button.</summary>
    public string? Text;

    public float FontSize = 30f;
    public Color TextColor = Color.Black;
    public Color DisabledColor = new(0.75f, 0.75f, 0.75f, 0.8f);
    public float CornerRadius = 12f;

    /// <summary>Heard on a click that is taken, and on a press of a locked button; none for silence.</summary>
    public Sound? ClickSound = UiSounds.Click, DeniedSound = UiSounds.Denied;

    /// <summary>Set by the host while the pointer is over the button.</summary>
    public bool IsHovered { get; set; }

    /// <summary>Set by the host while a press that began on the button is held.</summary>
    public bool IsPressed { get; set; }

    /// <summary>Whether a click now would be taken.</summary>
    public bool CanClick => Interactable && IsVisible;

    /// <summary>Clicks the button as a player would: only a visible, interactable button answers.</summary>
    public bool Click()
    {
        if (!CanClick)
        {
            if (IsVisible && DeniedSound is not null && GameObject is not null) Engine.Sound.Raise(DeniedSound);
            return false;
        }
        if (ClickSound is not null && GameObject is not null) Engine.Sound.Raise(ClickSound);
        OnClick.Invoke();
        return true;
    }

    public override string ToString() => $"Button \"{Text}\" on {GameObject?.Path}";
}
