/*
 * Covers how tweens are ended or watched from outside: killed by target, completed early, cut off
 * by a destroyed target or an unloaded scene, awaited by a routine, or broken by a throwing
 * callback or setter. Each test builds its own TestWorld, starts tweens, steps frames, and checks
 * the values left behind or the state of the tween handles. The captured log separates endings
 * that must be silent from those that must be reported.
 */
using System.Collections;
using System.Numerics;
using Stationhouse.Platform.Routines;
using Stationhouse.Platform.Tweens;
using Stationhouse.Platform.UI;

namespace Stationhouse.Platform.Tests.Tweens;

public sealed class TweenControlTests
{
    /// <summary>
    /// The linear move covers 10 units in ten frames, so after three steps x is 3. A plain kill
    /// leaves it there without a callback; completing jumps to 10 and runs the callback once.
    /// </summary>
    [Theory]
    [InlineData(false, 3f, 0)]
    [InlineData(true, 10f, 1)]
    public void Killing_a_target_stops_its_tweens_where_they_are_or_jumps_them_to_the_end(bool complete, float expectedX, int expectedCallbacks)
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var a = w.Create("A");
        var b = w.Create("B");
        int callbacks = 0;
        a.Transform.TweenMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => callbacks++);
        a.Transform.TweenScale(2f, 1f);
        var other = b.Transform.TweenMoveX(10f, 1f);
        w.Step(3);

        // The move and the scale both belong to this transform, hence 2. The same call further
        // down returns 0 because ended tweens are not counted again.
        Assert.Equal(2, w.Scene.Tweens.KillTarget(a.Transform, complete));
        Assert.Equal(expectedX, a.Transform.Position.X, 3);
        Assert.Equal(complete ? new Vector3(2f) : a.Transform.LocalScale, a.Transform.LocalScale);
        Assert.Equal(expectedCallbacks, callbacks);
        Assert.False(w.Scene.Tweens.IsTweening(a.Transform));
        Assert.True(w.Scene.Tweens.IsTweening(b.Transform));
        Assert.Equal(0, w.Scene.Tweens.KillTarget(a.Transform, complete));

        // Further frames must not move the killed target, while the tween on the other object
        // carries on.
        w.Step(3);
        Assert.Equal(expectedX, a.Transform.Position.X, 3);
        Assert.True(other.IsActive);
        Assert.Equal(1, w.Scene.Tweens.KillAll());
        Assert.Equal(0, w.Scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Completing_a_tween_that_has_not_run_yet_still_lands_on_its_end_value()
    {
        using var w = new TestWorld();
        var obj = w.Create();
        // Starting from zero scale shows that the 1.5 checked below comes from Complete, as no
        // frame is stepped in this test.
        obj.Transform.LocalScale = Vector3.Zero;
        var yoyo = obj.Transform.TweenLocalMoveY(0.8f, 1.5f).SetLoops(2, LoopType.Yoyo);
        var grow = obj.Transform.TweenScale(1.5f, 1.5f).SetEase(Ease.OutBounce);
        grow.Complete();
        Assert.Equal(new Vector3(1.5f), obj.Transform.LocalScale);
        yoyo.Kill(complete: true);
        Assert.Equal(0f, obj.Transform.LocalPosition.Y); // an even back-and-forth run ends where it began
        // Endless loops have no last leg to decide the side, so completing lands on the end value,
        // 0.4, and not back at the start.
        var forever = obj.Transform.TweenLocalMoveY(0.4f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        forever.Complete();
        Assert.Equal(0.4f, obj.Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tweens_quietly()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var drop = w.Create("Drop");
        // The model is a child of the drop, so destroying the parent must end the child's endless
        // spin too.
        var model = w.Create("Model", drop.Transform);
        var label = w.Create("Label").AddComponent<WorldTextLabel>();
        int callbacks = 0;
        var fall = drop.Transform.TweenMoveY(-5f, 1f).OnComplete(() => callbacks++);
        var spin = model.Transform.TweenRotate(new Vector3(0f, 360f, 0f), 1f, RotateMode.FullAngle).SetLoops(-1);
        var fade = label.TweenFade(0f, 1f).OnComplete(() => callbacks++);
        w.Step(2);

        w.Scene.Destroy(drop);
        // Here the component is destroyed and not its object, which must be enough to end the
        // fade.
        label.Destroy(label);
        // Twenty frames are two seconds, well past the one-second durations, so a surviving tween
        // would have run its callback by now.
        w.Step(20);
        Assert.False(fall.IsActive);
        Assert.False(spin.IsActive);
        Assert.False(fade.IsActive);
        Assert.Equal(TweenState.Killed, fall.State);
        Assert.Equal(0, callbacks);
        Assert.DoesNotContain(w.LogSink.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Equal(0, w.Scene.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_started_on_an_object_already_destroyed_ends_quietly()
    {
        using var w = new TestWorld();
        var gone = w.Create("Gone");
        w.Scene.Destroy(gone);
        w.Step();
        // Making the tween must not throw and still returns a handle, which the next frame kills.
        // If the callback ran, its exception would be logged and the empty-log check would fail.
        var stale = gone.Transform.TweenMoveX(5f, 1f).OnComplete(() => throw new InvalidOperationException("must not run"));
        w.Step();
        Assert.Equal(TweenState.Killed, stale.State);
        Assert.Equal(0f, gone.Transform.LocalPosition.X);
        Assert.Empty(w.LogSink.Lines);
    }

    [Fact]
    public void A_routine_waits_for_a_tween_handle_until_it_completes_or_is_killed()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var obj = w.Create();
        var probe = obj.AddComponent<TweenProbe>();
        var journal = new List<string>();
        Tween? second = null;

        IEnumerator Fall()
        {
            // A routine can yield the tween itself, as here, or the result of WaitForCompletion,
            // as below.
            yield return obj.Transform.TweenMoveY(-1f, 0.5f).SetEase(Ease.Linear);
            journal.Add($"landed at {w.Engine.Time.Time:0.0}");
            second = obj.Transform.TweenMoveY(1f, 10f);
            yield return second.WaitForCompletion();
            journal.Add($"second ended at {w.Engine.Time.Time:0.0}");
        }

        probe.StartRoutine(Fall());
        w.Step(5);
        Assert.Empty(journal);
        // Routines resume before tweens in the frame, so the routine sees the end one frame later.
        w.Step();
        Assert.Equal(["landed at 0.6"], journal);
        w.Step(3);
        // Killed at 0.9 s, far short of its ten seconds. The routine resumes in the next frame, at
        // 1.0, so a kill ends the wait just as completion does.
        second!.Kill();
        w.Step();
        Assert.Equal(["landed at 0.6", "second ended at 1.0"], journal);
    }

    [Fact]
    public void Completion_callbacks_can_chain_new_tweens_and_a_throwing_one_is_logged()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var obj = w.Create("Pack");
        var steps = new List<string>();
        obj.Transform.TweenMoveY(1f, 0.2f).OnComplete(() =>
        {
            steps.Add("up");
            obj.Transform.TweenMoveY(0f, 0.2f).SetEase(Ease.OutBounce).OnComplete(() => steps.Add("down"));
        });
        // This tween ends in the first frame, so its surviving callback is listed before "up" at
        // 0.2 s and "down" from the chained tween. The exception must not keep the second callback
        // on the same tween from running.
        obj.Transform.TweenScale(2f, 0.1f)
            .OnComplete(() => throw new InvalidOperationException("callback broke"))
            .OnComplete(() => steps.Add("after the broken one"));
        w.Step(5);
        Assert.Equal(["after the broken one", "up", "down"], steps);
        Assert.Equal(0f, obj.Transform.Position.Y);
        Assert.True(w.LogSink.Contains(LogLevel.Error, "callback broke"));
        Assert.True(w.LogSink.Contains(LogLevel.Error, "'Pack'"));
    }

    [Fact]
    public void A_setter_that_throws_is_logged_and_ends_only_its_own_tween()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var obj = w.Create();
        var bad = w.Scene.Tweens.Float(obj, () => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
        var good = obj.Transform.TweenMoveX(1f, 0.5f);
        w.Step(10);
        Assert.Equal(TweenState.Killed, bad.State);
        Assert.True(good.IsComplete);
        // One line after ten frames shows that the setter was not tried again once it had thrown.
        Assert.Single(w.LogSink.Lines, l => l.Message.Contains("setter broke"));
    }

    [Fact]
    public void Scene_unload_kills_every_tween()
    {
        using var w = new TestWorld();
        var t = w.Create().Transform.TweenMoveX(1f, 5f);
        // Creating the next scene ends the tween at once, with no frame stepped in between.
        w.Engine.CreateScene("Next");
        Assert.False(t.IsActive);
    }
}
