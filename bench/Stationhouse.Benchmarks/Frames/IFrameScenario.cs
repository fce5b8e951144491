namespace Stationhouse.Benchmarks.Frames;

/// <summary>
/// One scene the frame harness times, built afresh for every repetition. The harness runs
/// <see cref="WarmUpFrames"/> frames untimed, then times each measured frame on its own; only
/// <see cref="Frame"/> is inside the timing, <see cref="BeforeFrame"/> (moving a scenario's props,
/// say) is not.
/// </summary>
internal interface IFrameScenario : IDisposable
{
    /// <summary>The name printed in the "scenario" field.</summary>
    string Name { get; }

    /// <summary>The figure printed in the "count" field: agents, volumes, queries or officers.</summary>
    int Count { get; }

    int WarmUpFrames { get; }

    int MeasuredFrames { get; }

    void BeforeFrame() { }

    void Frame();
}
