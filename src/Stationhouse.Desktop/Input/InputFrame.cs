using System.Numerics;

namespace Stationhouse.Desktop.Input;

/// <summary>
/// The raw input of one frame, whatever produced it (the window's devices, a replay, nothing):
/// pointer in window fractions (0–1, x right, y down), whether it is pressed, keys held, the gamepad's
/// left stick (x right, y forward, each −1–1) and the characters typed this frame.
/// </summary>
public struct InputFrame
{
    public Vector2 Pointer;
    public bool PointerDown;
    public HostKeys Keys;
    public Vector2 Stick;
    public string? Text;

    public static InputFrame Idle => new() { Pointer = new Vector2(0.5f, 0.5f) };

    public readonly bool Held(HostKeys key) => (Keys & key) == key;

    /// <summary>Pointer position in pixels for a screen of the given size.</summary>
    public readonly Vector2 PointerPixels(Vector2 screen) => Pointer * screen;
}
