/*
 * Pins down when tweens start, advance and end, counted in frames. The tests step a TestWorld by
 * exact numbers of frames and compare positions with values worked out from the ease, the delay or
 * the loop. Tweens made inside Update or FixedUpdate come from probe components that run a stored
 * action once, because the moment of creation decides which frame counts first.
 */
using System.Numerics;
using Stationhouse.Platform.Tweens;

namespace Stationhouse.Platform.Tests.Tweens;

public sealed class TweenTimingTests
{
    /// <summary>
    /// Expected values are ten times the ease at a tenth of the frame count. InOutCubic after two
    /// frames is 4 × 0.2³ × 10 = 0.32.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 3, 3f)]
    [InlineData(Ease.OutQuad, 5, 7.5f)]
    [InlineData(Ease.InCubic, 5, 1.25f)]
    [InlineData(Ease.InOutCubic, 2, 0.32f)]
    [InlineData(Ease.OutBounce, 5, 7.65625f)]
    public void A_tween_made_in_update_runs_its_ease_and_ends_exactly_its_duration_later(Ease ease, int frames, float expected)
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var obj = w.Create();
        Tween? tween = null;
        bool completed = false;
        obj.AddComponent<TweenProbe>(p => p.OnUpdate = self =>
            tween = self.Transform.TweenMoveY(10f, 1f).SetEase(ease).OnComplete(() => completed = true));

        w.Step(); // made in this frame's Update: it starts counting from the next frame
        Assert.NotNull(tween);
        Assert.Equal(0f, obj.Transform.Position.Y);
        w.Step(frames);
        Assert.Equal(expected, obj.Transform.Position.Y, 3);

