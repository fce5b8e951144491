/*
 * Drives the router frame by frame and checks what the controls make of it: hover, press and
 * click, the joystick from pointer, keys or stick, and text editing. Each test has its own
 * UiFixture and mostly uses Send, where a change between two frames, such as pointer down then up,
 * is what makes a press or a release. Two tests call Router.Apply directly, one to measure
 * allocation without the engine's step and one to pass blocked as true. Coordinates are pixels on
 * the 1280 × 720 screen with y down, while the joystick's Vertical is positive upwards.
 */
using System.Numerics;
using Stationhouse.Desktop.Input;
using static Stationhouse.Desktop.Tests.UiFixture;

namespace Stationhouse.Desktop.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests never overlap with
/// others in it.
/// </summary>
[Collection(InProcessGame.Name)]
public class UiInputRouterTests
{
    // The top-right button spans x 1060–1260, y 20–100.
    [Fact]
    public void A_press_and_release_over_a_button_clicks_it_once_with_pressed_and_hover_looks()
    {
        using var ui = new UiFixture();
        ui.Send(At(1100, 50, false));
        Assert.True(ui.Button.IsHovered);
        ui.Send(At(1100, 50, true));
        Assert.True(ui.Button.IsPressed);
        // The click belongs to the release, so the press alone must not count.
        Assert.Equal(0, ui.Clicks);
        // A small move that stays inside the button keeps the press alive.
        ui.Send(At(1110, 60, true));
        ui.Send(At(1110, 60, false));
        Assert.Equal(1, ui.Clicks);
        Assert.False(ui.Button.IsPressed);
        ui.Send(At(600, 50, false));
        Assert.False(ui.Button.IsHovered);
    }

    [Fact]
    public void Sliding_off_a_button_before_release_cancels_the_click_and_a_release_alone_does_nothing()
    {
        using var ui = new UiFixture();
        ui.Send(At(1100, 50, true));
        ui.Send(At(700, 50, true));
        Assert.False(ui.Button.IsPressed);
        ui.Send(At(700, 50, false));
        // Pressed elsewhere, released over the button.
        ui.Send(At(700, 50, true));
        // The release is over the button but its press began at x 700, outside it, so there is
        // still no click.
        ui.Send(At(1100, 50, false));
        Assert.Equal(0, ui.Clicks);
    }

    [Fact]
    public void A_drag_on_the_lower_screen_drives_the_joystick_until_release()
    {
        using var ui = new UiFixture();
        ui.Send(At(400, 500, true));
        Assert.True(ui.Joystick.IsTouched);
        // The stick is centred where the pointer goes down, so a touch without movement gives no
        // direction.
        Assert.Equal(Vector2.Zero, ui.Joystick.Direction);
        // A full throw to the right and up (screen y down).
        ui.Send(At(400 + 200, 500 - 200, true));
        // A full throw at 45° has about 0.707 on each axis, so 0.6 leaves some margin.
        Assert.True(ui.Joystick.Horizontal > 0.6f && ui.Joystick.Vertical > 0.6f, ui.Joystick.Direction.ToString());
        ui.Send(At(600, 300, false));
        Assert.False(ui.Joystick.IsTouched);
        Assert.Equal(Vector2.Zero, ui.Joystick.Direction);
    }

    [Fact]
    public void A_press_on_the_upper_screen_or_on_a_button_in_the_lower_one_does_not_start_the_joystick()
    {
        using var ui = new UiFixture();
        // The joystick covers the lower two thirds, from y 240 down, so y 100 lies above it.
        ui.Send(At(600, 100, true));
        Assert.False(ui.Joystick.IsTouched);
        ui.Send(At(600, 100, false));
        // This point is inside both the joystick's area and the low button, and the button takes
        // the press.
        ui.Send(At(1150, 660, true));
        Assert.False(ui.Joystick.IsTouched);
        ui.Send(At(1150, 660, false));
        Assert.Equal(1, ui.LowClicks);
    }

    [Fact]
    public void Keys_feed_the_joystick_normalised_and_let_go_when_released_but_a_drag_wins()
    {
        using var ui = new UiFixture();
        ui.Send(At(0, 0, false, HostKeys.W | HostKeys.D));
        Assert.True(ui.Joystick.IsTouched);
        // Up and right together would be (1, 1), of length 1.414; normalising brings it to 1,
        // compared to three decimals.
        Assert.Equal(1f, ui.Joystick.Direction.Length(), 3);
        Assert.True(ui.Joystick.Horizontal > 0f && ui.Joystick.Vertical > 0f);
        ui.Send(At(0, 0, false, HostKeys.Left));
        // W and D are absent from this frame, so nothing of the diagonal remains.
        Assert.Equal(new Vector2(-1f, 0f), ui.Joystick.Direction);
        ui.Send(At(0, 0, false));
        Assert.False(ui.Joystick.IsTouched);

        ui.Send(At(400, 500, true, HostKeys.S));
        // The pointer moves 200 px up while S asks for down; a positive Vertical shows that the
        // drag has priority.
        ui.Send(At(400, 300, true, HostKeys.S));
        Assert.True(ui.Joystick.Vertical > 0.9f, "the drag points up while S is held");
    }

