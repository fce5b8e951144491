using System.Diagnostics;
using System.Numerics;
using Stationhouse.Desktop.Input;
using Stationhouse.Desktop.Ui;
using Stationhouse.Platform;
using Stationhouse.Platform.Services.Ads;
using Stationhouse.Platform.Services.Haptics;

namespace Stationhouse.Desktop.Hosting;

/// <summary>
/// The one frame loop of both hosts: input (devices or replay, host keys, the pause menu, a showing
/// ad, the UI router) → engine step with the host's render hook → pacing → statistics. The window and
/// the headless host differ only in their <see cref="IFrameHost"/>, so a recording walks the officer
/// the same way in both, ads, menus and pauses included. Touches no raylib.
/// </summary>
public sealed class FrameLoop
{
    private readonly HostSession _session;
    private readonly IFrameHost _host;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly double[] _phases = new double[5];
    private readonly double[] _inputParts = new double[4];
    private InputFrame _previous = InputFrame.Idle;
    private float _pausedScale = 1f;
    private int _rumbleSerial;

    public FrameLoop(HostSession session, IFrameHost host)
    {
        _session = session;
        _host = host;
    }

    public PauseMenu Menu { get; } = new();
    public AdOverlayPanel AdPanel { get; } = new();

    /// <summary>The full-screen ad that took this frame's pointer, or null.</summary>
    public AdOverlay? ShowingAd { get; private set; }

    /// <summary>The frame-statistics overlay is switched on (pause menu → Settings).</summary>
    public bool ShowStats { get; private set; }

    /// <summary>Seconds since the loop was made; the clock every phase is measured on.</summary>
    public double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>The last finished frame's phases: input, simulate, draw, present, idle (seconds).</summary>
    public ReadOnlySpan<double> LastPhases => _phases;

    /// <summary>Wall-clock seconds the last finished frame took from its start to the end of pacing.</summary>
    public double LastFrameSeconds { get; private set; }

    /// <summary>What the input phase is made of: devices (and the autoplayer), host keys and the pause menu, cameras and ads, the UI router.</summary>
    public Diagnostics.FrameStats InputParts { get; } = new("devices", "keys and menu", "cameras and ads", "UI router");

    /// <summary>Called after every finished frame, before the stop conditions are checked (tests, tools).</summary>
    public Action<FrameLoop>? AfterFrame { get; set; }

    /// <summary>Runs frames until a stop condition, Quit, a signal or the host's close; answers 0.</summary>
    public int Run()
    {
        var engine = _session.Engine;
        double last = Now;
        double nextFrameAt = last;
        while (!_host.CloseRequested)
        {
            double t0 = Now;
            float dt = FrameTime(_session.Options.FixedDeltaTime, t0 - last, _session.Frame, engine.TargetFrameRate);
            last = t0;

            ReadInput(dt);
            double t1 = Now;

            _host.BeginFrame();
            engine.Step(dt, _host.Render);
            double t2 = Now;

            if (_host.PacesInRealTime)
            {
                nextFrameAt += 1.0 / TargetFps(engine.TargetFrameRate);
                // A late frame moves the schedule instead of being made up with a burst of quick ones.
                if (nextFrameAt < t2) nextFrameAt = t2;
                Pace(nextFrameAt);
            }
            double t3 = Now;

            double render = _host.DrawSeconds + _host.PresentSeconds;
            _phases[0] = t1 - t0;
            _phases[1] = Math.Max(0, t2 - t1 - render);
            _phases[2] = _host.DrawSeconds;
            _phases[3] = _host.PresentSeconds;
            _phases[4] = t3 - t2;
            LastFrameSeconds = t3 - t0;
            _session.Stats.AddFrame(t3, _phases);
            InputParts.AddFrame(t3, _inputParts);
            AfterFrame?.Invoke(this);
            if (_session.EndFrame(dt)) break;
        }
        if (_session.Options.Stats) ReportInputParts();
        return 0;
    }

    /// <summary>
    /// The frame time: the fixed one when asked for, else the real time since the last frame (the
    /// first frame, and a clock that did not move, take one frame at the target rate).
    /// </summary>
    public static float FrameTime(float? fixedDt, double sinceLast, long frame, int engineTarget)
    {
        if (fixedDt is { } f) return f;
        float dt = (float)sinceLast;
        return frame == 0 || !(dt > 0f) ? 1f / TargetFps(engineTarget) : dt;
    }

    public static int TargetFps(int engineTarget) => engineTarget > 0 ? engineTarget : 60;

    private void ReportInputParts()
    {
        var sb = new System.Text.StringBuilder("stats: of input, ms mean/p95:");
        foreach (var name in new[] { "devices", "keys and menu", "cameras and ads", "UI router" })
            sb.Append(System.Globalization.CultureInfo.InvariantCulture, $" {name} {InputParts.MeanMs(name):0.0000}/{InputParts.PercentileMs(name, 0.95):0.0000};");
        _session.Stats.Extra.Add(sb.ToString().TrimEnd(';'));
    }

