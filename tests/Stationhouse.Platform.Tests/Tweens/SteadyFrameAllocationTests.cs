/*
 * Checks that steady frames of tweens, behaviour trees, animators and particles make no garbage.
 * The test fills a scene with 50 objects whose work loops or never ends, warms it up, and compares
 * the thread's allocated byte count before and after 120 more frames. Two small tasks keep each
 * tree ticking throughout.
 */
using System.Numerics;
using Stationhouse.Platform.Animation;
using Stationhouse.Platform.BehaviourTrees;
using Stationhouse.Platform.Tweens;
using Stationhouse.Platform.UI;

namespace Stationhouse.Platform.Tests.Tweens;

public sealed class SteadyFrameAllocationTests
{
    /// <summary>Walks forever: a task that never ends, so the tree ticks without making anything.</summary>
    private sealed class Patrol : ActionTask
    {
        public SharedVariable<int> Difficulty = null!;
        protected override NodeStatus OnTick() => Difficulty.Value >= 0 ? NodeStatus.Running : NodeStatus.Failure;
    }

    /// <summary>Always done at once: the repeater restarts it every tick.</summary>
    private sealed class Blink : ActionTask
    {
        protected override NodeStatus OnTick() => NodeStatus.Success;
    }

    [Fact]
    public void A_steady_frame_of_tweens_trees_animators_and_particles_allocates_nothing()
    {
        using var w = new TestWorld(frameTime: 1f / 60f);
        var material = new Material();
        for (int i = 0; i < 50; i++)
        {
            var o = w.Create("O" + i);
            o.Transform.TweenLocalMoveY(0.4f, 0.5f).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo);
            o.Transform.TweenRotate(new Vector3(0f, 360f, 0f), 1f, RotateMode.FullAngle).SetEase(Ease.Linear).SetLoops(-1);
            w.Scene.Tweens.MaterialFloat(material, "_RimMax", 1f, 0.3f).SetLoops(-1, LoopType.Yoyo).SetFixedStep();
            o.Transform.TweenShakeRotation(1f, 30f, 4).SetLoops(-1);
            var animator = o.AddComponent<Animator>();
            animator.SetFloat("Magnitude", 0.5f);
            o.AddComponent<BehaviourTree>(t =>
            {
                // The inverter turns Blink's success into a failure, so the selector moves on to
                // Patrol, which stays running while Difficulty is 0 or more; here it is 1.
                t.Root = new Repeater(new Selector(new Inverter(new Blink()), new Patrol { Difficulty = t.Variable("BotDifficulty", 1) }));
            });
            o.AddComponent<ParticleEffect>(p => { p.Kind = (ParticleKind)(i % 6); p.Count = 10; p.Duration = 1f; p.Loop = true; });
        }
        // 120 frames at 1/60 s are two seconds, longer than the longest loop of one second, so the
        // first wrap of each tween falls before the measurement.
        w.Step(120); // warm up: start values, array sizes, first runs of every path

        // The counter belongs to this thread, so tests running on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
