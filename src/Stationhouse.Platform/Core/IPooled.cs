namespace Stationhouse.Platform;

/// <summary>
/// A component of a spawned object that keeps state of its own beyond its designer values. The scene
/// calls <see cref="OnReturnedToPool"/> when the object goes back to its pool (after OnDisable, with its
/// routines stopped and its tweens killed) and <see cref="OnTakenFromPool"/> when it is handed out again
/// (before OnEnable and Start run again), so the reused object starts exactly as a fresh one would.
/// </summary>
public interface IPooled
{
    /// <summary>Let go of everything the object was part of (books, lists, subscriptions).</summary>
    void OnReturnedToPool();

    /// <summary>Put the fields a fresh object would have after Awake back.</summary>
    void OnTakenFromPool();

    /// <summary>
    /// Built as a spare ahead of a busy moment (switched off, no hook run yet): make now what the first
    /// Awake or OnEnable would otherwise allocate in the busy frame (buffers, kept tweens), nothing else.
    /// </summary>
    void OnBuiltAsSpare() { }
}
