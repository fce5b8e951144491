using System.Numerics;

namespace Stationhouse.Platform.UI;

/// <summary>
/// The on-screen stick. The host feeds it a finger (<see cref="Press"/>, <see cref="Drag"/>,
/// <see cref="Release"/>) or a keyboard or gamepad direction (<see cref="Feed"/>); the game reads
/// <see cref="Horizontal"/> and <see cref="Vertical"/> in [-1, 1] (up positive) and
/// <see cref="IsTouched"/>. A deflection inside <see cref="DeadZone"/> reads as centred; with
/// snapping an axis reads only -1, 0 or 1, chosen by which of the eight compass sectors the stick
/// points into. A floating stick is centred wherever the finger first lands inside its rectangle.
/// </summary>
public sealed class VirtualJoystick : UIElement
{
    private static readonly int[] SectorX = [1, 1, 0, -1, -1, -1, 0, 1];
    private static readonly int[] SectorY = [0, 1, 1, 1, 0, -1, -1, -1];

    private Vector2 _raw;
    private bool _pointerHeld;

    public VirtualJoystick()
    {
        // By default the lower two thirds of the screen take a drag.
        Anchor = new Vector2(0.5f, 1f);
        Pivot = new Vector2(0.5f, 1f);
        Size = new Vector2(1280f, 480f);
        Color = new Color(1f, 1f, 1f, 0.85f);
    }

    /// <summary>Share of the full throw, in [0, 1), that still reads as centred.</summary>
    public float DeadZone = 0.1f;

    public JoystickAxes Axes = JoystickAxes.Both;
    public bool SnapX;
    public bool SnapY;

    /// <summary>Centred under the finger's first touch rather than at the rectangle's centre.</summary>
    public bool Floating = true;

    /// <summary>Reference pixels of finger travel for a full deflection.</summary>
    public float Radius = 110f;

    public Color BackgroundColor = new(0f, 0f, 0f, 0.25f);

    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }

    /// <summary>(Horizontal, Vertical).</summary>
    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>True from the moment a finger (or key) goes down on the stick until it is lifted.</summary>
    public bool IsTouched { get; private set; }

    /// <summary>The stick's centre in canvas pixels while touched.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>The handle's offset from <see cref="Origin"/> in canvas pixels (Y down), for drawing.</summary>
    public Vector2 HandleOffset => new(_raw.X * Radius, -_raw.Y * Radius);

    /// <summary>True while a finger (the pointer) holds the stick, as opposed to keys or a gamepad.</summary>
    public bool IsPointerHeld => _pointerHeld && IsTouched;

    /// <summary>
    /// True when the host should draw the stick. A floating stick has no place of its own: it is drawn
    /// only while a pointer drag steers it, never for keys or a gamepad.
    /// </summary>
    public bool IsStickShown => IsVisible && (Floating ? IsPointerHeld : true);

    /// <summary>A finger goes down at a canvas point; <paramref name="canvasSize"/> places a fixed stick.</summary>
    public void Press(Vector2 canvasPoint, Vector2 canvasSize)
    {
        if (!IsActiveAndEnabled) return;
        // Points are in the stick's own pixels (the interface scale included); its rectangle is placed without it.
        float u = Engine.Drawables.UiScale;
        Origin = Floating ? canvasPoint : GetCanvasRect(canvasSize * u).Center / u;
        IsTouched = true;
        _pointerHeld = true;
        Drag(canvasPoint);
    }

    /// <summary>The held finger moves to a canvas point.</summary>
    public void Drag(Vector2 canvasPoint)
    {
        if (!IsTouched) return;
        var d = canvasPoint - Origin;
        SetRaw(Radius > 0f ? new Vector2(d.X, -d.Y) / Radius : Vector2.Zero);
    }

    public void Release()
    {
        IsTouched = false;
        _pointerHeld = false;
        SetRaw(Vector2.Zero);
    }

    /// <summary>A direction from keys or a gamepad stick (up positive), and whether it is held.</summary>
    public void Feed(Vector2 deflection, bool touched)
    {
        if (!IsActiveAndEnabled) return;
        IsTouched = touched;
        _pointerHeld = false;
        SetRaw(touched ? deflection : Vector2.Zero);
    }

    private void SetRaw(Vector2 raw)
    {
        if (!float.IsFinite(raw.X) || !float.IsFinite(raw.Y)) raw = Vector2.Zero;
        if (Axes == JoystickAxes.HorizontalOnly) raw.Y = 0f;
        else if (Axes == JoystickAxes.VerticalOnly) raw.X = 0f;
        float mag = raw.Length();
        if (mag > 1f) { raw /= mag; mag = 1f; }
        _raw = raw;

        if (mag <= DeadZone || mag == 0f)
        {
            Horizontal = 0f;
            Vertical = 0f;
            return;
        }
        float h = raw.X, v = raw.Y;
        if (SnapX || SnapY)
        {
            float angle = MathF.Atan2(v, h);
            int sector = ((int)MathF.Round(angle / (MathF.PI / 4f)) % 8 + 8) % 8;
            if (SnapX) h = Axes == JoystickAxes.Both ? SectorX[sector] : MathF.Sign(h);
            if (SnapY) v = Axes == JoystickAxes.Both ? SectorY[sector] : MathF.Sign(v);
        }
        Horizontal = h;
        Vertical = v;
    }

    protected override void OnDisable() => Release();
}
