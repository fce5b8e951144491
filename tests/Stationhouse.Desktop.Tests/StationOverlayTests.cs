/*
 * Loads the station into an engine with an in-memory store and checks the sizes and places of its
 * bars, labels and toggles. xUnit builds a new instance for each case, so each one starts from a
 * freshly loaded scene and its own temporary directory. The world tests call Step, then Camera to
 * give the camera a screen size, then OnScreen, whose depth goes into the WorldOverlayMetrics
 * calls. The toggle test compares canvas rectangles and needs neither a step nor a camera.
 */
using System.Numerics;
using Stationhouse.Content;
using Stationhouse.Desktop.Ui;
using Stationhouse.Game.Prisoners;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;
using Stationhouse.Platform.UI;
using PCamera = Stationhouse.Platform.Camera;

namespace Stationhouse.Desktop.Tests;

/// <summary>What the station puts on screen, measured on the real scene without a window.</summary>
[Collection(InProcessGame.Name)]
public sealed class StationOverlayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sh-overlay-").FullName;
    private readonly Engine _engine;

    public StationOverlayTests()
    {
        _engine = new Engine(3, new MemoryKeyValueStore());
        GameServices.Install(_engine, _dir);
        GameScenes.Register(_engine);
        _engine.LoadSceneNow(GameScenes.StationIndex);
    }

    /// <summary>
    /// The engine goes first, so it is no longer running on the directory when that is deleted.
    /// </summary>
    public void Dispose()
    {
        _engine.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++) _engine.Step(1f / 60f);
    }

    /// <summary>
    /// With no window to supply a size, the test sets one here; OnScreen and the pixel metrics then
    /// read it from the camera.
    /// </summary>
    private PCamera Camera(int width, int height)
    {
        var cam = PCamera.FindMain(_engine)!;
        cam.ScreenSize = new Vector2(width, height);
        return cam;
    }

    /// <summary>
    /// Depth is set even when the result is false. The near-plane test is needed because a point
    /// behind the camera can still project to X and Y inside the screen.
    /// </summary>
    private static bool OnScreen(PCamera cam, Vector3 world, out float depth)
    {
        var sp = cam.WorldToScreenPoint(world);
        depth = sp.Z;
        return sp.Z > cam.NearClip && sp.X >= 0 && sp.Y >= 0 && sp.X <= cam.ScreenSize.X && sp.Y <= cam.ScreenSize.Y;
    }

    /// <summary>
    /// The minimum is 14 px per 720 px of height: 14 × 1080 / 720 = 21 and 14 × 540 / 720 = 10.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 14f)]
    [InlineData(1920, 1080, 21f)]
    [InlineData(960, 540, 10.5f)]
    public void A_sentence_bar_number_is_readable_and_fits_its_bar_and_scales_with_the_window(int width, int height, float min)
    {
        // Eight seconds of play at 60 steps a second, so that the spawner has a prisoner for First
        // to find.
        Step(60 * 8);
        var prisoner = _engine.Scene.FindFirstObjectOfType<PrisonersSpawner>()!.Prisoners.First();
        prisoner.SetProgressBarActive(true);
        prisoner.progressBar!.SetMaxValue(17);
        prisoner.SetProgressbarProgress(0.5f);
        var bar = prisoner.progressBar;
        // Half of 17 is 8.5 and the bar shows 9, so the fraction goes up and is not rounded to the
        // even 8.
        Assert.Equal("9", bar.Text);
        var cam = Camera(width, height);
        Assert.True(OnScreen(cam, bar.WorldPosition, out float depth));

        var (w, h, px) = WorldOverlayMetrics.Bar(bar, cam, depth);
        Assert.InRange(px, min - 0.01f, min * 2f);
        Assert.True(h >= px, "the number fits inside the bar");
        // The bar's own size at this distance is what made its number too small to read.
        float natural = bar.WorldSize.Y / cam.WorldUnitsPerPixel(depth) * WorldOverlayMetrics.BarTextShare;
        // Guards the test itself: if the unadjusted number already reached the minimum, the range
        // check above would pass without any enlargement.
        Assert.True(natural < min, $"fixture: the bar's natural number is {natural:0.0} px");
        Assert.True(w > h);
    }

    [Fact]
    public void Every_world_text_in_view_at_the_start_is_at_least_14_px_at_1280_by_720()
    {
        Step(2);
        var cam = Camera(1280, 720);
        int seen = 0;
        foreach (var label in _engine.Scene.FindObjectsOfType<WorldTextLabel>())
        {
            if (!label.IsVisible || !OnScreen(cam, label.WorldPosition, out float depth)) continue;
            seen++;
            Assert.True(WorldOverlayMetrics.LabelPixels(label, cam, depth) >= 14f, label.ToString());
        }
        // Without this, a scene with no label in view would pass having checked nothing.
        Assert.True(seen > 0);
    }

    [Fact]
    public void Every_toggle_keeps_its_label_and_switch_inside_its_panel()
    {
        var canvas = new Vector2(1280f, 720f);
        var toggles = _engine.Scene.FindObjectsOfType<Toggle>(includeInactive: true);
        Assert.NotEmpty(toggles);
        foreach (var t in toggles)
        {
            var r = t.GetCanvasRect(canvas);
            var panel = t.ParentElement?.GetCanvasRect(canvas) ?? new UIRect(0f, 0f, canvas.X, canvas.Y);
            Assert.True(r.X >= panel.X && r.Right <= panel.Right && r.Y >= panel.Y && r.Bottom <= panel.Bottom, $"{t.GameObject.Path} leaves its panel");
            // The switch is placed from the toggle's own rectangle, so its left edge minus r.X is
            // the width left for the label.
            var sw = ToggleLayout.Switch(r.X, r.Y, r.Width, r.Height, hasText: !string.IsNullOrEmpty(t.Text));
            Assert.True(sw.X >= r.X && sw.Right <= r.Right + 0.01f);
            // What is left of the switch is the label's room: enough for a word at the toggle's size.
            if (!string.IsNullOrEmpty(t.Text)) Assert.True(sw.X - r.X >= t.FontSize * 0.6f * t.Text.Length, $"{t.GameObject.Path}: no room for \"{t.Text}\"");
        }
    }
}
