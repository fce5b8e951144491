using System.Diagnostics;

namespace Stationhouse.Platform;

/// <summary>
/// The game clock. Game time advances by each frame's delta times the time scale; inside a fixed
/// step, <see cref="DeltaTime"/> answers the fixed step so physics code reads the right value.
/// </summary>
public sealed class EngineTime
{
    private readonly Stopwatch _real = Stopwatch.StartNew();
    private double _time;
    private float _frameDelta;

    /// <summary>Fixed step length in seconds (0.02 by default).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Multiplies the frame's delta into game time (0 pauses).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>A frame's delta is clamped to this many seconds of game time, so a stall does not fling objects.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>At most this many fixed steps run in one frame; time beyond that is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Game seconds since the engine started.</summary>
    public float Time => (float)_time;

    public double TimeAsDouble => _time;

    /// <summary>Game time of the last fixed step.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>This frame's game delta, or the fixed step inside a fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Fixed steps run since start.</summary>
    public long FixedStepCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Wall-clock seconds since the engine started.</summary>
    public double RealtimeSinceStartup => _real.Elapsed.TotalSeconds;

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        unscaledDelta = MathF.Min(unscaledDelta, MaximumDeltaTime);
        UnscaledDeltaTime = unscaledDelta;
        _frameDelta = unscaledDelta * MathF.Max(0f, TimeScale);
        _time += _frameDelta;
        FrameCount++;
    }
}
