/*
 * Checks where controls land on the canvas and in the window, and when they count as visible.
 * Rectangles are worked out from anchor, pivot, offset and size against the parent's area, then
 * adjusted by the transform, and finally multiplied by the canvas scale for the window. The tests
 * follow that path from a single element, to nested ones, to windows of other sizes. Expected
 * values are exact, so a change to any stage shows up as a moved or resized rectangle.
 */
using System.Numerics;
using Stationhouse.Platform.UI;

namespace Stationhouse.Platform.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// Each axis follows anchor × canvas size + offset − pivot × size. In the third row x is 1280 −
    /// 20 − 100 = 1160. An anchor y of 1 is the bottom edge, so the fourth row's offset of −30
    /// lifts the element: 720 − 30 − 80 = 610.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float, float, UIRect> Cases => new()
    {
        // anchor x, y; pivot x, y; offset x, y; size w, h → rect on the 1280×720 canvas
        { 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, new UIRect(540f, 310f, 200f, 100f) },
        { 0f, 0f, 0f, 0f, 20f, 10f, 100f, 50f, new UIRect(20f, 10f, 100f, 50f) },
        { 1f, 0f, 1f, 0f, -20f, 20f, 100f, 50f, new UIRect(1160f, 20f, 100f, 50f) },
        { 0.5f, 1f, 0.5f, 1f, 0f, -30f, 400f, 80f, new UIRect(440f, 610f, 400f, 80f) },
        { 1f, 1f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, new UIRect(1230f, 670f, 100f, 100f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchor_pivot_offset_and_size_place_the_rectangle(float ax, float ay, float px, float py, float ox, float oy, float w, float h, UIRect expected)
    {
        using var f = new UIFixture();
        var img = f.Add<Image>(i =>
        {
            i.Anchor = new Vector2(ax, ay);
            i.Pivot = new Vector2(px, py);
            i.Offset = new Vector2(ox, oy);
            i.Size = new Vector2(w, h);
        });
        Assert.Equal(expected, img.GetCanvasRect(UIFixture.Reference));
        // At the reference size the scale is 1, so window and canvas rectangles agree.
        Assert.Equal(expected, img.GetScreenRect(1280f, 720f));
    }

    [Fact]
    public void A_child_hangs_from_its_parent_element_and_the_transform_moves_and_scales_it()
    {
        using var f = new UIFixture();
        var panel = f.Add<Image>(i => { i.Anchor = new Vector2(0f, 0f); i.Pivot = Vector2.Zero; i.Offset = new Vector2(100f, 100f); i.Size = new Vector2(400f, 200f); });
        // The panel covers x 100 to 500 and y 100 to 300. The label's far corner sits on the
        // panel's, giving 500 − 100 = 400 and 300 − 40 = 260.
        var label = f.Add<TextLabel>(l => { l.Anchor = new Vector2(1f, 1f); l.Pivot = new Vector2(1f, 1f); l.Size = new Vector2(100f, 40f); }, panel.Transform);
        Assert.Equal(new UIRect(400f, 260f, 100f, 40f), label.GetCanvasRect(UIFixture.Reference));

        // A tween moving the label's transform, or pulsing its scale, moves the drawn rectangle.
        label.Transform.LocalPosition = new Vector3(-10f, 5f, 0f);
        label.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // Scaling works around the pivot, here the label's far corner. The position moves that
        // corner to (490, 305), and the doubled size of 200 × 80 is measured back from it to (290,
        // 225).
        Assert.Equal(new UIRect(290f, 225f, 200f, 80f), label.GetCanvasRect(UIFixture.Reference));

        // Stretch takes over the parent's whole rectangle, so no size is given.
        var fill = f.Add<Image>(i => i.Stretch = true, panel.Transform);
        Assert.Equal(new UIRect(100f, 100f, 400f, 200f), fill.GetCanvasRect(UIFixture.Reference));
    }

    [Fact]
    public void The_window_scale_follows_its_height_and_edge_anchors_stay_on_the_edges()
    {
        using var f = new UIFixture();
        var corner = f.Add<Image>(i => { i.Anchor = new Vector2(1f, 0f); i.Pivot = new Vector2(1f, 0f); i.Offset = new Vector2(-10f, 10f); i.Size = new Vector2(100f, 50f); });

        // Twice the reference: everything doubles.
        Assert.Equal(new UIRect(2540f - 200f, 20f, 200f, 100f), corner.GetScreenRect(2560f, 1440f));

        // A wider window of the same height: same scale, the corner still hugs the right edge.
        Assert.Equal(1f, f.Canvas.ScaleFor(1920f, 720f), 5);
        Assert.Equal(new UIRect(1810f, 10f, 100f, 50f), corner.GetScreenRect(1920f, 720f));
        Assert.Equal(new Vector2(1920f, 720f), f.Canvas.CanvasSizeFor(1920f, 720f));

        // At 0 the scale follows the width instead: 1920 / 1280 = 1.5. Screen points are divided
        // by it, so (75, 45) becomes (50, 30).
        f.Canvas.MatchWidthOrHeight = 0f;
        Assert.Equal(1.5f, f.Canvas.ScaleFor(1920f, 720f), 5);
        Assert.Equal(new Vector2(50f, 30f), corner.ScreenToCanvas(new Vector2(75f, 45f), 1920f, 720f));
    }

    [Fact]
    public void Switching_the_canvas_off_hides_its_controls_while_their_objects_stay_active()
    {
        using var f = new UIFixture();
        var label = f.Add<TextLabel>(l => l.Text = "1:05");
        Assert.True(label.IsVisible);

        // Visibility depends on the canvas component, the active state of the objects and the
        // label's own Enabled. Each is turned off while the others are on, so each check has one
        // cause.
        f.Canvas.Enabled = false;
        Assert.False(label.IsVisible);
        Assert.True(label.GameObject.ActiveInHierarchy);
        f.Canvas.Enabled = true;

        f.CanvasObject.SetActive(false);
        Assert.False(label.IsVisible);
        Assert.False(f.Canvas.IsShown);
        f.CanvasObject.SetActive(true);
        Assert.True(label.IsVisible);

        label.Enabled = false;
        Assert.False(label.IsVisible);
    }

    [Fact]
    public void Alpha_reads_and_writes_only_the_alpha_channel_and_null_text_reads_empty()
    {
        using var f = new UIFixture();
        var label = f.Add<TextLabel>(l => l.Color = new Color(1f, 0.5f, 0.25f));
        label.Alpha = 0.3f;
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.3f), label.Color);
        label.Text = null!;
        Assert.Equal("", label.Text);

        var world = f.World.Create("Price").AddComponent<WorldTextLabel>(l => l.Text = "50");
        Assert.True(world.IsVisible);
        // Full transparency alone makes a label count as invisible, although its component and
        // object stay on.
        world.Alpha = 0f;
        Assert.False(world.IsVisible);
    }
}
