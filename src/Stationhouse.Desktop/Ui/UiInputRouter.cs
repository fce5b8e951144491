using System.Numerics;
using Stationhouse.Desktop.Input;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Desktop.Ui;

/// <summary>
/// Feeds one frame of raw input into the scene's UI model. The pointer hovers, presses and clicks
/// buttons and toggles (a click is a press and release over the same control), focuses input fields,
/// and, when a press lands on no control inside a joystick's area, drives the floating joystick until
/// it is released. WASD, the arrow keys and a gamepad's left stick feed the same joystick while no
/// drag is held. A focused input field takes the keyboard instead: typed text, Backspace, Delete,
/// the arrows, Home and End; Enter or Escape end the edit.
/// </summary>
public sealed class UiInputRouter
{
    /// <summary>Seconds a held editing key waits before repeating, then between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.05f;

    /// <summary>Gamepad deflections below this read as centred.</summary>
    public const float StickDeadZone = 0.2f;

    private InputFrame _previous = InputFrame.Idle;
    private UIElement? _pressed;
    private VirtualJoystick? _dragging;
    private Button? _hovered;
    private InputField? _focused;
    private bool _keysFeeding;
    private VirtualJoystick? _keysTarget;
    private HostKeys _repeatKey;
    private float _repeatClock;

    /// <summary>The input field keys go to, if any.</summary>
    public InputField? FocusedField => _focused is { IsFocused: true, IsDestroyed: false } f ? f : null;

    /// <summary>True while a press that started on the joystick is held.</summary>
    public bool IsDragging => _dragging is not null;

    /// <summary>
    /// Routes <paramref name="input"/>. With <paramref name="blocked"/> (a host menu is open) the scene's UI
    /// gets no input and anything held is let go.
    /// </summary>
    public void Apply(in InputFrame input, RenderRegistry scan, Vector2 screen, float dt, bool blocked)
    {
        DropDead();
        if (blocked)
        {
            ReleaseAll();
            _previous = input;
            return;
        }

        var p = input.PointerPixels(screen);
        bool pressedNow = input.PointerDown && !_previous.PointerDown;
        bool releasedNow = !input.PointerDown && _previous.PointerDown;

        var hit = HitTest(scan, p, screen);
        SetHover(hit as Button);

        if (pressedNow) Press(hit, scan, p, screen);
        else if (input.PointerDown) Hold(p, screen);
        if (releasedNow) Release(p, screen);

        if (FocusedField is { } field) Edit(field, input, dt);
        else FeedKeys(input, scan);

        _previous = input;
    }

    private void Press(UIElement? hit, RenderRegistry scan, Vector2 p, Vector2 screen)
    {
        if (hit is not InputField && FocusedField is { } old) old.EndEdit();
        switch (hit)
        {
            case Button b:
                _pressed = b;
                b.IsPressed = true;
                return;
            case Toggle t:
                _pressed = t;
                return;
            case InputField f:
                if (!ReferenceEquals(FocusedField, f)) FocusedField?.EndEdit();
                if (f.Focus()) _focused = f;
                return;
            case null:
                break;
            default:
                // Another control that takes input (a blocking panel): the press stops there.
                if (hit.BlocksInput) return;
                break;
        }
        // The topmost joystick whose area holds the press takes it.
        var joysticks = scan.Joysticks;
        for (int i = joysticks.Count - 1; i >= 0; i--)
        {
            var j = joysticks[i];
            if (!j.IsVisible || !j.GetScreenRect(screen.X, screen.Y).Contains(p)) continue;
            var canvasSize = screen / j.ScaleFor(screen.X, screen.Y);
            ReleaseKeys();
            j.Press(j.ScreenToCanvas(p, screen.X, screen.Y), canvasSize);
            _dragging = j;
            return;
        }
    }

    private void Hold(Vector2 p, Vector2 screen)
    {
        if (_dragging is { } j) j.Drag(j.ScreenToCanvas(p, screen.X, screen.Y));
        if (_pressed is Button b) b.IsPressed = b.GetScreenRect(screen.X, screen.Y).Contains(p);
    }

    private void Release(Vector2 p, Vector2 screen)
    {
        if (_dragging is { } j)
        {
            j.Release();
            _dragging = null;
        }
        if (_pressed is { } e)
        {
            bool over = e.IsVisible && e.GetScreenRect(screen.X, screen.Y).Contains(p);
            if (e is Button b)
            {
                b.IsPressed = false;
                if (over) b.Click();
            }
            else if (e is Toggle t && over) t.Click();
            _pressed = null;
        }
    }

