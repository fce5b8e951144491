/*
 * Drives PauseMenu by hand, one input frame at a time, without a window or a running game. The
 * menu compares the current frame with the previous one to tell a new press from a held key, so
 * Step passes both and then moves the previous frame on. Click builds on Step with a press and a
 * release at the middle of a button. Each test keeps its own menu and previous frame, and the
 * order of its steps is part of what it checks.
 */
using System.Numerics;
using Stationhouse.Desktop.Input;
using Stationhouse.Desktop.Ui;

namespace Stationhouse.Desktop.Tests;

[Collection(InProcessGame.Name)]
public class PauseMenuTests
{
    private static readonly Vector2 Screen = new(1280f, 720f);

    private static PauseMenu.Action Step(PauseMenu m, ref InputFrame previous, InputFrame now)
    {
        var a = m.Update(now, previous, Screen);
        previous = now;
        return a;
    }

    /// <summary>
    /// The item must be on the page now showing, or First throws. The result comes from the
    /// release; what the press returns is dropped.
    /// </summary>
    private static PauseMenu.Action Click(PauseMenu m, ref InputFrame previous, PauseMenu.Action item)
    {
        var r = m.Items.First(i => i.Action == item).Rect;
        // Rectangles are in pixels and the pointer runs from 0 to 1, so a centre at (640, 360)
        // becomes (0.5, 0.5).
        var p = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f) / Screen;
        Step(m, ref previous, new InputFrame { Pointer = p, PointerDown = true });
        return Step(m, ref previous, new InputFrame { Pointer = p });
    }

    [Fact]
    public void Esc_opens_the_menu_and_its_buttons_resume_open_settings_and_quit()
    {
        var m = new PauseMenu();
        var prev = InputFrame.Idle;
        Step(m, ref prev, InputFrame.Idle);
        Assert.False(m.IsOpen);
        Step(m, ref prev, new InputFrame { Keys = HostKeys.Escape });
        Assert.Equal(PauseMenu.Page.Main, m.Current);
        // Held Esc does not close it again.
        Step(m, ref prev, new InputFrame { Keys = HostKeys.Escape });
        Assert.True(m.IsOpen);
        Assert.Equal(PauseMenu.Action.Resume, Click(m, ref prev, PauseMenu.Action.Resume));
        Assert.False(m.IsOpen);

        Step(m, ref prev, new InputFrame { Keys = HostKeys.Escape });
        // An idle frame lets Esc go, so the next frame with Esc in it counts as a new press.
        Step(m, ref prev, InputFrame.Idle);
        Assert.Equal(PauseMenu.Action.OpenSettings, Click(m, ref prev, PauseMenu.Action.OpenSettings));
        Assert.Equal(PauseMenu.Page.Settings, m.Current);
        Assert.Contains(m.Items, i => i.Action == PauseMenu.Action.ToggleFullscreen && i.Switch == false);
        Assert.Equal(PauseMenu.Action.ToggleStats, Click(m, ref prev, PauseMenu.Action.ToggleStats));
        // Esc goes back one page, then closes.
        Assert.Equal(PauseMenu.Action.Back, Step(m, ref prev, new InputFrame { Keys = HostKeys.Escape }));
        Assert.Equal(PauseMenu.Page.Main, m.Current);
        Step(m, ref prev, InputFrame.Idle);
        Assert.Equal(PauseMenu.Action.Quit, Click(m, ref prev, PauseMenu.Action.Quit));
    }

    [Fact]
    public void A_click_that_slides_off_its_button_does_nothing()
    {
        var m = new PauseMenu();
        var prev = InputFrame.Idle;
        Step(m, ref prev, new InputFrame { Keys = HostKeys.Escape });
        Step(m, ref prev, InputFrame.Idle);
        var r = m.Items[0].Rect;
        // Five pixels in from the corner is inside the first button, so the press itself is a
        // valid one. Only the place of the release differs from a real click.
        Step(m, ref prev, new InputFrame { Pointer = new Vector2(r.X + 5f, r.Y + 5f) / Screen, PointerDown = true });
        Assert.Equal(PauseMenu.Action.None, Step(m, ref prev, new InputFrame { Pointer = new Vector2(5f, 5f) / Screen }));
        Assert.True(m.IsOpen);
    }
}
