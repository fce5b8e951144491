/*
 * Pins down when routines run: which frame and phase each kind of wait resumes in, how nested
 * routines and handles are waited for, and what ends a routine. Most tests let a Host start its
 * body from Start and compare frame-stamped journal entries or frame numbers; the others call
 * StartRoutine or Invoke directly on a Host without a body. Frames advance only through
 * TestWorld.Step, with a fixed frame time, so the expected frame numbers are exact.
 */
using System.Collections;
using Stationhouse.Platform.Routines;

namespace Stationhouse.Platform.Tests.Core;

public sealed class RoutineTests
{
    private sealed class Host : Component
    {
        public readonly List<string> Journal = new();
        /// <summary>
        /// Takes the host as an argument so that the body can write to its journal. Left null, the
        /// host starts nothing and the test starts routines itself.
        /// </summary>
        public Func<Host, IEnumerator>? Body;

        protected override void Start()
        {
            if (Body is not null) StartRoutine(Body(this));
        }

        protected override void Update() => Journal.Add($"Update f{Time.FrameCount}");

        protected override void LateUpdate() => Journal.Add($"Late f{Time.FrameCount}");

        public void Note(string what) => Journal.Add($"{what} f{Time.FrameCount}");
    }

    /// <summary>
    /// The body is set in the AddComponent callback, so it is in place before Start reads it in the
    /// first frame.
    /// </summary>
    private static Host Spawn(TestWorld w, Func<Host, IEnumerator> body) => w.Create().AddComponent<Host>(h => h.Body = body);

    [Theory]
    [InlineData(0.02f, 1.0f, 50)]
    [InlineData(0.02f, 0.5f, 25)]
    [InlineData(0.1f, 0.25f, 3)]    // 0.3 s is the first frame at or past 0.25 s
    [InlineData(0.02f, 0f, 1)]      // a zero wait still yields to the next frame
    public void Wait_seconds_resumes_on_the_first_frame_at_or_after_the_wait(float frameTime, float wait, int framesAfterStart)
    {
        using var w = new TestWorld(frameTime);
        // Stays at -1 if the wait never ends, which makes the difference below wrong and fails the
        // test.
        long resumedAt = -1;
        long startedAt = -1;
        Spawn(w, h => Body());
        IEnumerator Body()
        {
            startedAt = w.Engine.Time.FrameCount;
            yield return Wait.Seconds(wait);
            resumedAt = w.Engine.Time.FrameCount;
        }
        // The five spare frames let a late resume show up as a wrong frame count.
        w.Step(framesAfterStart + 5);
        Assert.Equal(framesAfterStart, resumedAt - startedAt);
    }

    [Fact]
    public void Each_wait_kind_resumes_in_its_own_phase()
    {
        using var w = new TestWorld();
        var h = Spawn(w, self => Body(self));
        static IEnumerator Body(Host self)
        {
            self.Note("start");
            yield return null;
            self.Note("next");
            yield return Wait.EndOfFrame;
            self.Note("end");
            yield return Wait.FixedStep;
            self.Note("fixed");
        }
        w.Step(3);
        // The order shows the phases: Start comes before Update, a null yield resumes between
        // Update and LateUpdate, EndOfFrame after LateUpdate, and FixedStep before the next
        // frame's Update.
        Assert.Equal(new[]
        {
            "start f1", "Update f1", "Late f1",
            "Update f2", "next f2", "Late f2", "end f2",
            "fixed f3", "Update f3", "Late f3",
        }, h.Journal);
    }