    private void ReadInput(float dt)
    {
        double p0 = Now;
        var engine = _session.Engine;
        var screen = _host.ScreenSize;
        var devices = _host.ReadDevices();
        // The whole-game player (or the attract mode) supplies its stick and clicks as devices would.
        if (_session.Autoplay is { } autoplay) devices = autoplay.Next(devices, screen, dt);
        var input = _session.NextInput(devices);
        double p1 = Now;

        // Keys the host answers itself, on the frame they go down.
        if (Pressed(input, HostKeys.F11))
        {
            _host.ToggleFullscreen();
            screen = _host.ScreenSize;
        }
        if (Pressed(input, HostKeys.F12)) _host.RequestScreenshot();
        // F9 opens the developer panel of scenes that have one (the station's +100 coins, reset, next level).
        if (Pressed(input, HostKeys.F9)) engine.Scene.FindFirstObjectOfType<Stationhouse.Game.Flow.DeveloperPanel>()?.Toggle();

        bool wasOpen = Menu.IsOpen;
        // Esc ends text editing before it opens the menu.
        var menuInput = input;
        if (!wasOpen && _session.Router.FocusedField is not null) menuInput.Keys &= ~HostKeys.Escape;
        Menu.Fullscreen = _host.IsFullscreen;
        Menu.ShowStats = ShowStats;
        Menu.SoundOn = !engine.Sound.Muted;
        Menu.UiScale = engine.Drawables.UiScale;
        switch (Menu.Update(menuInput, _previous, screen))
        {
            case PauseMenu.Action.Quit: _session.StopRequested = true; break;
            case PauseMenu.Action.ToggleFullscreen: _host.ToggleFullscreen(); break;
            case PauseMenu.Action.ToggleStats: ShowStats = !ShowStats; break;
            case PauseMenu.Action.ToggleSound: Stationhouse.Game.Audio.AudioSettings.SetMuted(engine, !engine.Sound.Muted); break;
            case PauseMenu.Action.CycleUiScale:
                Stationhouse.Platform.UI.UiScaleSetting.Set(engine, Stationhouse.Platform.UI.UiScaleSetting.Next(engine.Drawables.UiScale));
                Menu.UiScale = engine.Drawables.UiScale;
                break;
        }
        // The HUD's pause button asks the same as Esc.
        if (engine.PauseRequested)
        {
            engine.PauseRequested = false;
            if (!Menu.IsOpen) Menu.Open();
        }
        // Game time stands still while the menu is open.
        if (Menu.IsOpen && !wasOpen)
        {
            _pausedScale = engine.Time.TimeScale;
            engine.Time.TimeScale = 0f;
        }
        else if (!Menu.IsOpen && wasOpen) engine.Time.TimeScale = _pausedScale;

        double p2 = Now;
        var cameras = engine.Drawables.Cameras;
        for (int i = 0; i < cameras.Count; i++) cameras[i].ScreenSize = screen;
        // A full-screen ad takes the pointer from the game until it closes.
        ShowingAd = Menu.IsOpen ? null : AdOverlayPanel.Showing(engine.Services.Get<AdNetworkClient>(), engine.Services.Get<RegionalAdNetworkClient>());
        if (ShowingAd is not null) AdPanel.Update(ShowingAd, input, _previous, screen);
        double p3 = Now;
        _session.Router.Apply(input, engine.Drawables, screen, dt, blocked: Menu.IsOpen || ShowingAd is not null);
        if (engine.Services.Get<HapticsClient>()?.Rumble is { } rumble && rumble.Serial != _rumbleSerial)
        {
            _rumbleSerial = rumble.Serial;
            _host.Rumble(rumble);
        }
        _previous = input;
        double p4 = Now;
        _inputParts[0] = p1 - p0;
        _inputParts[1] = p2 - p1;
        _inputParts[2] = p3 - p2;
        _inputParts[3] = p4 - p3;
    }

    private bool Pressed(in InputFrame now, HostKeys key) => now.Held(key) && !_previous.Held(key);

    private void Pace(double until)
    {
        while (true)
        {
            double left = until - Now;
            if (left <= 0) return;
            // Sleep most of the wait and spin the last stretch: sleeps overshoot by a millisecond or so.
            if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
            else Thread.SpinWait(50);
        }
    }
}

/// <summary>What a host does for the <see cref="FrameLoop"/>: devices, the screen, drawing, the window's own switches.</summary>
public interface IFrameHost
{
    /// <summary>This frame's devices (idle when there are none).</summary>
    InputFrame ReadDevices();

    /// <summary>The screen in pixels now.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>The user closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Frames are paced to the target frame rate rather than run flat out.</summary>
    bool PacesInRealTime { get; }

    bool IsFullscreen { get; }
    void ToggleFullscreen();

    /// <summary>F12: a picture of this frame into the profile folder, where the host can draw one.</summary>
    void RequestScreenshot();

    void Rumble(RumbleRequest rumble);

    /// <summary>Called before the engine step; the host clears its draw and present times.</summary>
    void BeginFrame();

    /// <summary>The engine's render phase.</summary>
    void Render();

    /// <summary>Seconds the last <see cref="Render"/> spent building and issuing the frame, and presenting it.</summary>
    double DrawSeconds { get; }
    double PresentSeconds { get; }
}
