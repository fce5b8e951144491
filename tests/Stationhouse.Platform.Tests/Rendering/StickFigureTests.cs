/*
 * Tests the StickFigure component over time: how its walk speed, pose and body follow movement,
 * the animator and blend shape weights. Make builds a world with 0.02 s frames, and each test then
 * feeds input, steps the world and reads the result. Poses and speeds are eased over several
 * frames, so the tests step until the value has settled before they compare it.
 */
using System.Numerics;
using Stationhouse.Platform.Animation;

namespace Stationhouse.Platform.Tests.Rendering;

public class StickFigureTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose of it, which the tests do through a
    /// second using variable. The animator is added before the figure, and is null when not asked
    /// for.
    /// </summary>
    private static (TestWorld World, StickFigure Figure, Animator? Animator) Make(bool animator)
    {
        var w = new TestWorld(0.02f);
        var o = w.Create("Figure");
        Animator? a = animator ? o.AddComponent<Animator>() : null;
        var f = o.AddComponent<StickFigure>();
        w.Step();
        return (w, f, a);
    }

    [Fact]
    public void Without_an_animator_the_walk_follows_how_fast_the_figure_moves()
    {
        var (w, f, _) = Make(animator: false);
        using var _w = w;
        for (int i = 0; i < 50; i++)
        {
            // Each frame moves the figure 2.2 * 0.02 = 0.044 m, so fifty frames make one second at
            // 2.2 m/s.
            f.Transform.Position += new Vector3(0f, 0f, 2.2f * w.FrameTime);
            w.Step();
        }
        Assert.InRange(f.WalkSpeed, 2.0f, 2.4f);
        Assert.True(f.Pose.Stride > 0.9f);
        float phase = f.Pose.Phase;
        // The figure stands still in this step, yet the phase moves on, because the walk fades out
        // instead of stopping dead.
        w.Step();
        Assert.NotEqual(phase, f.Pose.Phase);

        for (int i = 0; i < 60; i++) w.Step();
        Assert.Equal(0f, f.WalkSpeed);
        Assert.True(f.Pose.Stride < 0.05f);
    }

    [Fact]
    public void A_teleport_is_not_a_walk()
    {
        var (w, f, _) = Make(animator: false);
        using var _w = w;
        // Taken as movement, 30 m in one frame would be 1500 m/s, so the jump has to be discarded.
        f.Transform.Position = new Vector3(30f, 0f, 0f);
        w.Step(3);
        Assert.True(f.WalkSpeed < 0.1f, f.WalkSpeed.ToString());
    }

    [Fact]
    public void The_animator_blend_sets_the_walk_speed_even_when_the_figure_stands()
    {
        var (w, f, a) = Make(animator: true);
        using var _w = w;
        // A prisoner's controller writes speed / 3 into "Magnitude".
        for (int i = 0; i < 40; i++) { a!.SetFloat("Magnitude", 0.5f); w.Step(); }
        // The blend value times three is the speed: 0.5 * 3 = 1.5 m/s.
        Assert.InRange(f.WalkSpeed, 1.45f, 1.55f);
        // The player's "Input_Magnitude" wins when both are there: 0.5 is a walk at 4 m/s.
        for (int i = 0; i < 40; i++) { a!.SetFloat("Input_Magnitude", 0.5f); w.Step(); }
        Assert.InRange(f.WalkSpeed, 3.9f, 4.1f);
    }

    [Theory]
    [InlineData("Sitting", 1f, 0f, 0f)]
    [InlineData("IsSitIdle1", 1f, 0f, 0f)]
    [InlineData("Sad_Idle", 0f, 1f, 0f)]
    [InlineData("Injured_Idle", 0f, 1f, 0f)]
    [InlineData("Happy", 0f, 0f, 1f)]
    [InlineData("Movement", 0f, 0f, 0f)]
    [InlineData("IsRun", 0f, 0f, 0f)]
    public void Triggers_choose_the_pose(string trigger, float sit, float slump, float cheer)
    {
        var (w, f, a) = Make(animator: true);
        using var _w = w;
        a!.SetTrigger(trigger);
        // Sixty frames are 1.2 s, enough for the blend to reach its target to two decimals.
        w.Step(60);
        Assert.Equal(sit, f.Pose.Sit, 2);
        Assert.Equal(slump, f.Pose.Slump, 2);
        Assert.Equal(cheer, f.Pose.Cheer, 2);
    }

    [Fact]
    public void A_seated_figure_stops_its_walk_and_the_carry_layer_raises_the_arms()
    {
        var (w, f, a) = Make(animator: true);
        using var _w = w;
        // On its own this value would mean a walk at 3 m/s; the seated pose must hold it at zero.
        a!.SetFloat("Magnitude", 1f);
        a.SetTrigger("Sitting");
        a.SetLayerWeight(1, 1f);
        w.Step(60);
        Assert.Equal(0f, f.WalkSpeed);
        Assert.True(f.Pose.Carry > 0.99f);
        f.CarryLayer = 2;
        w.Step(60);
        Assert.True(f.Pose.Carry < 0.01f, "layer 2 is not set");
    }

    [Fact]
    public void Blend_shape_weights_outside_the_five_are_logged_and_ignored()
    {
        var (w, f, _) = Make(animator: false);
        using var _w = w;
        var before = f.Body;
        // The valid indices are 0 to 4, so these two calls miss by one at either end. Each must
        // log a line and leave the body unchanged.
        f.SetBlendShapeWeight(5, 50f);
        f.SetBlendShapeWeight(-1, 50f);
        Assert.Equal(before, f.Body);
        Assert.Equal(2, w.LogSink.Lines.Count(l => l.Message.Contains("no blend shape")));
        f.SetBlendShapeWeight(0, 100f);
        Assert.True(f.Body.HeadRadius > before.HeadRadius);
        Assert.Equal(100f, f.GetBlendShapeWeight(0));
    }
}
