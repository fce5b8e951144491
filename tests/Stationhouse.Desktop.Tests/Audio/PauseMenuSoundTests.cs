/*
 * Drives the pause menu with made-up input frames to check its sound switch. Update compares the
 * current frame with the previous one, so the local helpers carry the last frame forward in prev.
 * Escape opens the menu, a click leads to the settings page, and the switch is read back from
 * Items.
 */
using System.Numerics;
using Stationhouse.Desktop.Input;
using Stationhouse.Desktop.Ui;

namespace Stationhouse.Desktop.Tests.Audio;

public class PauseMenuSoundTests
{
    [Fact]
    public void The_settings_page_has_a_sound_switch_showing_the_mute_state()
    {
        var screen = new Vector2(1280f, 720f);
        var m = new PauseMenu { SoundOn = false };
        var prev = InputFrame.Idle;
        void Step(InputFrame now) { m.Update(now, prev, screen); prev = now; }
        PauseMenu.Action Click(PauseMenu.Action a)
        {
            var r = m.Items.First(i => i.Action == a).Rect;
            // Rectangles are in pixels but Pointer is a fraction of the screen, hence the
            // division.
            var p = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f) / screen;
            Step(new InputFrame { Pointer = p, PointerDown = true });
            // The action is returned on release, so the press goes through Step first and only
            // this second update's result counts.
            var result = m.Update(new InputFrame { Pointer = p }, prev, screen);
            prev = new InputFrame { Pointer = p };
            return result;
        }

        Step(new InputFrame { Keys = HostKeys.Escape });
        Step(InputFrame.Idle);
        Click(PauseMenu.Action.OpenSettings);
        Assert.Contains(m.Items, i => i.Action == PauseMenu.Action.ToggleSound && i.Switch == false);
        Assert.Equal(PauseMenu.Action.ToggleSound, Click(PauseMenu.Action.ToggleSound));
        m.SoundOn = true;
        Step(InputFrame.Idle);
        Assert.Contains(m.Items, i => i.Action == PauseMenu.Action.ToggleSound && i.Switch == true);
        // Every item of the page still fits on the smallest window.
        m.Update(InputFrame.Idle, prev, new Vector2(480f, 270f));
        Assert.All(m.Items, i => Assert.True(i.Rect.Y >= 0f && i.Rect.Y + i.Rect.Height <= 270f, i.Text));
    }
}
