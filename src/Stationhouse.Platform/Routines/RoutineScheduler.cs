/*
 * Steps coroutine-style enumerators and timed callbacks for one scene, from a list that the phase
 * methods scan each time the engine calls them. Start runs a body at once to its first yield;
 * Advance then records what the routine waits for, and the phase that serves that kind of wait
 * calls Advance again once it is due. Ending or cancelling only marks an entry, so lists stay
 * stable while user code runs inside a scan; Compact drops the marked ones at the end of
 * ResumeFrame. RoutineCount and InvokeCount on the owner must match its live entries, since
 * stopping and cancelling return early on zero.
 */
using System.Collections;

namespace Stationhouse.Platform.Routines;

/// <summary>
/// Runs the timed routines and delayed calls of one scene. Routines resume in the frame phase they
/// wait for: next frame and wait-seconds after Update, fixed-step waits after the physics step,
/// end-of-frame waits after rendering. Time is the scene clock's game time.
/// </summary>
public sealed class RoutineScheduler
{
    /// <summary>
    /// Slack in seconds, so that rounding in summed game time does not push a wait that ends on
    /// this frame into the next one.
    /// </summary>
    private const double Epsilon = 1e-6;
    private readonly Scene _scene;
    private readonly List<Routine> _routines = new();
    private readonly List<InvokeEntry> _invokes = new();
    private bool _inEndOfFrame;

    internal RoutineScheduler(Scene scene) => _scene = scene;

    /// <summary>Routines still running.</summary>
    public int Count
    {
        get
        {
            // Ended routines can stay listed until Compact, so the list's own length would count
            // too many.
            int n = 0;
            foreach (var r in _routines) if (!r.IsDone) n++;
            return n;
        }
    }

    /// <summary>
    /// The first step runs before this returns, so the handle may already be done. A reuse handle
    /// belonging to another owner is ignored and a new one is made.
    /// </summary>
    internal Routine Start(Component owner, IEnumerator body, Routine? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        Routine routine;
        if (reuse is not null && ReferenceEquals(reuse.Owner, owner))
        {
            // The owner's own handle, run again: whatever it still ran stops, and it starts over on the new body.
            Finish(reuse);
            reuse.Frames.Push(body);
            reuse.Kind = Routine.WaitKind.NextFrame;
            routine = reuse;
        }
        else routine = new Routine(owner, body);
        if (owner.Destroyed || !owner.GameObject.ActiveInHierarchy)
        {
            _scene.Engine.Log.Warning($"Routine not started: '{owner.GameObject.Path}' is inactive or destroyed.");
            // Ended by hand, not through Finish, because RoutineCount has not been raised for this
            // run and must not be lowered.
            routine.Frames.Clear();
            routine.IsDone = true;
            return routine;
        }
        routine.IsDone = false;
        owner.RoutineCount++;
        // A reused handle may still be in the list from its last run; adding it twice would step
        // it twice in one pass.
        if (!routine.Listed)
        {
            routine.Listed = true;
            _routines.Add(routine);
        }
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine) => Finish(routine);

    internal void StopAll(Component owner)
    {
        if (owner.RoutineCount == 0) return;
        foreach (var r in _routines)
            if (r.Owner == owner && !r.IsDone) Finish(r);
    }

    /// <summary>
    /// Lowers the owner's count once however often it is called. Routines waiting on a stopped one
    /// are not woken here; they see IsDone at their next poll in ResumeFrame.
    /// </summary>
    private static void Finish(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        r.Frames.Clear();
        r.Condition = null;
        r.Owner.RoutineCount--;
    }

    internal void Clear()
    {
        foreach (var r in _routines)
        {
            Finish(r);
            // Lets a handle kept by its owner be listed again by a later Start.
            r.Listed = false;
        }
        _routines.Clear();
        _invokes.Clear();
    }

    // ---- delayed calls -------------------------------------------------------------------

