namespace Stationhouse.Platform.UI;

/// <summary>A screen-space text label; <see cref="UIElement.Color"/> is the text colour.</summary>
public sealed class TextLabel : UIElement
{
    private string _text = "";

    public TextLabel() => Size = new System.Numerics.Vector2(300f, 50f);

    /// <summary>The text shown; null reads back as empty.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Line height in reference pixels.</summary>
    public float FontSize = 32f;

    public TextAlignment Alignment = TextAlignment.Center;

    /// <summary>Breaks lines at spaces to stay inside the rectangle's width.</summary>
    public bool WordWrap;

    /// <summary>An outline drawn around the glyphs; clear for none.</summary>
    public Color OutlineColor = Color.Clear;

    public float OutlineWidth = 2f;

    public override string ToString() => $"TextLabel \"{_text}\" on {GameObject?.Path}";
}
