using System.Numerics;
using Stationhouse.Platform.Tweens;

namespace Stationhouse.Platform.Tests.Tweens;

public sealed class TweenRestartTests
{
    // When the slide is run again: long after it ended, from its own completion callback (it ended this
    // pass and still sits in the manager's list), or while it still runs.
    public enum When { AfterItEnded, FromItsCompletion, WhileRunning }

    [Theory]
    [InlineData(When.AfterItEnded)]
    [InlineData(When.FromItsCompletion)]
    [InlineData(When.WhileRunning)]
    public void A_restarted_tween_runs_once_from_where_the_target_stands_to_its_new_end(When when)
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var leaf = w.Create("Leaf");
        var slide = w.Scene.Tweens.MoveAxis(leaf.Transform, TweenAxis.X, 1f, 0.5f);
        slide.SetEase(Ease.Linear);
        int completions = 0;
        bool restarted = false;
        slide.OnComplete(() =>
        {
            completions++;
            if (when != When.FromItsCompletion || restarted) return;
            restarted = true;
            slide.Restart(-1f, 1f);
        });
        float from;
        int stepsSinceRestart = 0;
        if (when == When.WhileRunning)
        {
            w.Step(2);
            from = leaf.Transform.Position.X;
            slide.Restart(-1f, 1f);
        }
        else
        {
            // Ends in the fifth step; restarted from its callback it has three steps of its new run behind it.
            w.Step(8);
            from = 1f;
            if (when == When.AfterItEnded) slide.Restart(-1f, 1f);
            else stepsSinceRestart = 3;
        }

        w.Step(5 - stepsSinceRestart);
        Assert.True(slide.IsActive);
        Assert.Equal(1, w.Scene.Tweens.ActiveCount);
        // Half way through one second at one step a pass, not two steps a pass from being listed twice.
        Assert.Equal(from + (-1f - from) * 0.5f, leaf.Transform.Position.X, 3);
        Assert.Equal(Ease.Linear, slide.Ease);
        w.Step(6);
        Assert.Equal(-1f, leaf.Transform.Position.X, 4);
        Assert.True(slide.IsComplete);
        Assert.Equal(when == When.WhileRunning ? 0 : 1, completions);
        Assert.False(w.Scene.Tweens.IsTweening(leaf.Transform));
    }

    [Fact]
    public void Running_a_kept_tween_again_and_again_allocates_nothing()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var door = w.Create("Door");
        var slide = w.Scene.Tweens.Move(door.Transform, Vector3.One, 0.2f);
        var turn = w.Scene.Tweens.Rotate(door.Transform, new Vector3(0f, 90f, 0f), 0.2f);
        void Cycle(int i)
        {
            slide.Restart(new Vector3(i % 2, 0f, 0f), 0.2f);
            turn.Restart(new Vector3(0f, 90f * (i % 2), 0f), 0.2f);
            w.Step(3);
        }
        for (int i = 0; i < 20; i++) Cycle(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Cycle(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new Vector3(1f, 0f, 0f), door.Transform.Position);
    }
}
