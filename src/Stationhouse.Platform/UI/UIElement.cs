using System.Numerics;

namespace Stationhouse.Platform.UI;

/// <summary>
/// Base of the screen-space controls: where the control sits and what colour it has. The control's
/// pivot point is placed at <see cref="Anchor"/> (a normalised point of the parent's rectangle,
/// (0, 0) top left, (1, 1) bottom right) plus <see cref="Offset"/> plus the transform's local x and y,
/// all in reference pixels with Y down; the transform's local scale scales its size. The parent
/// rectangle is the nearest UI element above it, else the whole canvas.
/// </summary>
public abstract class UIElement : Component, IGraphic
{
    private Color _color = Color.White;

    /// <summary>Normalised point of the parent rectangle the element hangs from.</summary>
    public Vector2 Anchor = new(0.5f, 0.5f);

    /// <summary>Normalised point of the element itself that is put at the anchor.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Reference pixels from the anchor to the pivot.</summary>
    public Vector2 Offset;

    /// <summary>Width and height in reference pixels.</summary>
    public Vector2 Size = new(160f, 60f);

    /// <summary>Fills the parent rectangle, ignoring anchor, offset and size.</summary>
    public bool Stretch;

    /// <summary>Whether a press on it is taken by the UI (and so does not start the joystick).</summary>
    public bool BlocksInput;

    /// <summary>The element's main colour (text, tint, background, fill... as each control says).</summary>
    public virtual Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The alpha channel of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    // The canvas and the parent control are looked up many times a frame (drawing, hit tests) and
    // change only when the tree does, so each is kept until the engine's tree version moves on.
    private Canvas? _canvas;
    private UIElement? _parentElement;
    private int _canvasVersion = -1, _parentVersion = -1;

    /// <summary>The canvas above this element (or on its object), or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            int version = GameObject.Scene.Engine.TreeVersion;
            if (_canvasVersion != version)
            {
                _canvas = GameObject.GetComponentInParent<Canvas>(includeInactive: true);
                _canvasVersion = version;
            }
            return _canvas;
        }
    }

    /// <summary>True when the host should draw it: live, and its canvas (if any) shown.</summary>
    public bool IsVisible
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            var canvas = Canvas;
            return canvas is null || canvas.IsShown;
        }
    }

    /// <summary>The nearest UI element above this one, below the canvas.</summary>
    public UIElement? ParentElement
    {
        get
        {
            int version = GameObject.Scene.Engine.TreeVersion;
            if (_parentVersion != version)
            {
                _parentElement = FindParentElement();
                _parentVersion = version;
            }
            return _parentElement;
        }
    }

    private UIElement? FindParentElement()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is not null) return null;
            var e = t.GameObject.GetComponent<UIElement>();
            if (e is not null) return e;
        }
        return null;
    }

    /// <summary>The rectangle in reference pixels on a canvas of <paramref name="canvasSize"/> reference pixels.</summary>
    /// <remarks>
    /// The player's interface scale (<see cref="RenderRegistry.UiScale"/>) grows each control in place:
    /// a control directly on the canvas keeps its anchored point and grows around its pivot, and what
    /// is inside it grows with it (offsets and sizes), so corners stay corners and a centred dialog
    /// stays centred at any scale.
    /// </remarks>
    public UIRect GetCanvasRect(Vector2 canvasSize)
    {
        float u = Engine.Drawables.UiScale;
        var parentElement = ParentElement;
        var parent = parentElement?.GetCanvasRect(canvasSize) ?? new UIRect(0f, 0f, canvasSize.X, canvasSize.Y);
        if (Stretch) return parent;
        float k = parentElement is null ? 1f : u;
        var s = Transform.LocalScale;
        var size = new Vector2(Size.X * s.X * u, Size.Y * s.Y * u);
        var lp = Transform.LocalPosition;
        float px = parent.X + Anchor.X * parent.Width + (Offset.X + lp.X) * k;
        float py = parent.Y + Anchor.Y * parent.Height + (Offset.Y + lp.Y) * k;
        return new UIRect(px - Pivot.X * size.X, py - Pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Screen pixels per reference pixel of where controls are placed (the canvas's scaling with the window).</summary>
    public float PlacementScaleFor(float screenWidth, float screenHeight)
        => Canvas?.ScaleFor(screenWidth, screenHeight)
           ?? UI.Canvas.ScaleFor(UI.Canvas.DefaultReferenceResolution, 1f, screenWidth, screenHeight);

    /// <summary>
    /// Screen pixels per reference pixel of what the control holds (its text, corners, a joystick's
    /// stick): the canvas's scaling times the player's interface scale.
    /// </summary>
    public float ScaleFor(float screenWidth, float screenHeight) => PlacementScaleFor(screenWidth, screenHeight) * Engine.Drawables.UiScale;

    /// <summary>The rectangle in window pixels, for drawing and hit tests.</summary>
    public UIRect GetScreenRect(float screenWidth, float screenHeight)
    {
        float scale = PlacementScaleFor(screenWidth, screenHeight);
        return GetCanvasRect(new Vector2(screenWidth / scale, screenHeight / scale)).Scaled(scale);
    }

    /// <summary>A window pixel in this element's canvas (reference) pixels.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint, float screenWidth, float screenHeight)
        => screenPoint / ScaleFor(screenWidth, screenHeight);
}
