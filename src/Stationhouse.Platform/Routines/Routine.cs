using System.Collections;

namespace Stationhouse.Platform.Routines;

/// <summary>Handle to a running timed routine; yield it from another routine to wait for it.</summary>
public sealed class Routine : IYieldCondition
{
    internal readonly Stack<IEnumerator> Frames = new(2);
    internal WaitKind Kind;
    internal double WakeTime;
    internal long WakeFrame;
    internal long WakeFixedStep;
    internal IYieldCondition? Condition;

    /// <summary>True while the scheduler's list holds it (until the compaction after it ends).</summary>
    internal bool Listed;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    // A handle that has run nothing yet, made ahead to start routines on later.
    internal Routine(Component owner)
    {
        Owner = owner;
        IsDone = true;
    }

    /// <summary>The component that started it.</summary>
    public Component Owner { get; }

    /// <summary>True once it ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    bool IYieldCondition.KeepWaiting => !IsDone;

    internal enum WaitKind { NextFrame, Seconds, EndOfFrame, FixedStep, Condition }
}
