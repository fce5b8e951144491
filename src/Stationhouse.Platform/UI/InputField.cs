using System.Numerics;

namespace Stationhouse.Platform.UI;

/// <summary>
/// A one-line text entry. The host focuses it on a click and feeds typed text, backspace and caret
/// moves; <see cref="OnValueChanged"/> fires on every change of the text and <see cref="OnEndEdit"/>
/// when editing ends (Enter, or focus lost).
/// </summary>
public sealed class InputField : UIElement
{
    private string _text = "";
    private int _caret;

    public InputField()
    {
        BlocksInput = true;
        Size = new Vector2(400f, 60f);
        OnValueChanged = new UIValueEvent<string>(this);
        OnEndEdit = new UIValueEvent<string>(this);
    }

    public bool Interactable = true;

    /// <summary>Longest text accepted from typing; 0 for no limit.</summary>
    public int CharacterLimit;

    /// <summary>Shown greyed while the text is empty.</summary>
    public string Placeholder = "";

    public float FontSize = 30f;
    public Color TextColor = Color.Black;

    public UIValueEvent<string> OnValueChanged { get; }
    public UIValueEvent<string> OnEndEdit { get; }

    /// <summary>Whether keyboard input goes to this field; set through <see cref="Focus"/> and <see cref="EndEdit"/>.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>Caret index in [0, Text.Length].</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>The text; setting it from code is not cut to the character limit.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            _caret = _text.Length;
            OnValueChanged.Invoke(_text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        _text = value ?? "";
        _caret = _text.Length;
    }

    public bool Focus()
    {
        if (!Interactable || !IsVisible) return false;
        IsFocused = true;
        _caret = _text.Length;
        return true;
    }

    /// <summary>Ends editing and reports the final text.</summary>
    public void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Types text at the caret; control characters are dropped and the limit is kept.</summary>
    public void Insert(string typed)
    {
        if (!IsFocused || string.IsNullOrEmpty(typed)) return;
        var accepted = new System.Text.StringBuilder(typed.Length);
        foreach (char c in typed)
            if (!char.IsControl(c)) accepted.Append(c);
        if (CharacterLimit > 0)
        {
            int room = Math.Max(0, CharacterLimit - _text.Length);
            if (accepted.Length > room) accepted.Length = room;
        }
        if (accepted.Length == 0) return;
        int at = _caret;
        string next = _text.Insert(at, accepted.ToString());
        _text = next;
        _caret = at + accepted.Length;
        OnValueChanged.Invoke(_text);
    }

    /// <summary>Deletes the character before the caret.</summary>
    public void Backspace()
    {
        if (!IsFocused || _caret == 0) return;
        int at = _caret - 1;
        _text = _text.Remove(at, 1);
        _caret = at;
        OnValueChanged.Invoke(_text);
    }

    /// <summary>Deletes the character after the caret.</summary>
    public void Delete()
    {
        if (!IsFocused || _caret >= _text.Length) return;
        _text = _text.Remove(_caret, 1);
        OnValueChanged.Invoke(_text);
    }

    public void MoveCaret(int delta) => CaretPosition = _caret + delta;

    protected override void OnDisable() => EndEdit();
}
