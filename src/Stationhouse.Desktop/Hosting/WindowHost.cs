using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Stationhouse.Desktop.Input;
using Stationhouse.Desktop.Rendering;
using Stationhouse.Desktop.Ui;
using Stationhouse.Platform;
using Stationhouse.Platform.Services.Ads;
using Stationhouse.Platform.Services.Haptics;
using PCamera = Stationhouse.Platform.Camera;
using RColor = Raylib_cs.Color;

namespace Stationhouse.Desktop.Hosting;

/// <summary>
/// The windowed host: a resizable 1280 × 720 raylib window titled "Stationhouse", paced to the
/// engine's target frame rate (60 unless the game sets another). Each frame reads the devices (or
/// the replay), routes them into the UI, steps the engine and draws inside the engine's render
/// phase. Esc opens the pause menu, F11 toggles borderless full screen, F12 saves a screenshot into
/// the profile folder; closing the window ends the run and commits the store.
/// </summary>
internal static class WindowHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Stationhouse";

    public static int Run(HostSession session)
    {
        var engine = session.Engine;
        var log = engine.Log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: under Mesa's software renderer 4× MSAA halves the frame rate.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            log.Error("The window could not be opened.");
            return 1;
        }
        Raylib.SetWindowMinSize(480, 270);
        // Esc belongs to the pause menu; frames are paced here, not by raylib.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);

        bool audio = AudioOutput.Open(log);

        string fontsDir = Path.Combine(AppContext.BaseDirectory, "fonts");
        var fonts = FontSet.Load(fontsDir, log);
        var scene = SceneRenderer.Create(log);
        var ui = new UiRenderer(fonts, scene);
        var menu = new PauseMenu();
        var adPanel = new AdOverlayPanel();
        int rumbleSerial = 0;
        var clock = Stopwatch.StartNew();
        var previous = InputFrame.Idle;
        float pausedScale = 1f;
        bool showStats = false;
        string? captureTo = null;
        double last = clock.Elapsed.TotalSeconds;
        double nextFrameAt = last;
        double renderStart = 0, renderEnd = 0, presentEnd = 0;
        Span<double> phases = stackalloc double[5];
        var statsText = "";
        double collectSum = 0, figureSum = 0;

        void Render()
        {
            renderStart = clock.Elapsed.TotalSeconds;
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            session.Scan.Scan(engine.Scene);
            var cam = PCamera.FindMain(engine);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(cam is not null ? Draw2D.ToRaylib(cam.BackgroundColor) : new RColor(40, 44, 52, 255));
            if (cam is not null)
            {
                cam.ScreenSize = new Vector2(w, h);
                // A haptic preset shakes the view: the offset is in camera space.
                var shake = engine.Services.Get<HapticsClient>()?.ShakeOffset ?? Vector3.Zero;
                scene.DrawWorld(engine, session.Scan, cam, w, h, shake);
                ui.DrawWorldOverlays(session.Scan, cam, w, h);
            }
            ui.DrawCanvases(session.Scan, w, h, clock.Elapsed.TotalSeconds);
            if (engine.Services.Get<AdNetworkClient>()?.VisibleBanner is { } banner) AdOverlayView.DrawBanner(banner, fonts, w, h);
            if (AdOverlayPanel.Showing(engine.Services.Get<AdNetworkClient>(), engine.Services.Get<RegionalAdNetworkClient>()) is { } shownAd)
                AdOverlayView.Draw(adPanel, shownAd, fonts, w, h);
            AutoplayBadge.Draw(session.Autoplay, fonts, w, h);
            if (menu.IsOpen) PauseMenuView.Draw(menu, fonts, w, h);
            if (showStats) DrawStatsOverlay(fonts, statsText, scene, w);
            if (captureTo is not null)
            {
                SaveScreenshot(captureTo, log);
                captureTo = null;
            }
            renderEnd = clock.Elapsed.TotalSeconds;
            Raylib.EndDrawing();
            presentEnd = clock.Elapsed.TotalSeconds;
        }

        while (!Raylib.WindowShouldClose())
        {
            double t0 = clock.Elapsed.TotalSeconds;
            float dt = session.Options.FixedDeltaTime ?? (float)Math.Max(0, t0 - last);
            if (session.Frame == 0 && session.Options.FixedDeltaTime is null) dt = 1f / HeadlessHost.TargetFps(engine.TargetFrameRate);
            last = t0;

            var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var devices = RaylibInput.Read();
            if (session.Autoplay is { } autoplay) devices = autoplay.Next(devices, screen, dt);
            var input = session.NextInput(devices);

            // Keys the host answers itself, on the frame they go down.
            if (Pressed(input, previous, HostKeys.F11))
            {
                Raylib.ToggleBorderlessWindowed();
                screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }
            if (Pressed(input, previous, HostKeys.F12)) captureTo = NextScreenshotPath(session.ProfileDir);
            // F9 opens the developer panel of scenes that have one (the station's +100 coins, reset, next level).
            if (Pressed(input, previous, HostKeys.F9)) engine.Scene.FindFirstObjectOfType<Stationhouse.Game.Flow.DeveloperPanel>()?.Toggle();

            bool wasOpen = menu.IsOpen;
            // Esc ends text editing before it opens the menu.
            var menuInput = input;
            if (!wasOpen && session.Router.FocusedField is not null) menuInput.Keys &= ~HostKeys.Escape;
            menu.Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
            menu.ShowStats = showStats;
            switch (menu.Update(menuInput, previous, screen))
            {
                case PauseMenu.Action.Quit: session.StopRequested = true; break;
                case PauseMenu.Action.ToggleFullscreen: Raylib.ToggleBorderlessWindowed(); break;
                case PauseMenu.Action.ToggleStats: showStats = !showStats; break;
            }
            if (menu.IsOpen && !wasOpen)
            {
                pausedScale = engine.Time.TimeScale;
                engine.Time.TimeScale = 0f;
            }
            else if (!menu.IsOpen && wasOpen) engine.Time.TimeScale = pausedScale;

            var cameras = RenderRegistry.Of(engine).Cameras;
            for (int i = 0; i < cameras.Count; i++) cameras[i].ScreenSize = screen;
            session.Scan.Scan(engine.Scene);
            // A full-screen ad takes the pointer from the game until it closes.
            var ad = menu.IsOpen ? null : AdOverlayPanel.Showing(engine.Services.Get<AdNetworkClient>(), engine.Services.Get<RegionalAdNetworkClient>());
            if (ad is not null) adPanel.Update(ad, input, previous, screen);
            session.Router.Apply(input, session.Scan, screen, dt, blocked: menu.IsOpen || ad is not null);
            if (engine.Services.Get<HapticsClient>()?.Rumble is { } rumble && rumble.Serial != rumbleSerial)
            {
                rumbleSerial = rumble.Serial;
                if (Raylib.IsGamepadAvailable(0)) Raylib.SetGamepadVibration(0, rumble.LowMotor, rumble.HighMotor, rumble.Seconds);
            }
            previous = input;
            double t1 = clock.Elapsed.TotalSeconds;

            engine.Step(dt, Render);
            double t2 = clock.Elapsed.TotalSeconds;

            nextFrameAt += 1.0 / HeadlessHost.TargetFps(engine.TargetFrameRate);
            // A late frame moves the schedule instead of being made up with a burst of quick ones.
            if (nextFrameAt < t2) nextFrameAt = t2;
            Pace(clock, nextFrameAt);
            double t3 = clock.Elapsed.TotalSeconds;

            double render = presentEnd - renderStart;
            phases[0] = t1 - t0;
            phases[1] = Math.Max(0, (t2 - t1) - render);
            phases[2] = renderEnd - renderStart;
            phases[3] = presentEnd - renderEnd;
            phases[4] = t3 - t2;
            session.Stats.AddFrame(t3, phases);
            collectSum += scene.CollectSeconds;
            figureSum += scene.FigureSeconds;
            if (showStats && session.Frame % 15 == 0)
                statsText = string.Create(CultureInfo.InvariantCulture,
                    $"{1.0 / Math.Max(1e-6, t3 - t0):0} fps  sim {phases[1] * 1000:0.00}  draw {phases[2] * 1000:0.00}  present {phases[3] * 1000:0.00} ms");
            if (session.EndFrame(dt)) break;
        }

        if (session.Options.Screenshot is { } shot)
        {
            // One more picture of the final state, read back before the buffers swap.
            captureTo = Path.GetFullPath(shot);
            Render();
        }

        if (session.Options.Stats)
        {
            double frames = Math.Max(1, session.Frame);
            session.Stats.Extra.Add(string.Create(CultureInfo.InvariantCulture,
                $"stats: of draw: gathering instances {collectSum / frames * 1000:0.000} ms, figure geometry to GL {figureSum / frames * 1000:0.000} ms (mean)"));
            session.Stats.Extra.Add(string.Create(CultureInfo.InvariantCulture,
                $"stats: last frame: {scene.Instances} instances and {scene.Vertices} vertices in {scene.DrawCalls} draw calls"));
        }
        // GPU resources go while the GL context still exists.
        scene.Dispose();
        fonts.Dispose();
        if (audio) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        return 0;
    }

    private static bool Pressed(in InputFrame now, in InputFrame before, HostKeys key) => now.Held(key) && !before.Held(key);

    private static void Pace(Stopwatch clock, double until)
    {
        while (true)
        {
            double left = until - clock.Elapsed.TotalSeconds;
            if (left <= 0) return;
            // Sleep most of the wait and spin the last stretch: sleeps overshoot by a millisecond or so.
            if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
            else Thread.SpinWait(50);
        }
    }

    /// <summary>"screenshot-20261223-041500.png" in the profile folder, numbered when taken twice in a second.</summary>
    public static string NextScreenshotPath(string folder)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, $"screenshot-{stamp}.png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"screenshot-{stamp}-{i}.png");
        return path;
    }

    /// <summary>Reads the frame drawn so far and writes it as a PNG at exactly <paramref name="path"/>.</summary>
    private static void SaveScreenshot(string path, Log log)
    {
        Rlgl.DrawRenderBatchActive();
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Screenshot not saved: cannot make the folder for {path}: {ex.Message}");
            return;
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) log.Info($"Screenshot saved: {path}");
        else log.Error($"Screenshot not saved: raylib could not write {path}.");
    }

    private static void DrawStatsOverlay(FontSet fonts, string text, SceneRenderer scene, int width)
    {
        string line2 = string.Create(CultureInfo.InvariantCulture, $"{scene.Instances} instances, {scene.DrawCalls} draw calls, {scene.Vertices} vertices");
        float px = 18f;
        var size = fonts.Measure(line2, px);
        var size1 = fonts.Measure(text, px);
        float w = MathF.Max(size.X, size1.X) + 20f;
        var r = new Rectangle(width - w - 12f, 150f, w, 54f);
        Draw2D.RoundedRect(r, 8f, new RColor(0, 0, 0, 150));
        fonts.Draw(text, new Vector2(r.X + 10f, r.Y + 6f), px, RColor.White);
        fonts.Draw(line2, new Vector2(r.X + 10f, r.Y + 28f), px, new RColor(200, 220, 255, 255));
    }
}
