using System.Numerics;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Content.Kit;

/// <summary>Builders for canvases and controls laid out in 1280×720 reference pixels.</summary>
public static class UiKit
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);

    public static Canvas Canvas(Scene scene, string name, int sortOrder, bool active = true)
    {
        var go = scene.CreateObject(name);
        var canvas = go.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        go.SetActive(active);
        return canvas;
    }

    /// <summary>A rounded panel that takes presses, so drags on it do not start the joystick.</summary>
    public static Image Panel(Component parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color, float corner = 18f)
        => parent.GameObject.CreateChild(name).AddComponent<Image>(i =>
        {
            i.Anchor = anchor; i.Pivot = anchor; i.Offset = offset; i.Size = size;
            i.Color = color; i.CornerRadius = corner; i.BlocksInput = true;
        });

    public static TextLabel Label(Component parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, Color? color = null, TextAlignment align = TextAlignment.Center)
        => parent.GameObject.CreateChild(name).AddComponent<TextLabel>(l =>
        {
            l.Text = text; l.Anchor = anchor; l.Pivot = anchor; l.Offset = offset; l.Size = size;
            l.FontSize = fontSize; l.Color = color ?? Palette.UiText; l.Alignment = align;
            l.OutlineColor = Palette.UiOutline;
        });

    /// <summary>
    /// A button under <paramref name="parent"/>. A press runs <paramref name="onClick"/>; a button whose
    /// handler is made after it is given none here, and its owner adds the listener once it exists.
    /// </summary>
    public static Button Button(Component parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, Action? onClick = null, Color? color = null)
    {
        var b = parent.GameObject.CreateChild(name).AddComponent<Button>(b =>
        {
            b.Text = text; b.Anchor = anchor; b.Pivot = anchor; b.Offset = offset; b.Size = size;
            b.Color = color ?? Palette.UiButton; b.TextColor = Palette.UiButtonText; b.BlocksInput = true;
        });
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// A hidden canvas over the game with a centred card: a big title over one button, named after the
    /// card ("Finish canvas", "Finish panel", "Finish title") and the button after its text.
    /// </summary>
    public static (Canvas Canvas, Button Button) TitleCard(Scene scene, string name, string title, string buttonText, float buttonWidth)
    {
        var canvas = Canvas(scene, name + " canvas", sortOrder: 30, active: false);
        var panel = Panel(canvas, name + " panel", Middle, Vector2.Zero, new Vector2(560f, 320f), Palette.UiPanel);
        Label(panel, name + " title", title, Middle, new Vector2(0f, -70f), new Vector2(520f, 80f), 60f, Palette.UiButton);
        var button = Button(panel, buttonText, buttonText, Middle, new Vector2(0f, 70f), new Vector2(buttonWidth, 80f));
        return (canvas, button);
    }
}
