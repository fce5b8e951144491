/*
 * Checks that a component can restart a routine on a handle it already holds, with a body rewound
 * by hand, instead of creating both anew. StartRoutine takes the new body and the old handle; a
 * null handle gives a new one. Countdown supplies bodies whose end is known to the frame, and a
 * shared journal shows which of them ran to completion.
 */
using System.Collections;
using Stationhouse.Platform.Routines;

namespace Stationhouse.Platform.Tests.Core;

public sealed class RoutineReuseTests
{
    private sealed class Host : Component;

    // A kept body, rewound by hand: counts down a number of frames, then says it is done.
    private sealed class Countdown(List<string> journal, string name) : IEnumerator
    {
        /// <summary>
        /// Joined once here, so finishing a run creates no string.
        /// </summary>
        private readonly string _done = name + " done";
        private int _left;
        /// <summary>
        /// Rewinds the body and returns it for use inside the StartRoutine call. It must come
        /// before each start, as a finished body stays finished.
        /// </summary>
        public Countdown Begin(int frames)
        {
            _left = frames;
            return this;
        }
        public object? Current => null;
        public bool MoveNext()
        {
            // Begin(2) gives true, true, false. StartRoutine makes the first call at once, so the
            // body ends in the second frame after its start.
            if (_left-- > 0) return true;
            // The cap stops the list from growing, so in the allocation test it is full before
            // measuring begins.
            if (journal.Count < 8) journal.Add(_done);
            return false;
        }
        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// The state of the old handle at the moment of the restart.
    /// </summary>
    public enum When { AfterItEnded, InThePassItEnded, WhileRunning }

    [Theory]
    [InlineData(When.AfterItEnded)]
    [InlineData(When.InThePassItEnded)]
    [InlineData(When.WhileRunning)]
    public void A_kept_handle_runs_its_new_body_once_and_stops_the_old_one(When when)
    {
        using var w = new TestWorld();
        var host = w.Create().AddComponent<Host>();
        var journal = new List<string>();
        var a = new Countdown(journal, "a");
        var b = new Countdown(journal, "b");
        // "a" ends in the second frame; "b" takes two frames after it starts.
        var handle = host.StartRoutine(a.Begin(2), null);
        Routine? again = null;
        long restartedAt = -1;
        void Restart()
        {
            again = host.StartRoutine(b.Begin(2), handle);
            restartedAt = w.Engine.Time.FrameCount;
        }
        if (when == When.InThePassItEnded)
        {
            // Resumed after "a" in the same pass, so "a" has ended but is still in the scheduler's list.
            IEnumerator Watch()
            {
                while (!handle.IsDone) yield return null;
                Restart();
            }
            host.StartRoutine(Watch());
            w.Step(2);
        }
        else
        {
            // After one step "a" is still counting; after four it ended two frames earlier.
            w.Step(when == When.WhileRunning ? 1 : 4);
            Restart();
        }
        Assert.Same(handle, again);
        Assert.False(again!.IsDone);
        // Holds in all three cases: the restarted handle is counted once, even if it was still in
        // the list.
        Assert.Equal(1, w.Scene.Routines.Count);
        w.Step();
        // Catches a handle listed twice: two calls in one frame would use up "b" a frame early.
        Assert.DoesNotContain("b done", journal);
        w.Step();
        Assert.True(again.IsDone);
        Assert.Equal(restartedAt + 2, w.Engine.Time.FrameCount);
        // Replaced while running, "a" never reaches its last call and leaves no entry.
        Assert.Equal(when == When.WhileRunning ? new[] { "b done" } : new[] { "a done", "b done" }, journal);
        Assert.Equal(0, w.Scene.Routines.Count);
    }

    [Fact]
    public void A_handle_of_another_component_is_not_taken_over()
    {
        using var w = new TestWorld();
        var one = w.Create().AddComponent<Host>();
        var two = w.Create().AddComponent<Host>();
        var journal = new List<string>();
        var theirs = one.StartRoutine(new Countdown(journal, "a").Begin(5), null);
        // The handle belongs to another owner, so it is ignored: a new one is returned and the
        // first routine keeps running.
        var mine = two.StartRoutine(new Countdown(journal, "b").Begin(1), theirs);
        Assert.NotSame(theirs, mine);
        Assert.False(theirs.IsDone);
        Assert.Same(two, mine.Owner);
    }

    [Fact]
    public void A_kept_routine_and_wait_run_again_and_again_allocate_nothing()
    {
        using var w = new TestWorld();
        var host = w.Create().AddComponent<Host>();
        var body = new Countdown(new List<string>(), "c");
        Routine? handle = null;
        var wait = Wait.Seconds(0.1f);
        // Asks the same wait object for a new length on each pass: from 0.1 the first request is
        // 0.04, as 0.1 is above 0.05.
        IEnumerator Waiter()
        {
            while (true) yield return wait.For(wait.Seconds > 0.05f ? 0.04f : 0.06f);
        }
        host.StartRoutine(Waiter());
        void Cycle()
        {
            handle = host.StartRoutine(body.Begin(2), handle);
            // Four steps outlast the two-frame body, so it has ended before Begin rewinds it.
            w.Step(4);
        }
        // The first pass has no handle and creates one; later passes hand it back. Twenty passes
        // also fill the journal to its cap of 8.
        for (int i = 0; i < 20; i++) Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