    private sealed class InvokeEntry
    {
        public required Component Owner;
        public required Action Action;
        public double Next;
        /// <summary>
        /// Zero or less means the call runs once.
        /// </summary>
        public float Interval;
        public long NotBeforeFrame;
        public bool Cancelled;
    }

    internal void Invoke(Component owner, Action action, float delay, float interval)
    {
        var t = _scene.Engine.Time;
        owner.InvokeCount++;
        // A negative delay counts as zero, and even then the call waits a frame: made in frame 10
        // with delay 0, it runs in frame 11 at the earliest.
        _invokes.Add(new InvokeEntry
        {
            Owner = owner,
            Action = action,
            Next = t.TimeAsDouble + Math.Max(0f, delay),
            Interval = interval,
            NotBeforeFrame = t.FrameCount + 1,
        });
    }

    /// <summary>
    /// A null action cancels every pending call of the owner.
    /// </summary>
    internal void CancelInvoke(Component owner, Action? action)
    {
        if (owner.InvokeCount == 0) return;
        foreach (var e in _invokes)
        {
            if (e.Cancelled || e.Owner != owner) continue;
            // Delegates compare by target and method, so a fresh delegate for the same method on
            // the same object matches.
            if (action is not null && !e.Action.Equals(action)) continue;
            e.Cancelled = true;
            owner.InvokeCount--;
        }
    }

    internal bool IsInvoking(Component owner, Action action)
    {
        if (owner.InvokeCount == 0) return false;
        foreach (var e in _invokes)
            if (!e.Cancelled && e.Owner == owner && e.Action.Equals(action)) return true;
        return false;
    }

    // ---- phases --------------------------------------------------------------------------

    /// <summary>After Update: next-frame, wait-seconds and condition waits, then due delayed calls.</summary>
    internal void ResumeFrame()
    {
        var t = _scene.Engine.Time;
        long frame = t.FrameCount;
        double now = t.TimeAsDouble;
        // The length is fixed up front: routines started during the pass have already run their
        // first step and wait for a later pass.
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            // End-of-frame and fixed-step waits fall to false here because their own passes resume
            // them.
            bool due = r.Kind switch
            {
                Routine.WaitKind.NextFrame => frame >= r.WakeFrame,
                Routine.WaitKind.Seconds => frame >= r.WakeFrame && now + Epsilon >= r.WakeTime,
                Routine.WaitKind.Condition => !PollKeepWaiting(r),
                _ => false,
            };
            if (due) Advance(r);
        }

