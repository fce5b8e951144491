using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Stationhouse.Desktop.Audio;
using Stationhouse.Desktop.Diagnostics;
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
        // Esc belongs to the pause menu; frames are paced by the frame loop, not by raylib.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);

        bool audio = AudioOutput.Open(log);
        // The sounds are made on workers while the fonts and shaders load, the opening scene's first;
        // until then the game is silent.
        var sounds = audio ? SoundPlayer.Start(session.Options.Scene == Cli.SceneChoice.Arena, log) : null;

        string fontsDir = Path.Combine(AppContext.BaseDirectory, "fonts");
        var fonts = FontSet.Load(fontsDir, log);
        var scene = SceneRenderer.Create(log);
        var window = new Window(session, fonts, scene) { Sounds = sounds };
        var loop = new FrameLoop(session, window);
        window.Loop = loop;
        int code = loop.Run();

        if (session.Options.Screenshot is { } shot)
        {
            // One more picture of the final state, read back before the buffers swap.
            window.CaptureTo = Path.GetFullPath(shot);
            window.Render();
            if (window.LastCaptureOk != true)
            {
                session.Engine.Log.Error($"The screenshot asked for with --screenshot was not written: {shot}");
                code = 1;
            }
        }

        if (session.Options.Stats)
        {
            double frames = Math.Max(1, session.Frame);
            session.Stats.Extra.Add(string.Create(CultureInfo.InvariantCulture,
                $"stats: of draw: gathering instances {window.CollectSum / frames * 1000:0.000} ms (figure vertices {window.FigureBuildSum / frames * 1000:0.000}), figure geometry to GL {window.FigureSum / frames * 1000:0.000} ms, props {window.PropSum / frames * 1000:0.000} ms, quads {window.QuadSum / frames * 1000:0.000} ms (mean)"));
            session.Stats.Extra.Add(string.Create(CultureInfo.InvariantCulture,
                $"stats: of draw: the world {window.WorldSum / frames * 1000:0.000} ms, world labels and bars {window.OverlaySum / frames * 1000:0.000} ms, canvases {window.CanvasSum / frames * 1000:0.000} ms, the rest (ads, menu, badge, batch flush) {(session.Stats.MeanMs("draw") - (window.WorldSum + window.OverlaySum + window.CanvasSum) / frames * 1000):0.000} ms (mean)"));
            session.Stats.Extra.Add(string.Create(CultureInfo.InvariantCulture,
                $"stats: last frame: {scene.Instances} instances and {scene.Vertices} vertices in {scene.DrawCalls} draw calls; {scene.CulledProps} props and {scene.CulledFigures} figures outside the view left out, {scene.FarFigures} figures drawn with a far mesh ({scene.TinyFigures} of them with the lightest); props built {scene.PropBuilds.Small} times, boxes {scene.PropBuilds.Boxes} times"));
            // What the drawing itself costs in memory once warm: GPU buffers made and managed bytes a frame.
            double warmFrames = Math.Max(1, window.WarmFrames);
            session.Stats.Extra.Add(string.Create(CultureInfo.InvariantCulture,
                $"stats: after warm-up: {scene.GpuBuffersMade - window.WarmBuffers} GPU buffers made ({scene.GpuBuffersMade} in all), drawing allocated {window.WarmAllocated / warmFrames:0.0} B a frame over {window.WarmFrames} frames; {window.YoungCollections} young collections, all collections paused {GC.GetTotalPauseDuration().TotalMilliseconds:0.0} ms in all"));
        }
        if (session.Options.Stats)
            session.Stats.Extra.Add(string.Create(CultureInfo.InvariantCulture,
                $"stats: native heap trimmed {NativeHeap.Trims} times, {NativeHeap.ReleasedBytes / 1048576.0:0.0} MB given back, {NativeHeap.Seconds * 1000:0.0} ms in all"));
        // GPU resources go while the GL context still exists.
        scene.Dispose();
        fonts.Dispose();
        sounds?.Dispose();
        if (audio) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        return code;
    }

    /// <summary>The window's side of the frame loop: raylib devices, drawing, full screen, screenshots.</summary>
    private sealed class Window(HostSession session, FontSet fonts, SceneRenderer scene) : IFrameHost
    {
        private readonly UiRenderer _ui = new(fonts, scene);
        private string _statsText = "";

        public FrameLoop Loop = null!;
        public SoundPlayer? Sounds;
        public string? CaptureTo;
        public bool? LastCaptureOk;
        public double CollectSum, FigureSum, FigureBuildSum, PropSum, QuadSum, WorldSum, OverlaySum, CanvasSum;

        /// <summary>Frames drawn before the draw path's memory is counted (buffers grow, caches fill).</summary>
        public const int WarmupFrames = 120;
        public int WarmBuffers, WarmFrames;

        /// <summary>Frames between the window's young-generation collections (30 s at 60 fps).</summary>
        public const int YoungCollectionFrames = 1800;
        public int YoungCollections;
        public long WarmAllocated;

        public double DrawSeconds { get; private set; }
        public double PresentSeconds { get; private set; }

        public InputFrame ReadDevices() => RaylibInput.Read();
        public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        public bool CloseRequested => Raylib.WindowShouldClose();
        public bool PacesInRealTime => true;
        public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();
        public void RequestScreenshot() => CaptureTo = NextScreenshotPath(session.ProfileDir);

        public void Rumble(Stationhouse.Platform.Services.Haptics.RumbleRequest rumble)
        {
            if (Raylib.IsGamepadAvailable(0)) Raylib.SetGamepadVibration(0, rumble.LowMotor, rumble.HighMotor, rumble.Seconds);
        }

        public void BeginFrame()
        {
            DrawSeconds = 0;
            PresentSeconds = 0;
            // The game's garbage is small and short-lived, but the runtime's young-generation budget is
            // tens of megabytes: left alone, a window session grows for its first quarter of an hour
            // before anything is collected. A young collection every 30 s keeps the managed heap
            // small, at about 1.5 ms a time (well inside a frame's idle).
            if (session.Frame > 0 && session.Frame % YoungCollectionFrames == 0)
            {
                GC.Collect(0, GCCollectionMode.Forced, blocking: true);
                YoungCollections++;
                NativeHeap.Trim(); // and the C heap's free pages go back (the driver's churn kept them)
            }
            // The cues the last frame raised are heard now, before this frame's step.
            Sounds?.Update(session.Engine, (float)Loop.LastFrameSeconds, Loop.Menu.IsOpen);
            // The overlay shows the frame before this one, refreshed four times a second.
            if (Loop.ShowStats && session.Frame % 15 == 0 && session.Frame > 0)
            {
                var p = Loop.LastPhases;
                _statsText = string.Create(CultureInfo.InvariantCulture,
                    $"{1.0 / Math.Max(1e-6, Loop.LastFrameSeconds):0} fps  sim {p[1] * 1000:0.00}  draw {p[2] * 1000:0.00}  present {p[3] * 1000:0.00} ms");
            }
        }

        public void Render()
        {
            var engine = session.Engine;
            long allocStart = GC.GetAllocatedBytesForCurrentThread();
            double renderStart = Loop.Now;
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            var drawables = engine.Drawables;
            var cam = PCamera.FindMain(engine);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(cam is not null ? Draw2D.ToRaylib(cam.BackgroundColor) : new RColor(40, 44, 52, 255));
            if (cam is not null)
            {
                cam.ScreenSize = new Vector2(w, h);
                // A haptic preset shakes the view: the offset is in camera space.
                var shake = engine.Services.Get<HapticsClient>()?.ShakeOffset ?? Vector3.Zero;
                double w0 = Loop.Now;
                scene.DrawWorld(engine, cam, w, h, shake);
                double w1 = Loop.Now;
                _ui.DrawWorldOverlays(drawables, cam, w, h);
                double w2 = Loop.Now;
                WorldSum += w1 - w0;
                OverlaySum += w2 - w1;
            }
            double c0 = Loop.Now;
            _ui.DrawCanvases(drawables, w, h, Loop.Now);
            CanvasSum += Loop.Now - c0;
            if (engine.Services.Get<AdNetworkClient>()?.VisibleBanner is { } banner) AdOverlayView.DrawBanner(banner, fonts, w, h);
            if (AdOverlayPanel.Showing(engine.Services.Get<AdNetworkClient>(), engine.Services.Get<RegionalAdNetworkClient>()) is { } shownAd)
                AdOverlayView.Draw(Loop.AdPanel, shownAd, fonts, w, h);
            AutoplayBadge.Draw(session.Autoplay, fonts, w, h);
            if (Loop.Menu.IsOpen) PauseMenuView.Draw(Loop.Menu, fonts, w, h);
            if (Loop.ShowStats) DrawStatsOverlay(fonts, _statsText, scene, w);
            if (CaptureTo is not null)
            {
                LastCaptureOk = SaveScreenshot(CaptureTo, engine.Log);
                CaptureTo = null;
            }
            double renderEnd = Loop.Now;
            Raylib.EndDrawing();
            DrawSeconds = renderEnd - renderStart;
            PresentSeconds = Loop.Now - renderEnd;
            CollectSum += scene.CollectSeconds;
            FigureSum += scene.FigureSeconds;
            FigureBuildSum += scene.FigureBuildSeconds;
            PropSum += scene.PropSeconds;
            QuadSum += scene.QuadSeconds;
            if (session.Frame == WarmupFrames) WarmBuffers = scene.GpuBuffersMade;
            else if (session.Frame > WarmupFrames)
            {
                WarmAllocated += GC.GetAllocatedBytesForCurrentThread() - allocStart;
                WarmFrames++;
            }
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

    /// <summary>
    /// Reads the frame drawn so far and writes it as a PNG at exactly <paramref name="path"/>: first to
    /// a hidden file beside it, which is checked (a full disk can leave it empty while raylib reports
    /// success) and then moved into place, so a failure leaves no empty or half-written picture and
    /// never spoils an older file of that name. True when the picture is there.
    /// </summary>
    private static bool SaveScreenshot(string path, Log log)
    {
        Rlgl.DrawRenderBatchActive();
        string dir;
        try
        {
            dir = Path.GetDirectoryName(path) ?? ".";
            if (dir.Length > 0) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"Screenshot not saved: cannot make the folder for {path}: {ex.Message}");
            return false;
        }
        // raylib picks the format from the extension, so the partial file ends in .png too.
        string partial = Path.Combine(dir, $".{Path.GetFileNameWithoutExtension(path)}.{Environment.ProcessId}.partial.png");
        ScreenshotFile.Remove(partial); // a leftover or a link of that name is replaced, never written through
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, partial);
        Raylib.UnloadImage(image);
        string? why = ok ? ScreenshotFile.Check(partial) : "raylib could not write it";
        if (why is null)
        {
            try
            {
                File.Move(partial, path, overwrite: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                why = ex.Message;
            }
        }
        if (why is not null)
        {
            ScreenshotFile.Remove(partial);
            log.Error($"Screenshot not saved: {path}: {why}.");
            return false;
        }
        log.Info($"Screenshot saved: {path}");
        return true;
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
