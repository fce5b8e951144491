/*
 * Polls raylib's current input state and turns it into one fresh frame: a pointer scaled to the
 * window, a set of key flags, the stick and the typed text. A touch takes the place of the mouse
 * while it lasts. Reading empties raylib's queue of typed characters, so a second read in the same
 * frame would find no text.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Stationhouse.Desktop.Input;

/// <summary>Reads the window's mouse, touch, keyboard and first gamepad into an <see cref="InputFrame"/>.</summary>
internal static class RaylibInput
{
    /// <summary>
    /// Rows may share a flag: either Enter key sets HostKeys.Enter, since the flags are OR-ed
    /// together.
    /// </summary>
    private static readonly (HostKeys Key, KeyboardKey Raylib)[] KeyMap =
    [
        (HostKeys.W, KeyboardKey.W), (HostKeys.A, KeyboardKey.A), (HostKeys.S, KeyboardKey.S), (HostKeys.D, KeyboardKey.D),
        (HostKeys.Up, KeyboardKey.Up), (HostKeys.Down, KeyboardKey.Down), (HostKeys.Left, KeyboardKey.Left), (HostKeys.Right, KeyboardKey.Right),
        (HostKeys.Escape, KeyboardKey.Escape), (HostKeys.F11, KeyboardKey.F11), (HostKeys.F12, KeyboardKey.F12), (HostKeys.F9, KeyboardKey.F9),
        (HostKeys.Enter, KeyboardKey.Enter), (HostKeys.Enter, KeyboardKey.KpEnter), (HostKeys.Backspace, KeyboardKey.Backspace),
        (HostKeys.Space, KeyboardKey.Space), (HostKeys.Tab, KeyboardKey.Tab), (HostKeys.Delete, KeyboardKey.Delete),
        (HostKeys.Home, KeyboardKey.Home), (HostKeys.End, KeyboardKey.End),
    ];

    private static readonly StringBuilder Typed = new();

    public static InputFrame Read()
    {
        var f = new InputFrame();
        // At least 1, so a window reporting zero size cannot cause a division by zero below.
        float w = MathF.Max(1, Raylib.GetScreenWidth()), h = MathF.Max(1, Raylib.GetScreenHeight());
        Vector2 p;
        if (Raylib.GetTouchPointCount() > 0)
        {
            p = Raylib.GetTouchPosition(0);
            f.PointerDown = true;
        }
        else
        {
            p = Raylib.GetMousePosition();
            f.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        // In a window 1280 wide, x = 640 gives 0.5, and x = 1300 is held at 1.
        f.Pointer = new Vector2(Math.Clamp(p.X / w, 0f, 1f), Math.Clamp(p.Y / h, 0f, 1f));

        foreach (var (key, rk) in KeyMap)
            if (Raylib.IsKeyDown(rk)) f.Keys |= key;

        if (Raylib.IsGamepadAvailable(0))
        {
            // raylib's stick y grows downwards; the joystick's forward is up.
            f.Stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        }

        Typed.Clear();
        // Each call takes one code point off the queue and 0 means it is empty; control codes
        // below 32 are dropped.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32) Typed.Append(char.ConvertFromUtf32(c));
        f.Text = Typed.Length > 0 ? Typed.ToString() : null;
        return f;
    }
}