    private void FeedKeys(in InputFrame input, RenderRegistry scan)
    {
        if (_dragging is not null) return;
        var dir = Vector2.Zero;
        if (input.Held(HostKeys.W) || input.Held(HostKeys.Up)) dir.Y += 1f;
        if (input.Held(HostKeys.S) || input.Held(HostKeys.Down)) dir.Y -= 1f;
        if (input.Held(HostKeys.D) || input.Held(HostKeys.Right)) dir.X += 1f;
        if (input.Held(HostKeys.A) || input.Held(HostKeys.Left)) dir.X -= 1f;
        if (dir != Vector2.Zero) dir = Vector2.Normalize(dir);
        else if (input.Stick.Length() > StickDeadZone) dir = input.Stick.Length() > 1f ? Vector2.Normalize(input.Stick) : input.Stick;

        bool active = dir != Vector2.Zero;
        var target = FirstVisible(scan.Joysticks);
        if (active && target is not null)
        {
            if (_keysTarget is not null && !ReferenceEquals(_keysTarget, target)) _keysTarget.Feed(Vector2.Zero, false);
            target.Feed(dir, true);
            _keysTarget = target;
            _keysFeeding = true;
        }
        else if (_keysFeeding) ReleaseKeys();
    }

    private void ReleaseKeys()
    {
        if (_keysTarget is { IsDestroyed: false } k) k.Feed(Vector2.Zero, false);
        _keysTarget = null;
        _keysFeeding = false;
    }

    private void Edit(InputField field, in InputFrame input, float dt)
    {
        // While typing, movement keys are letters: let go of any key-driven walk.
        if (_keysFeeding) ReleaseKeys();
        if (!string.IsNullOrEmpty(input.Text)) field.Insert(input.Text);
        if (Pressed(input, HostKeys.Enter) || Pressed(input, HostKeys.Escape))
        {
            field.EndEdit();
            _focused = null;
            return;
        }
        var edit = HostKeys.Backspace | HostKeys.Delete | HostKeys.Left | HostKeys.Right | HostKeys.Home | HostKeys.End;
        var held = input.Keys & edit;
        var fresh = held & ~_previous.Keys;
        HostKeys fire = HostKeys.None;
        if (fresh != HostKeys.None)
        {
            fire = Lowest(fresh);
            _repeatKey = fire;
            _repeatClock = RepeatDelay;
        }
        else if (_repeatKey != HostKeys.None && (held & _repeatKey) != 0)
        {
            _repeatClock -= dt;
            if (_repeatClock <= 0f)
            {
                fire = _repeatKey;
                _repeatClock += RepeatInterval;
            }
        }
        else _repeatKey = HostKeys.None;

        switch (fire)
        {
            case HostKeys.Backspace: field.Backspace(); break;
            case HostKeys.Delete: field.Delete(); break;
            case HostKeys.Left: field.MoveCaret(-1); break;
            case HostKeys.Right: field.MoveCaret(1); break;
            case HostKeys.Home: field.CaretPosition = 0; break;
            case HostKeys.End: field.CaretPosition = field.Text.Length; break;
        }
    }

    private bool Pressed(in InputFrame input, HostKeys key) => input.Held(key) && !_previous.Held(key);

    private static HostKeys Lowest(HostKeys keys) => (HostKeys)((uint)keys & (uint)-(int)(uint)keys);

    /// <summary>The topmost control under the pointer that takes input, or null.</summary>
    public static UIElement? HitTest(RenderRegistry scan, Vector2 p, Vector2 screen)
    {
        var canvases = scan.Canvases;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var elements = canvases[c];
            if (!elements.IsShown) continue;
            for (int i = elements.Count - 1; i >= 0; i--)
            {
                var e = elements[i];
                if (!e.BlocksInput || !e.IsVisible) continue;
                if (e.GetScreenRect(screen.X, screen.Y).Contains(p)) return e;
            }
        }
        return null;
    }

    private void SetHover(Button? b)
    {
        if (ReferenceEquals(_hovered, b)) return;
        if (_hovered is not null) _hovered.IsHovered = false;
        _hovered = b;
        if (b is not null) b.IsHovered = true;
    }

    private static VirtualJoystick? FirstVisible(DrawList<VirtualJoystick> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsVisible) return list[i];
        return null;
    }

    /// <summary>Lets go of everything held (a menu opened, the window lost focus).</summary>
    public void ReleaseAll()
    {
        if (_dragging is { IsDestroyed: false } j) j.Release();
        _dragging = null;
        if (_pressed is Button b) b.IsPressed = false;
        _pressed = null;
        SetHover(null);
        ReleaseKeys();
    }

    // Controls of a scene that was unloaded must not be touched again.
    private void DropDead()
    {
        if (_dragging is { IsDestroyed: true }) _dragging = null;
        if (_pressed is { IsDestroyed: true }) _pressed = null;
        if (_hovered is { IsDestroyed: true }) _hovered = null;
        if (_focused is { IsDestroyed: true }) _focused = null;
        if (_keysTarget is { IsDestroyed: true }) { _keysTarget = null; _keysFeeding = false; }
    }
}
