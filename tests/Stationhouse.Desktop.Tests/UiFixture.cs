/*
 * Builds a small UI scene in code and feeds it pointer, key and text input without a window. The
 * constructor creates the controls, attaches the click counters and steps once, so a test can send
 * input at once. A test makes a frame with At, in screen pixels, and passes it to Send, which
 * routes it and then steps the engine. Engine, Router and the counters keep their state between
 * sends, so a press in one call is held or released by the next.
 */
using System.Numerics;
using Stationhouse.Desktop.Input;
using Stationhouse.Desktop.Rendering;
using Stationhouse.Desktop.Ui;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Desktop.Tests;

/// <summary>
/// An engine with one canvas holding a button (top right), a toggle, an input field (top left) and
/// the floating joystick over the lower two thirds; input goes through the router as the host sends
/// it, on a 1280 × 720 screen.
/// </summary>
internal sealed class UiFixture : IDisposable
{
    public static readonly Vector2 Screen = new(1280f, 720f);

    public UiFixture()
    {
        Engine = new Engine(1) { PlatformName = "Test" };
        Engine.Log.AddSink(Log);
        Engine.CreateScene("UI", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            Button = scene.CreateObject("Button", canvas.Transform).AddComponent<Button>(b =>
            {
                b.Anchor = new Vector2(1f, 0f); b.Pivot = new Vector2(1f, 0f); b.Offset = new Vector2(-20f, 20f); b.Size = new Vector2(200f, 80f);
            });
            // Anchored and pivoted top right, this covers x 1180–1260 and y 120–160, just below
            // the button.
            Toggle = scene.CreateObject("Toggle", canvas.Transform).AddComponent<Toggle>(t =>
            {
                t.Anchor = new Vector2(1f, 0f); t.Pivot = new Vector2(1f, 0f); t.Offset = new Vector2(-20f, 120f); t.Size = new Vector2(80f, 40f);
            });
            // Covers x 20–320 and y 20–70.
            Field = scene.CreateObject("Field", canvas.Transform).AddComponent<InputField>(f =>
            {
                f.Anchor = new Vector2(0f, 0f); f.Pivot = new Vector2(0f, 0f); f.Offset = new Vector2(20f, 20f); f.Size = new Vector2(300f, 50f);
            });
            Joystick = scene.CreateObject("Joystick", canvas.Transform).AddComponent<VirtualJoystick>();
            // A button in the joystick's area: a press on it must not start the stick.
            LowButton = scene.CreateObject("Low button", canvas.Transform).AddComponent<Button>(b =>
            {
                // Anchored and pivoted bottom right, it covers x 1060–1260 and y 620–700.
                b.Anchor = new Vector2(1f, 1f); b.Pivot = new Vector2(1f, 1f); b.Offset = new Vector2(-20f, -20f); b.Size = new Vector2(200f, 80f);
            });
        });
        Button.OnClick.AddListener(() => Clicks++);
        LowButton.OnClick.AddListener(() => LowClicks++);
        // One step before any input, so the new scene has been through a frame when the first test
        // input is routed.
        Engine.Step(0.02f);
    }

    public Engine Engine { get; }
    public MemoryLogSink Log { get; } = new();
    /// <summary>
    /// The controls are assigned inside the scene callback, where the compiler can't see it, hence
    /// the null! initialisers.
    /// </summary>
    public Button Button { get; private set; } = null!;
    public Button LowButton { get; private set; } = null!;
    public Toggle Toggle { get; private set; } = null!;
    public InputField Field { get; private set; } = null!;
    public VirtualJoystick Joystick { get; private set; } = null!;
    /// <summary>
    /// One router for the fixture's whole life, because clicks, drags and key repeats depend on
    /// earlier frames.
    /// </summary>
    public UiInputRouter Router { get; } = new();
    public RenderRegistry Scan => Engine.Drawables;
    public int Clicks, LowClicks;

    /// <summary>
    /// Takes pixels and stores fractions of the screen: (640, 360) becomes (0.5, 0.5). Keys and
    /// text hold for this frame alone, so a held key must be passed again in each frame.
    /// </summary>
    public static InputFrame At(float x, float y, bool down, HostKeys keys = HostKeys.None, string? text = null)
        => new() { Pointer = new Vector2(x / Screen.X, y / Screen.Y), PointerDown = down, Keys = keys, Text = text };

    /// <summary>
    /// Routing comes before the step, so the engine runs the frame with that frame's input already
    /// applied.
    /// </summary>
    public void Send(in InputFrame f, float dt = 0.02f)
    {
        Router.Apply(f, Scan, Screen, dt, blocked: false);
        Engine.Step(dt);
    }

    public void Dispose() => Engine.Dispose();
}
