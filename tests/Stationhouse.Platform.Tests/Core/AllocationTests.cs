/*
 * Guards the promise that a settled game loop puts no pressure on the garbage collector. Many
 * components run all three update hooks and a routine that cycles through the kinds of wait; after
 * a warm-up the thread's allocation count must not move at all.
 */
using System.Collections;
using Stationhouse.Platform.Routines;

namespace Stationhouse.Platform.Tests.Core;

public sealed class AllocationTests
{
    private sealed class Busy : Component
    {
        private float _t;
        protected override void Update() => _t += Time.DeltaTime;
        protected override void FixedUpdate() => _t -= Time.DeltaTime;
        protected override void LateUpdate() => _t *= 0.5f;
        protected override void Start() => StartRoutine(Loop());

        private static IEnumerator Loop()
        {
            // The timed wait is made once and yielded again on each pass; creating it inside the
            // loop could allocate each time.
            var wait = Wait.Seconds(0.05f);
            while (true)
            {
                yield return null;
                yield return wait;
                yield return Wait.EndOfFrame;
                yield return Wait.FixedStep;
            }
        }
    }

    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        using var w = new TestWorld(1f / 60f);
        for (int i = 0; i < 500; i++) w.Create("Busy " + i).AddComponent<Busy>();
        // The warm-up covers about 3.3 s, so Start, the routines and any growing buffers have done
        // their one-time work before counting begins.
        w.Step(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(1000);
        // Exact zero is expected, so even one small allocation in 1000 frames fails the test.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