    [Fact]
    public void Nested_routine_runs_inline_and_the_parent_waits_for_it()
    {
        using var w = new TestWorld();
        var h = Spawn(w, self => Outer(self));
        static IEnumerator Inner(Host self)
        {
            self.Note("inner a");
            yield return null;
            self.Note("inner b");
        }
        static IEnumerator Outer(Host self)
        {
            self.Note("outer a");
            // Yielding the iterator runs it up to its first yield in the same frame, and the outer
            // routine goes on in the frame the inner one ends.
            yield return Inner(self);
            self.Note("outer b");
            // StartRoutine runs the body up to its first yield before it returns, so "inner a"
            // appears in frame 2, ahead of the wait on the handle.
            var handle = self.StartRoutine(Inner(self));
            yield return handle;
            self.Note("outer c");
        }
        w.Step(4);
        var notes = h.Journal.Where(s => !s.StartsWith("Update") && !s.StartsWith("Late")).ToArray();
        Assert.Equal(new[] { "outer a f1", "inner a f1", "inner b f2", "outer b f2", "inner a f2", "inner b f3", "outer c f3" }, notes);
    }

    [Fact]
    public void Routines_stop_by_handle_on_deactivation_and_on_destroy()
    {
        using var w = new TestWorld();
        int ticksA = 0, ticksB = 0, ticksC = 0;
        IEnumerator Count(Action tick)
        {
            // Ticks before it yields, so the count includes the run made inside StartRoutine: one
            // at the start plus two steps gives 3.
            while (true) { tick(); yield return null; }
        }
        var a = w.Create("A").AddComponent<Host>();
        var b = w.Create("B").AddComponent<Host>();
        var c = w.Create("C").AddComponent<Host>();
        var handle = a.StartRoutine(Count(() => ticksA++));
        b.StartRoutine(Count(() => ticksB++));
        c.StartRoutine(Count(() => ticksC++));
        w.Step(2);
        Assert.Equal((3, 3, 3), (ticksA, ticksB, ticksC));

        // Three ways to end a routine. The first two act at once, so neither count moves in the
        // steps that follow.
        a.StopRoutine(handle);
        b.GameObject.SetActive(false);
        w.Scene.Destroy(c.GameObject);
        w.Step(3);
        Assert.True(handle.IsDone);
        // C ticks once more in the frame it is marked, then goes at the frame's end.
        Assert.Equal((3, 3, 4), (ticksA, ticksB, ticksC));

        b.GameObject.SetActive(true);
        w.Step(2);
        // Reactivating the object does not revive the routine that deactivation stopped.
        Assert.Equal(3, ticksB);
    }

    [Fact]
    public void Invoke_and_invoke_repeating_follow_game_time_and_cancel()
    {
        using var w = new TestWorld();
        var h = w.Create().AddComponent<Host>();
        var once = new List<long>();
        var repeat = new List<long>();
        // Each mention of a local function can make a separate delegate object, so IsInvoking and
        // CancelInvoke have to match by equality and not by reference.
        void Once() => once.Add(w.Engine.Time.FrameCount);
        void Repeat() => repeat.Add(w.Engine.Time.FrameCount);
        h.Invoke(Once, 0.1f);
        h.InvokeRepeating(Repeat, 0.2f, 0.5f);
        Assert.True(h.IsInvoking(Repeat));
        w.Step(60); // 1.2 s
        Assert.Equal(new long[] { 5 }, once);
        // At 0.02 s a frame, 0.2 s is frame 10 and each 0.5 s adds 25 frames. The next call would
        // be due at frame 85.
        Assert.Equal(new long[] { 10, 35, 60 }, repeat);

        h.CancelInvoke(Repeat);
        Assert.False(h.IsInvoking(Repeat));
        // Runs on to frame 110, past the calls due at 85 and 110, so an uncancelled repeat would
        // raise the count to 5.
        w.Step(50);
        Assert.Equal(3, repeat.Count);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ended()
    {
        using var w = new TestWorld();
        int after = 0;
        Spawn(w, _ => Body());
        IEnumerator Body()
        {
            // Yields first, so the exception is thrown when the scheduler resumes the routine and
            // not inside Start.
            yield return null;
            throw new InvalidOperationException("routine broke");
#pragma warning disable CS0162
            after++;
#pragma warning restore CS0162
        }
        // The step itself must not throw: the error goes to the log and the routine leaves the
        // scheduler.
        w.Step(4);
        Assert.Equal(0, after);
        Assert.True(w.LogSink.Contains(LogLevel.Error, "routine broke"));
        Assert.Equal(0, w.Scene.Routines.Count);
    }
}
