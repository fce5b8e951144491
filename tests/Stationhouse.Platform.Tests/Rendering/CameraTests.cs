/*
 * Checks the camera's mapping between world and screen, and how the main camera is chosen. A
 * tilted camera above the origin serves the mapping tests, which use known points and a round
 * trip. The choice test changes tags, activity and scene in turn and looks the camera up after
 * each change.
 */
using System.Numerics;

namespace Stationhouse.Platform.Tests.Rendering;

public class CameraTests
{
    private static Camera TopDown(TestWorld w, bool ortho = false)
    {
        var o = w.Create("Cam");
        o.Transform.Position = new Vector3(0f, 10f, -6f);
        // Turned after it is placed, so the origin falls at the middle of the 1280 by 720 screen,
        // (640, 360).
        o.Transform.LookAt(Vector3.Zero);
        return o.AddComponent<Camera>(c => { c.Orthographic = ortho; c.ScreenSize = new Vector2(1280f, 720f); });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_above_plus_x_is_right_and_plus_z_is_up_the_screen(bool ortho)
    {
        using var w = new TestWorld();
        var cam = TopDown(w, ortho);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(640f, centre.X, 1);
        Assert.Equal(360f, centre.Y, 1);
        // Z is the depth in front of the camera: from (0, 10, -6) to the origin it is the root of
        // 100 + 36, about 11.66.
        Assert.Equal(MathF.Sqrt(136f), centre.Z, 2);
        var right = cam.WorldToScreenPoint(new Vector3(1f, 0f, 0f));
        var ahead = cam.WorldToScreenPoint(new Vector3(0f, 0f, 1f));
        Assert.True(right.X > centre.X + 10f && MathF.Abs(right.Y - centre.Y) < 1f);
        Assert.True(ahead.Y < centre.Y - 10f, "farther along +Z is higher on the screen");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 20f, -20f)).Z < 0f, "behind the camera");
    }

    [Fact]
    public void Screen_points_go_back_to_the_world_points_they_came_from()
    {
        using var w = new TestWorld();
        var cam = TopDown(w);
        foreach (var p in new[] { new Vector3(2f, 0f, 1f), new Vector3(-3f, 1.5f, 4f), new Vector3(0.5f, -1f, -2f) })
        {
            // The screen point keeps its depth in Z, which is what lets the way back find one
            // world point instead of a ray.
            var s = cam.WorldToScreenPoint(p);
            Assert.True(Vector3.Distance(p, cam.ScreenToWorldPoint(s)) < 1e-3f);
        }
        // A metre at the camera's depth of the origin covers as many pixels as the projection says.
        float upp = cam.WorldUnitsPerPixel(cam.WorldToScreenPoint(Vector3.Zero).Z);
        var a = cam.WorldToScreenPoint(new Vector3(-0.5f, 0f, 0f));
        var b = cam.WorldToScreenPoint(new Vector3(0.5f, 0f, 0f));
        // Compared to the nearest whole pixel.
        Assert.Equal(1f / upp, b.X - a.X, 0);
    }

    [Fact]
    public void The_main_camera_is_the_live_one_tagged_MainCamera_else_the_first_live_one()
    {
        using var w = new TestWorld();
        Assert.Null(Camera.FindMain(w.Engine));
        var first = w.Create("A").AddComponent<Camera>();
        var tagged = w.Create("B");
        tagged.Tag = Camera.MainCameraTag;
        var main = tagged.AddComponent<Camera>();
        Assert.Same(main, Camera.FindMain(w.Engine));
        // An inactive object's camera is not live, so its tag no longer counts and the untagged
        // one is found.
        tagged.SetActive(false);
        Assert.Same(first, Camera.FindMain(w.Engine));
        // The new scene has no camera, and those of the earlier scene are no longer found.
        w.Engine.CreateScene("Next");
        Assert.Null(Camera.FindMain(w.Engine));
    }
}
