/*
 * Follows the UI scale from the stored value to the controls, the pause menu and back to the
 * store. The first tests check UiScaleSetting alone, reading and stepping; the next sets the scale
 * on the fixture's drawables and clicks at the edges of the resized button. The menu tests use
 * OpenSettings, which clicks a PauseMenu through to its settings page so that item positions can
 * be read. The last one writes those positions into a replay and runs a headless session, which
 * must start at the stored 125% and end with 150% both applied and saved.
 */
using System.Numerics;
using Stationhouse.Desktop.Cli;
using Stationhouse.Desktop.Hosting;
using Stationhouse.Desktop.Input;
using Stationhouse.Desktop.Ui;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;
using Stationhouse.Platform.UI;
using static Stationhouse.Desktop.Tests.UiFixture;

namespace Stationhouse.Desktop.Tests;

[Collection(InProcessGame.Name)]
public class UiScaleTests
{
    [Theory]
    [InlineData(null, 1f, false)]
    [InlineData(1.25f, 1.25f, false)]
    [InlineData(0.75f, 0.75f, false)]
    [InlineData(1.5f, 1.5f, false)]
    [InlineData(1.1f, 1.1f, false)]
    [InlineData(3f, 1f, true)]
    [InlineData(0.2f, 1f, true)]
    [InlineData(0f, 1f, true)]
    [InlineData(-1f, 1f, true)]
    public void The_stored_scale_is_read_within_its_range_and_anything_else_is_the_default_with_one_warning(float? stored, float expected, bool warned)
    {
        var store = new MemoryKeyValueStore();
        // A null case leaves the key out, which must give the default without a warning.
        if (stored is { } v) store.SetFloat(UiScaleSetting.Key, v);
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        Assert.Equal(expected, UiScaleSetting.Read(store, log));
        // The default alone doesn't say whether the value was refused, since a missing row also
        // gives 1; the warning tells the two apart.
        Assert.Equal(warned ? 1 : 0, sink.Lines.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("UiScale")));
        // The row is left as stored until the player picks a scale.
        if (stored is { } s) Assert.Equal(s, store.GetFloat(UiScaleSetting.Key, -5f));
    }

    /// <summary>
    /// The next scale is the first step above the current one, so 1.1, which is not a step, goes to
    /// 1.25, and 1.5 wraps to 0.75.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 1f)]
    [InlineData(1f, 1.25f)]
    [InlineData(1.25f, 1.5f)]
    [InlineData(1.5f, 0.75f)]
    [InlineData(1.1f, 1.25f)]
    public void The_settings_step_to_the_next_scale_and_wrap(float now, float next) => Assert.Equal(next, UiScaleSetting.Next(now));

    [Fact]
    public void Controls_grow_with_the_scale_and_hit_tests_follow_them()
    {
        using var ui = new UiFixture();
        ui.Engine.Drawables.UiScale = 1.5f;
        // Top right, 20 px in, 200 × 80 at 100 %: the corner stays, the button grows to 300 × 120.
        var r = ui.Button.GetScreenRect(Screen.X, Screen.Y);
        // The 20 px offset is not scaled, so the right edge stays at 1260 and the left one is 1260
        // − 300 = 960.
        Assert.Equal(new Vector4(960f, 20f, 300f, 120f), new Vector4(r.X, r.Y, r.Width, r.Height));
        Assert.Equal(1.5f, ui.Button.ScaleFor(Screen.X, Screen.Y));
        // Inside only the grown button: a click.
        ui.Send(At(1000, 130, true));
        ui.Send(At(1000, 130, false));
        Assert.Equal(1, ui.Clicks);

        // At 75 %: 150 × 60 from the same corner; a press on what was the button's left end misses.
        ui.Engine.Drawables.UiScale = 0.75f;
        // The button now covers x 1110–1260 and y 20–80. This point is outside it but would be
        // inside at 100%.
        ui.Send(At(1080, 90, true));
        ui.Send(At(1080, 90, false));
        Assert.Equal(1, ui.Clicks);
        ui.Send(At(1200, 50, true));
        ui.Send(At(1200, 50, false));
        Assert.Equal(2, ui.Clicks);
        ui.Engine.Drawables.UiScale = 1.5f;

        // The joystick's area and its stick follow the same scale: the stick's origin is where the pointer went down.
        ui.Send(At(300, 600, true));
        Assert.True(ui.Joystick.IsTouched);
        // The origin is kept in unscaled units: (300, 600) / 1.5 = (200, 400).
        Assert.Equal(new Vector2(300f, 600f) / 1.5f, ui.Joystick.Origin);
        ui.Send(At(300, 600, false));
    }

    [Fact]
    public void The_pause_menu_fits_the_window_at_the_largest_scale_and_grows_with_it()
    {
        var small = OpenSettings(1f);
        var large = OpenSettings(1.5f);
        // The menu may come out below the scale asked for in order to fit, so the test wants clear
        // growth and not the full 1.5.
        Assert.True(large.Scale > small.Scale * 1.2f, $"{large.Scale} against {small.Scale}");
        Assert.True(large.Panel.Y >= 0f && large.Panel.Y + large.Panel.Height <= Screen.Y, $"panel {large.Panel}");
        Assert.Contains(large.Items, i => i.Action == PauseMenu.Action.CycleUiScale && i.Text == "UI scale: 150%");
    }

    /// <summary>
    /// Returns a menu showing its settings page, with the items laid out. The scale is set before
    /// Open so that the positions match it.
    /// </summary>
    private static PauseMenu OpenSettings(float scale)
    {
        var m = new PauseMenu { UiScale = scale };
        m.Open();
        var prev = InputFrame.Idle;
        // An idle update comes first because the item rectangles are read straight after it.
        m.Update(InputFrame.Idle, prev, Screen);
        var r = m.Items.First(i => i.Action == PauseMenu.Action.OpenSettings).Rect;
        var p = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f) / Screen;
        m.Update(new InputFrame { Pointer = p, PointerDown = true }, prev, Screen);
        // The press is passed as the previous frame, so the menu sees a release over the same item
        // and takes it as a click.
        m.Update(new InputFrame { Pointer = p }, new InputFrame { Pointer = p, PointerDown = true }, Screen);
        // One more idle update, so that Items holds the settings page when the caller reads it.
        m.Update(InputFrame.Idle, InputFrame.Idle, Screen);
        Assert.Equal(PauseMenu.Page.Settings, m.Current);
        return m;
    }

    [Fact]
    public void Picking_a_scale_in_the_pause_menu_applies_it_and_keeps_it_in_the_profile()
    {
        var dir = HostProcess.TempDir();
        // The value is committed and the store closed before the session opens the same directory.
        using (var store = SqliteKeyValueStore.Open(dir, new Log()))
        {
            store.SetFloat(UiScaleSetting.Key, 1.25f);
            store.Commit();
        }
        // Where the menu puts its items at 125 % on 1280 × 720: Esc, Settings, then the scale item.
        var menu = OpenSettings(1.25f);
        var item = menu.Items.First(i => i.Action == PauseMenu.Action.CycleUiScale).Rect;
        // The first menu has already left its main page, so a second one is opened to find the
        // Settings item there.
        var main = new PauseMenu { UiScale = 1.25f };
        main.Open();
        main.Update(InputFrame.Idle, InputFrame.Idle, Screen);
        var settings = main.Items.First(i => i.Action == PauseMenu.Action.OpenSettings).Rect;
        // Gives an item's centre as screen fractions, the unit pointers use. The invariant culture
        // keeps a point as the decimal sign on any machine. Within this method the name hides
        // UiFixture.At.
        static string At(PauseMenu.RectangleF r) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{(r.X + r.Width / 2f) / Screen.X:0.0000} {(r.Y + r.Height / 2f) / Screen.Y:0.0000}");
        string replay = Path.Combine(dir, "scale.txt");
        // Each click is a press and a later release, and the last entry, at 12, falls within the
        // 20 frames of the run.
        File.WriteAllText(replay, $"""
            stationhouse-input 1
            2 keys Escape
            4 keys -
            6 pointer {At(settings)} down
            8 pointer {At(settings)} up
            10 pointer {At(item)} down
            12 pointer {At(item)} up
            """);
        var options = new HostOptions { Headless = true, Frames = 20, FixedDeltaTime = 1f / 60f, ProfileDir = dir, Replay = replay };
        Assert.Equal(0, HostSession.TryStart(options, TextWriter.Null, out var session));
        using (session)
        {
            // Checked before the loop runs: the stored scale is already applied when the session
            // starts.
            Assert.Equal(1.25f, session!.Engine.Drawables.UiScale);
            var loop = new FrameLoop(session, new HeadlessHost.Devices(false));
            Assert.Equal(0, loop.Run());
            Assert.Equal(1.5f, session.Engine.Drawables.UiScale);
            // The fallback of -1 would show that nothing had been stored.
            Assert.Equal(1.5f, session.Engine.Store.GetFloat(UiScaleSetting.Key, -1f));
            Assert.Equal(PauseMenu.Page.Settings, loop.Menu.Current);
        }
    }
}
