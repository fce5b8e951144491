/*
 * Checks how a virtual stick turns input into a direction. Input arrives by two routes: Feed
 * supplies a ready deflection, as keys or a gamepad would, while Press, Drag and Release follow a
 * pointer in screen coordinates. The pointer route measures the distance from an origin, divides
 * it by Radius and flips y, because screen y grows downward while up reads as positive. A floating
 * stick takes its origin from the press and a fixed one from its rectangle.
 */
using System.Numerics;
using Stationhouse.Platform.UI;

namespace Stationhouse.Platform.Tests.UI;

public sealed class VirtualJoystickTests
{
    /// <summary>
    /// An input longer than 1 is shortened to length 1, so (3, 4) becomes (0.6, 0.8); shorter input
    /// outside the dead zone passes unscaled. Snapping turns a small component into 0 and a larger
    /// one into a full ±1. The last row shows that the unused axis is dropped before the dead zone
    /// is tested: 0.9 on y does not help an x of 0.05.
    /// </summary>
    public static TheoryData<float, bool, bool, JoystickAxes, float, float, float, float> Deflections => new()
    {
        // dead zone, snap x, snap y, axes, raw x, raw y → horizontal, vertical
        { 0.1f, false, false, JoystickAxes.Both, 0.05f, 0.05f, 0f, 0f },
        { 0.1f, false, false, JoystickAxes.Both, 0.3f, -0.4f, 0.3f, -0.4f },
        { 0.1f, false, false, JoystickAxes.Both, 3f, 4f, 0.6f, 0.8f },
        { 0f, false, false, JoystickAxes.Both, 0.01f, 0f, 0.01f, 0f },
        { 0.1f, true, true, JoystickAxes.Both, 0.5f, 0.1f, 1f, 0f },
        { 0.1f, true, true, JoystickAxes.Both, 0.5f, 0.45f, 1f, 1f },
        { 0.1f, true, true, JoystickAxes.Both, -0.1f, -0.6f, 0f, -1f },
        { 0.1f, true, false, JoystickAxes.Both, -0.1f, -0.6f, 0f, -0.6f },
        { 0.1f, false, false, JoystickAxes.HorizontalOnly, 0.3f, 0.9f, 0.3f, 0f },
        { 0.1f, true, true, JoystickAxes.VerticalOnly, 0.9f, 0.2f, 0f, 1f },
        { 0.1f, false, false, JoystickAxes.HorizontalOnly, 0.05f, 0.9f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Deflections))]
    public void Dead_zone_clamping_axis_options_and_snapping(float deadZone, bool snapX, bool snapY, JoystickAxes axes, float rx, float ry, float h, float v)
    {
        using var f = new UIFixture();
        var stick = f.Add<VirtualJoystick>(j => { j.DeadZone = deadZone; j.SnapX = snapX; j.SnapY = snapY; j.Axes = axes; });
        stick.Feed(new Vector2(rx, ry), touched: true);
        Assert.Equal(h, stick.Horizontal, 5);
        Assert.Equal(v, stick.Vertical, 5);
        // Touch is reported even where the dead zone reduces the direction to zero.
        Assert.True(stick.IsTouched);
    }

    [Fact]
    public void A_floating_stick_is_drawn_only_while_a_pointer_drag_steers_it()
    {
        using var f = new UIFixture();
        var stick = f.Add<VirtualJoystick>();
        // Keys or a gamepad before any drag: it steers but has no place on screen.
        stick.Feed(new Vector2(1f, 0f), touched: true);
        Assert.True(stick.IsTouched);
        Assert.False(stick.IsStickShown);
        // Ends the key input first, so that the following press starts from an untouched stick.
        stick.Feed(Vector2.Zero, touched: false);

        stick.Press(new Vector2(300f, 500f), UIFixture.Reference);
        Assert.True(stick.IsStickShown);
        stick.Release();
        Assert.False(stick.IsStickShown);
        // Keys after a drag: not drawn at the last drag's origin.
        stick.Feed(new Vector2(0f, 1f), touched: true);
        Assert.False(stick.IsStickShown);

        // A fixed stick has its own place and is always drawn.
        var fixedStick = f.Add<VirtualJoystick>(j => j.Floating = false);
        Assert.True(fixedStick.IsStickShown);
    }

    [Fact]
    public void A_floating_stick_centres_under_the_first_touch_and_reads_up_as_positive()
    {
        using var f = new UIFixture();
        var stick = f.Add<VirtualJoystick>(j => j.Radius = 100f);
        Assert.False(stick.IsStickShown);

        stick.Press(new Vector2(300f, 500f), UIFixture.Reference);
        Assert.True(stick.IsTouched);
        Assert.True(stick.IsStickShown);
        // The origin is the pressed point itself, so a press alone gives no deflection.
        Assert.Equal(Vector2.Zero, stick.Direction);

        stick.Drag(new Vector2(350f, 450f)); // right and up on screen
        Assert.Equal(0.5f, stick.Horizontal, 5);
        Assert.Equal(0.5f, stick.Vertical, 5);
        // The handle offset stays in screen orientation, so y is −50 here while Vertical is +0.5.
        Assert.Equal(new Vector2(50f, -50f), stick.HandleOffset);

        stick.Drag(new Vector2(300f, 800f)); // far below: full throw down
        Assert.Equal(-1f, stick.Vertical, 5);
        // The pointer is 300 below the origin, but the handle stops at the radius of 100.
        Assert.Equal(new Vector2(0f, 100f), stick.HandleOffset);

        stick.Release();
        Assert.False(stick.IsTouched);
        Assert.Equal(Vector2.Zero, stick.Direction);
        // Without a press there is no origin to measure from, so a drag after the release is
        // ignored.
        stick.Drag(new Vector2(400f, 500f));
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void A_fixed_stick_measures_from_its_rectangle_centre()
    {
        using var f = new UIFixture();
        var stick = f.Add<VirtualJoystick>(j =>
        {
            j.Floating = false;
            j.Anchor = new Vector2(0f, 1f);
            j.Pivot = new Vector2(0f, 1f);
            j.Size = new Vector2(200f, 200f);
            j.Radius = 100f;
        });
        stick.Press(new Vector2(200f, 620f), UIFixture.Reference);
        // Anchored to the bottom left, the rectangle spans x 0 to 200 and y 520 to 720, so its
        // centre is (100, 620). The press lies 100 to the right, one full radius, and deflects the
        // stick without any drag.
        Assert.Equal(new Vector2(100f, 620f), stick.Origin);
        Assert.Equal(1f, stick.Horizontal, 5);
        Assert.Equal(0f, stick.Vertical, 5);
    }

    [Fact]
    public void Switching_the_stick_off_lets_go_and_an_inactive_stick_takes_no_input()
    {
        using var f = new UIFixture();
        var stick = f.Add<VirtualJoystick>();
        stick.Feed(new Vector2(1f, 0f), touched: true);
        // Deactivating must clear the held input, or the last direction would go on steering with
        // nobody touching the stick.
        stick.GameObject.SetActive(false);
        Assert.False(stick.IsTouched);
        Assert.Equal(0f, stick.Horizontal);

        // Both input routes are tried, because each has to refuse input while the object is
        // inactive.
        stick.Feed(new Vector2(1f, 0f), touched: true);
        stick.Press(new Vector2(10f, 10f), UIFixture.Reference);
        Assert.False(stick.IsTouched);
    }
}