    [Fact]
    public void A_gamepad_stick_inside_its_dead_zone_reads_centred()
    {
        using var ui = new UiFixture();
        // The length is about 0.14, small enough to count as no input.
        ui.Send(new InputFrame { Stick = new Vector2(0.1f, 0.1f) });
        Assert.False(ui.Joystick.IsTouched);
        ui.Send(new InputFrame { Stick = new Vector2(0f, -0.8f) });
        Assert.True(ui.Joystick.IsTouched);
        // The stick's Y keeps its sign, unlike the pointer's, whose y runs down the screen.
        Assert.True(ui.Joystick.Vertical < -0.7f);
    }

    [Fact]
    public void A_clicked_field_takes_typing_and_editing_keys_instead_of_the_joystick()
    {
        using var ui = new UiFixture();
        ui.Send(At(100, 40, true));
        ui.Send(At(100, 40, false));
        Assert.True(ui.Field.IsFocused);
        // Characters arrive as text, separate from keys. The W and A keys in the next frame
        // therefore add no letters, and with the field focused they don't move the joystick
        // either.
        ui.Send(At(100, 40, false, text: "wasd"));
        ui.Send(At(100, 40, false, HostKeys.W | HostKeys.A));
        Assert.Equal("wasd", ui.Field.Text);
        Assert.False(ui.Joystick.IsTouched);
        // Left moves the caret from the end to before the d, so the Backspace below removes the s
        // and leaves "wad".
        ui.Send(At(100, 40, false, HostKeys.Left));
        ui.Send(At(100, 40, false));
        ui.Send(At(100, 40, false, HostKeys.Backspace));
        Assert.Equal("wad", ui.Field.Text);
        // Held Backspace repeats after the delay.
        for (int i = 0; i < 30; i++) ui.Send(At(100, 40, false, HostKeys.Backspace), 0.02f);
        // Another 0.6 s of the same hold removes the a and the w. The d stays because it is after
        // the caret, where Backspace doesn't reach.
        Assert.Equal("d", ui.Field.Text);
        ui.Send(At(100, 40, false, HostKeys.Enter));
        Assert.False(ui.Field.IsFocused);
        // Enter has ended the edit, so the same key drives the joystick again.
        ui.Send(At(100, 40, false, HostKeys.W));
        Assert.True(ui.Joystick.IsTouched);
    }

    [Fact]
    public void Clicking_a_toggle_flips_it_and_a_press_elsewhere_ends_an_edit()
    {
        using var ui = new UiFixture();
        ui.Send(At(100, 40, true));
        ui.Send(At(100, 40, false));
        Assert.True(ui.Field.IsFocused);
        ui.Send(At(1200, 140, true));
        // The edit ends on the press itself, before the release that flips the toggle.
        Assert.False(ui.Field.IsFocused);
        ui.Send(At(1200, 140, false));
        Assert.True(ui.Toggle.IsOn);
    }

    [Fact]
    public void Routing_a_steady_frame_reads_the_registry_and_allocates_nothing()
    {
        using var ui = new UiFixture();
        // A held drag and a hover over a button: the router hit-tests every control each frame.
        ui.Send(At(400, 500, true));
        ui.Send(At(420, 480, true));
        var hover = At(1150, 60, false);
        // A few unmeasured frames first, so that the change from the drag to the hover is not part
        // of the count.
        for (int i = 0; i < 5; i++) ui.Router.Apply(hover, ui.Scan, Screen, 0.02f, blocked: false);
        // The counter covers this thread alone, so work on other threads can't disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            ui.Router.Apply(hover, ui.Scan, Screen, 0.02f, blocked: false);
            // Alternating with the plain hover makes W go down and up in each pass, so key changes
            // are measured as well as steady frames.
            ui.Router.Apply(At(1150, 60, false, HostKeys.W), ui.Scan, Screen, 0.02f, blocked: false);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(ui.Button.IsHovered);
        Assert.True(ui.Joystick.IsTouched, "the keys drive the stick in the same frames");
    }

    [Fact]
    public void A_menu_over_the_game_lets_go_of_everything_held()
    {
        using var ui = new UiFixture();
        ui.Send(At(400, 500, true));
        Assert.True(ui.Joystick.IsTouched);
        // The pointer is still down here, so it is the blocked flag that lets go of the stick, not
        // a release.
        ui.Router.Apply(At(500, 500, true), ui.Scan, Screen, 0.02f, blocked: true);
        Assert.False(ui.Joystick.IsTouched);
    }
}