        // Brings the count to nine frames, 0.9 s, whichever case runs, so the tween is still
        // active and the next step must end it.
        w.Step(9 - frames);
        Assert.True(tween!.IsActive);
        Assert.False(completed);
        w.Step();
        Assert.Equal(10f, obj.Transform.Position.Y);
        Assert.True(tween.IsComplete);
        Assert.True(completed);
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_a_delay_holds_the_start()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var obj = w.Create();
        var t = obj.Transform.TweenLocalMoveX(4f, 1f).SetDelay(0.5f);
        Assert.Equal(Ease.OutQuad, t.Ease);
        obj.Transform.LocalPosition = new Vector3(2f, 0f, 0f); // the start is read when the delay is over
        w.Step(5);
        Assert.Equal(2f, obj.Transform.LocalPosition.X, 4);
        w.Step(5);
        // Ten frames are 0.5 s of delay and half of the run. OutQuad gives 0.75 there, so x is 2 +
        // 2 × 0.75 = 3.5.
        Assert.Equal(2f + 2f * 0.75f, obj.Transform.LocalPosition.X, 3);
        w.Step(5);
        Assert.True(t.IsComplete);
        Assert.Equal(4f, obj.Transform.LocalPosition.X);
    }

    /// <summary>
    /// Yoyo legs alternate: 17 frames are 0.7 into the way back, so x is 3, and an even count ends
    /// at 0, an odd one at 10. The 1002-frame case is 100.2 loops and expects 2, so timing errors
    /// must not pile up over many loops.
    /// </summary>
    public static TheoryData<int, LoopType, int, float, bool> LoopCases => new()
    {
        // loops, mode, frames of 0.1 s (one loop is 1 s), expected x, still running
        { 3, LoopType.Restart, 25, 5f, true },
        { 3, LoopType.Restart, 30, 10f, false },
        { 2, LoopType.Yoyo, 15, 5f, true },
        { 2, LoopType.Yoyo, 17, 3f, true },
        { 2, LoopType.Yoyo, 20, 0f, false },
        { 3, LoopType.Yoyo, 30, 10f, false },
        { -1, LoopType.Yoyo, 72, 8f, true },
        { -1, LoopType.Restart, 1002, 2f, true },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_restart_or_go_back_and_forth_and_end_on_the_right_side(int loops, LoopType mode, int frames, float expected, bool running)
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var obj = w.Create();
        int completions = 0;
        var t = w.Scene.Tweens.MoveAxis(obj.Transform, TweenAxis.X, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, mode).OnComplete(() => completions++);
        w.Step(frames);
        Assert.Equal(expected, obj.Transform.Position.X, 2);
        Assert.Equal(running, t.IsActive);
        Assert.Equal(running ? 0 : 1, completions);
        if (running) return;
        // Running on for two more seconds shows that a finished tween neither calls back again nor
        // moves its target.
        w.Step(20);
        Assert.Equal(1, completions);
        Assert.Equal(expected, obj.Transform.Position.X, 2);
    }

    [Fact]
    public void Fixed_step_tweens_advance_by_whole_fixed_steps()
    {
        using var w = new TestWorld(frameTime: 0.05f);
        var onFixed = w.Create("Fixed");
        var onFrame = w.Create("Frame");
        var fixedTween = onFixed.Transform.TweenMoveX(10f, 0.1f).SetEase(Ease.Linear).SetFixedStep();
        onFrame.Transform.TweenMoveX(10f, 0.1f).SetEase(Ease.Linear);
        long steps0 = w.Engine.Time.FixedStepCount;

        w.Step();
        long steps = w.Engine.Time.FixedStepCount - steps0;
        Assert.Equal(2, steps); // 0.05 s of frame holds two whole fixed steps
        // Two fixed steps cover 0.04 of 0.1 s, so x is 4, while the tween driven by frames has
        // already used the full 0.05 s and stands at 5.
        Assert.Equal(steps * 0.02f / 0.1f * 10f, onFixed.Transform.Position.X, 3);
        Assert.Equal(5f, onFrame.Transform.Position.X, 3);

        // The next frame holds three more steps (0.06, 0.08, 0.10): five steps of 0.02 end it.
        w.Step();
        Assert.Equal(10f, onFrame.Transform.Position.X);
        Assert.Equal(10f, onFixed.Transform.Position.X);
        Assert.True(fixedTween.IsComplete);
        Assert.Equal(5, w.Engine.Time.FixedStepCount - steps0);
    }

    [Fact]
    public void A_tween_made_inside_a_fixed_step_starts_counting_at_the_next_one()
    {
        using var w = new TestWorld(frameTime: 0.02f);
        var obj = w.Create();
        Tween? t = null;
        obj.AddComponent<FixedProbe>(p => p.OnFixed = self => t = self.Transform.TweenMoveX(1f, 0.1f).SetEase(Ease.Linear).SetFixedStep());
        // Frame and fixed step are both 0.02 s here, so each frame holds one. This first one only
        // creates the tween; the next four bring it to 0.08 s and the fifth ends it.
        w.Step();
        Assert.Equal(0f, obj.Transform.Position.X);
        w.Step(4);
        Assert.True(t!.IsActive);
        w.Step();
        Assert.True(t.IsComplete);
    }

    private sealed class FixedProbe : Component
    {
        public Action<FixedProbe>? OnFixed;

        protected override void FixedUpdate()
        {
            var a = OnFixed;
            // Cleared before the call, so the action runs in one fixed step only and may set
            // another for a later step.
            OnFixed = null;
            a?.Invoke(this);
        }
    }

    [Fact]
    public void Pause_holds_a_tween_and_play_carries_on()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var obj = w.Create();
        var t = obj.Transform.TweenMoveX(10f, 1f).SetEase(Ease.Linear);
        w.Step(3);
        t.Pause();
        // These five frames must not count: the three before and the seven after them add up to
        // the full second.
        w.Step(5);
        Assert.Equal(3f, obj.Transform.Position.X, 3);
        Assert.True(t.IsActive);
        t.Play();
        w.Step(7);
        Assert.True(t.IsComplete);
    }
}
