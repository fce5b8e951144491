using System.Numerics;
using Stationhouse.Desktop.Input;
using Stationhouse.Desktop.Ui;
using Stationhouse.Game.Autoplay;
using Stationhouse.Platform;

namespace Stationhouse.Desktop.Hosting;

/// <summary>
/// Puts the autoplayer's hands on the host's input: its stick becomes the gamepad stick and its clicks
/// a pointer pressed and released over the button (or over the advertisement's close button), so what
/// it does goes through the same input router as a player's, and a recording of it replays.
/// With <c>--autoplay</c> it plays from the first frame; otherwise, in the window, it is the attract
/// mode: after <see cref="AttractAfterSeconds"/> without input on the main menu it starts playing (it
/// earns but buys nothing), and any key, click or stick hands control straight back.
/// </summary>
public sealed class AutoplayDriver
{
    public const float AttractAfterSeconds = 60f;

    /// <summary>Keys the host itself answers; they reach the host even while the autoplayer plays.</summary>
    private const HostKeys HostOnly = HostKeys.Escape | HostKeys.F9 | HostKeys.F11 | HostKeys.F12;

    private readonly Engine _engine;
    private readonly bool _attract;
    private readonly int _seed;
    private readonly AdOverlayPanel _adPanel = new();
    private Autoplayer? _bot;
    private InputFrame _previousDevices = InputFrame.Idle;
    private Vector2 _pointer = new(0.5f, 0.5f);
    private bool _pointerDown;
    private float _idle;

    private AutoplayDriver(Engine engine, bool attract, int seed)
    {
        _engine = engine;
        _attract = attract;
        _seed = seed;
        if (!attract) _bot = new Autoplayer(engine, spend: true, seed: seed);
    }

    /// <summary>The player for <c>--autoplay</c>: on from the first frame.</summary>
    public static AutoplayDriver Always(Engine engine, int seed) => new(engine, attract: false, seed);

    /// <summary>The attract mode of the window: waits for a quiet main menu.</summary>
    public static AutoplayDriver Attract(Engine engine, int seed) => new(engine, attract: true, seed);

    /// <summary>The autoplayer while it plays, or null.</summary>
    public Autoplayer? Bot => _bot;

    public bool IsPlaying => _bot is not null;

    public bool IsAttract => _attract;

    /// <summary>Times the attract mode started and handed control back.</summary>
    public int AttractStarts { get; private set; }
    public int HandBacks { get; private set; }

    /// <summary>
    /// This frame's input: the devices' while a person plays, else the autoplayer's, with the host's
    /// own keys (pause, developer panel, full screen, screenshot) still taken from the devices. The host
    /// hands the frame to the ad's card while one shows, as it does a person's.
    /// </summary>
    public InputFrame Next(in InputFrame devices, Vector2 screen, float dt)
    {
        if (_attract) WatchForAttract(devices, dt);
        _previousDevices = devices;
        if (_bot is null) return devices;
        // The game is paused (the pause menu is open): the person at the window has the pointer.
        if (_engine.Time.TimeScale == 0f) return devices;

        var intent = _bot.Decide(dt);
        var frame = new InputFrame { Stick = intent.Stick, Keys = devices.Keys & HostOnly };
        if (_pointerDown)
        {
            // The second half of a click: let go where it was pressed.
            _pointerDown = false;
        }
        else if (intent.Click is { IsDestroyed: false } button)
        {
            var r = button.GetScreenRect(screen.X, screen.Y);
            _pointer = new Vector2((r.X + r.Width * 0.5f) / screen.X, (r.Y + r.Height * 0.5f) / screen.Y);
            _pointerDown = true;
        }
        else if (intent.CloseAd && _bot.Eyes.ShownAd is not null)
        {
            _adPanel.Layout(screen);
            var c = _adPanel.CloseButton;
            _pointer = new Vector2((c.X + c.Width * 0.5f) / screen.X, (c.Y + c.Height * 0.5f) / screen.Y);
            _pointerDown = true;
        }
        frame.Pointer = _pointer;
        frame.PointerDown = _pointerDown;
        return frame;
    }

    private void WatchForAttract(in InputFrame devices, float dt)
    {
        bool touched = devices.PointerDown || (devices.Keys & ~HostOnly) != HostKeys.None
            || devices.Stick.Length() > UiInputRouter.StickDeadZone || !string.IsNullOrEmpty(devices.Text)
            || Vector2.DistanceSquared(devices.Pointer, _previousDevices.Pointer) > 1e-4f;
        if (_bot is not null)
        {
            if (!touched) return;
            // A person is back: the stick and any half-done click are let go on the next frame.
            _bot = null;
            _pointerDown = false;
            _idle = 0f;
            HandBacks++;
            _engine.Log.Info("Attract mode: input from a player, handing control back.");
            return;
        }
        bool onMenu = Stationhouse.Game.Flow.GameManager.instance?.topState is Stationhouse.Game.Flow.MainMenuState;
        _idle = touched || !onMenu ? 0f : _idle + dt;
        if (_idle < AttractAfterSeconds) return;
        _idle = 0f;
        _bot = new Autoplayer(_engine, spend: false, seed: _seed);
        AttractStarts++;
        _engine.Log.Info("Attract mode: no input on the main menu for a minute, the autoplayer plays.");
    }
}
