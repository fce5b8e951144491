namespace Stationhouse.Platform.Routines;

/// <summary>
/// What a routine can yield: <c>null</c> resumes next frame; the values here wait for game time, the
/// end of the frame or the next fixed step; an <see cref="System.Collections.IEnumerator"/> runs nested
/// and is waited for; a <see cref="Routine"/> is waited for; an <see cref="IYieldCondition"/> is polled.
/// </summary>
public static class Wait
{
    /// <summary>Resume in the next frame (same as yielding null).</summary>
    public static readonly object? NextFrame = null;

    /// <summary>Resume after rendering, before destruction, in this frame.</summary>
    public static readonly WaitForEndOfFrame EndOfFrame = new();

    /// <summary>Resume after the next fixed step's physics.</summary>
    public static readonly WaitForFixedStep FixedStep = new();

    /// <summary>Resume once this much game time has passed (the value can be cached and yielded again).</summary>
    public static WaitForSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Resume once <paramref name="condition"/> is true (checked each frame).</summary>
    public static IYieldCondition Until(Func<bool> condition) => new WaitUntil(condition);

    /// <summary>Resume once <paramref name="condition"/> is false (checked each frame).</summary>
    public static IYieldCondition While(Func<bool> condition) => new WaitUntil(() => !condition());

    private sealed class WaitUntil(Func<bool> condition) : IYieldCondition
    {
        public bool KeepWaiting => !condition();
    }
}

/// <summary>
/// Waits a span of game time; one instance can be yielded many times. The span is read when it is
/// yielded, so a routine that waits a different span each time may keep one and set it with
/// <see cref="For"/> before each yield (waits already running keep the span they started with).
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; private set; } = seconds;

    /// <summary>Sets the span for the next yield and returns the same instance.</summary>
    public WaitForSeconds For(float seconds)
    {
        Seconds = seconds;
        return this;
    }
}

/// <summary>Waits for the end of the current frame.</summary>
public sealed class WaitForEndOfFrame;

/// <summary>Waits for the next fixed step.</summary>
public sealed class WaitForFixedStep;

/// <summary>Anything a routine can wait on by polling, e.g. a tween handle.</summary>
public interface IYieldCondition
{
    /// <summary>True while the routine should keep waiting.</summary>
    bool KeepWaiting { get; }
}