        int m = _invokes.Count;
        for (int i = 0; i < m; i++)
        {
            var e = _invokes[i];
            if (e.Cancelled || frame < e.NotBeforeFrame || now + Epsilon < e.Next) continue;
            if (e.Owner.Destroyed) { e.Cancelled = true; e.Owner.InvokeCount--; continue; }
            // Rescheduled before the action runs, so the action can cancel its own repeat. Next
            // grows from the due time, not from now: with interval 0.1, a call due at 1.0 but run
            // at 1.25 is next due at 1.1, so late repeats catch up one per frame.
            if (e.Interval > 0f) e.Next += e.Interval;
            else { e.Cancelled = true; e.Owner.InvokeCount--; }
            try { e.Action(); }
            catch (Exception ex) { _scene.ReportException(e.Owner, "Invoke(" + e.Action.Method.Name + ")", ex); }
        }
        Compact();
    }

    /// <summary>After each fixed step's physics.</summary>
    internal void ResumeFixed()
    {
        long step = _scene.Engine.Time.FixedStepCount;
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.Kind == Routine.WaitKind.FixedStep && step >= r.WakeFixedStep) Advance(r);
        }
    }

    /// <summary>After rendering, before destruction.</summary>
    internal void ResumeEndOfFrame()
    {
        long frame = _scene.Engine.Time.FrameCount;
        _inEndOfFrame = true;
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.Kind == Routine.WaitKind.EndOfFrame && frame >= r.WakeFrame) Advance(r);
        }
        _inEndOfFrame = false;
    }

    private bool PollKeepWaiting(Routine r)
    {
        try { return r.Condition!.KeepWaiting; }
        catch (Exception ex)
        {
            _scene.ReportException(r.Owner, "routine wait condition", ex);
            Finish(r);
            // True reads as "not due", which keeps ResumeFrame from advancing the routine just
            // ended.
            return true;
        }
    }

    private void Compact()
    {
        // Live routines slide down over ended ones in order: A, ended B, C becomes A, C with w =
        // 2, and the tail is cut. Resume order therefore stays list order.
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) { r.Listed = false; continue; }
            _routines[w++] = r;
        }
        if (w < _routines.Count) _routines.RemoveRange(w, _routines.Count - w);
        // InvokeCount was already lowered when each entry was marked.
        _invokes.RemoveAll(static e => e.Cancelled);
    }

    /// <summary>A routine that waits on another goes on in the same phase the other one ends in.</summary>
    private void ResumeWaitersOf(Routine finished)
    {
        // Chains resolve at once: if a resumed waiter also ends, Advance calls this again for
        // those waiting on it.
        for (int i = 0; i < _routines.Count; i++)
        {
            var w = _routines[i];
            if (!w.IsDone && w.Kind == Routine.WaitKind.Condition && ReferenceEquals(w.Condition, finished)) Advance(w);
        }
    }

    /// <summary>Runs a routine to its next yield and records what it waits for.</summary>
    private void Advance(Routine r)
    {
        var t = _scene.Engine.Time;
        while (!r.IsDone)
        {
            var top = r.Frames.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                _scene.ReportException(r.Owner, "routine", ex);
                Finish(r);
                return;
            }
            // Finish has emptied the stack by now, so going on to Pop would throw.
            if (r.IsDone) return; // stopped from inside its own body
            if (!moved)
            {
                r.Frames.Pop();
                if (r.Frames.Count == 0)
                {
                    Finish(r);
                    ResumeWaitersOf(r);
                    return;
                }
                // A nested body ended; its parent goes on in the same call, without losing a
                // frame.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.Kind = Routine.WaitKind.NextFrame;
                    r.WakeFrame = t.FrameCount + 1;
                    return;
                case WaitForSeconds s:
                    r.Kind = Routine.WaitKind.Seconds;
                    // Yielding 0.5 s at time 2.0 in frame 100 gives a wake time of 2.5 and no
                    // resume before frame 101.
                    r.WakeTime = t.TimeAsDouble + s.Seconds;
                    r.WakeFrame = t.FrameCount + 1;
                    return;
                case WaitForEndOfFrame:
                    r.Kind = Routine.WaitKind.EndOfFrame;
                    // Within the end-of-frame pass the wait moves to the next frame; otherwise a
                    // waiter resumed early by ResumeWaitersOf could be reached again by the same
                    // scan and run twice.
                    r.WakeFrame = _inEndOfFrame ? t.FrameCount + 1 : t.FrameCount;
                    return;
                case WaitForFixedStep:
                    r.Kind = Routine.WaitKind.FixedStep;
                    r.WakeFixedStep = t.FixedStepCount + 1;
                    return;
                // Tested before IYieldCondition, so a value that is both runs as a nested body.
                // Its first step runs at once in this loop.
                case IEnumerator nested:
                    r.Frames.Push(nested);
                    continue;
                case IYieldCondition cond:
                    // A condition already met costs no frame, such as yielding a routine that has
                    // ended.
                    if (!cond.KeepWaiting) continue;
                    r.Kind = Routine.WaitKind.Condition;
                    r.Condition = cond;
                    return;
                default:
                    // Any other value reads as "next frame".
                    r.Kind = Routine.WaitKind.NextFrame;
                    r.WakeFrame = t.FrameCount + 1;
                    return;
            }
        }
    }
}
