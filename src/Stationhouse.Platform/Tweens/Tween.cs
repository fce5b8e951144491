using Stationhouse.Platform.Routines;

namespace Stationhouse.Platform.Tweens;

/// <summary>
/// A running interpolation of one value of a target over time, and the handle to it. Settings
/// chain (<c>SetEase(...).SetLoops(...).OnComplete(...)</c>) right after creation. Start values are
/// read when the tween first runs (after its delay). Yield the handle from a timed routine to wait
/// until it completes or is killed.
/// </summary>
public abstract class Tween : IYieldCondition
{
    private const double EndTolerance = 1e-5;

    private double _elapsed;
    private bool _started;
    private Action? _onComplete;

    internal TweenManager? Manager;

    /// <summary>True while the manager's lists hold the tween (until the compaction after it ends).</summary>
    internal bool Listed;
    internal long BirthFrame;
    internal long BirthFixedStep = -1;

    protected Tween(object target, float duration)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
        Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
    }

    /// <summary>What is tweened (a transform, a label, a material...); kills by target match it.</summary>
    public object Target { get; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Number of loops; -1 repeats forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    /// <summary>Seconds before the first loop starts.</summary>
    public float Delay { get; private set; }

    /// <summary>Advanced on the fixed step instead of on the frame.</summary>
    public bool RunsOnFixedStep { get; private set; }

    public TweenState State { get; private set; } = TweenState.Running;

    /// <summary>Running or paused: not yet completed or killed.</summary>
    public bool IsActive => State is TweenState.Running or TweenState.Paused;

    public bool IsComplete => State == TweenState.Completed;

    /// <summary>Seconds advanced so far, the delay included.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops { get; private set; }

    bool IYieldCondition.KeepWaiting => IsActive;

    // ---- settings ------------------------------------------------------------------------

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Runs <paramref name="loops"/> times (-1 forever) in the given mode.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = loopType;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>Moves the tween to the fixed step (true) or back to the frame (false).</summary>
    public Tween SetFixedStep(bool fixedStep = true)
    {
        if (RunsOnFixedStep != fixedStep && Manager is not null) Manager.ListsChanged = true;
        RunsOnFixedStep = fixedStep;
        return this;
    }

    /// <summary>Adds a callback run once when the tween completes (not when it is killed without completing).</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    // ---- control -------------------------------------------------------------------------

    public void Pause()
    {
        if (State == TweenState.Running) State = TweenState.Paused;
    }

    public void Play()
    {
        if (State == TweenState.Paused) State = TweenState.Running;
    }

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end value and runs its completion callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (!complete)
        {
            Ended(TweenState.Killed);
            return;
        }
        if (!_started) Start();
        Finish();
    }

    /// <summary>Same as <c>Kill(complete: true)</c>.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>
    /// Runs the tween again from now as if just made: its settings (ease, loops, delay, fixed step) stay,
    /// its completion callbacks go, and the start value is read afresh. One still running is killed
    /// first. What reuses a tween this way keeps one object for its whole life instead of a new one
    /// per move; subclasses change their end value and call this.
    /// </summary>
    protected void Rearm(float duration)
    {
        var manager = Manager ?? throw new InvalidOperationException("Only a tween that has run can be run again.");
        if (IsActive) Ended(TweenState.Killed);
        Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        _elapsed = 0;
        _started = false;
        _onComplete = null;
        CompletedLoops = 0;
        State = TweenState.Running;
        manager.Rearmed(this);
    }

    /// <summary>Waits for the tween inside a routine (the handle itself can be yielded too).</summary>
    public IYieldCondition WaitForCompletion() => this;

    // ---- what each kind of tween does ----------------------------------------------------

    /// <summary>Reads the start value from the target.</summary>
    protected abstract void Capture();

    /// <summary>Writes the value at eased progress <paramref name="t"/> (0 = start, 1 = end; may overshoot).</summary>
    protected abstract void Apply(float t);

    /// <summary>True once the target has been destroyed; the tween then ends without a word.</summary>
    protected internal virtual bool IsTargetGone => Target switch
    {
        Transform t => t.GameObject.IsDestroyed,
        Component c => c.IsDestroyed,
        GameObject g => g.IsDestroyed,
        _ => false,
    };

    // ---- stepping (called by the manager) ------------------------------------------------

    internal void Advance(float dt)
    {
        if (State != TweenState.Running) return;
        if (IsTargetGone)
        {
            Ended(TweenState.Killed);
            return;
        }
        _elapsed += dt;
        if (_elapsed + EndTolerance < Delay) return;
        if (!_started) Start();
        double active = _elapsed - Delay;
        // The tolerance keeps five fixed steps of 0.02 s (which sum to a hair under 0.1) from missing a 0.1 s end.
        if (Duration <= 0f || (Loops > 0 && active + EndTolerance >= (double)Duration * Loops))
        {
            Finish();
            return;
        }
        long loop = (long)(active / Duration);
        float local = (float)((active - loop * (double)Duration) / Duration);
        CompletedLoops = (int)Math.Min(loop, int.MaxValue);
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) local = 1f - local;
        Apply(Easing.Evaluate(Ease, local));
    }

    private void Ended(TweenState state)
    {
        State = state;
        // The manager compacts its lists only after something ended or moved.
        if (Manager is not null) Manager.ListsChanged = true;
    }

    private void Start()
    {
        _started = true;
        Capture();
    }

    private void Finish()
    {
        // A back-and-forth run of an even number of loops ends where it began.
        bool endsAtStart = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;
        Apply(endsAtStart ? 0f : 1f);
        CompletedLoops = Loops > 0 ? Loops : CompletedLoops + 1;
        Ended(TweenState.Completed);
        var callback = _onComplete;
        _onComplete = null;
        if (callback is null) return;
        if (Manager is null)
        {
            callback();
            return;
        }
        if (callback.HasSingleTarget)
        {
            // One callback needs no list of them (that list would be a new array each time).
            try
            {
                callback();
            }
            catch (Exception ex)
            {
                Manager.Scene.Engine.Log.Error($"Tween completion callback on {Describe()} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
            return;
        }
        // Each callback on its own, so one that throws does not rob the others.
        foreach (var d in callback.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception ex)
            {
                Manager.Scene.Engine.Log.Error($"Tween completion callback on {Describe()} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }

    /// <summary>The target, for log lines.</summary>
    internal string Describe() => Target switch
    {
        Transform t => $"'{t.GameObject.Path}'",
        Component c => c.ToString(),
        _ => Target.ToString() ?? Target.GetType().Name,
    };

    public override string ToString() => $"{GetType().Name} on {Describe()} ({State}, {Elapsed:0.###}/{Duration:0.###} s)";
}
