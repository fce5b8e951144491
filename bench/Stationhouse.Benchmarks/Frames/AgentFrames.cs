using Stationhouse.Platform;

namespace Stationhouse.Benchmarks.Frames;

/// <summary>The "agents" scenario: one frame is one engine step of one fixed step (0.02 s).</summary>
internal sealed class AgentFrames : IFrameScenario
{
    private const float FixedStep = 0.02f;
    private readonly Engine _engine;

    /// <param name="threads">The most threads the crowd's step uses (0: as many as it likes).</param>
    public AgentFrames(int count, bool gameAgents, int seed, int frames, int warmUp, int threads = 0)
    {
        _engine = new Engine(seed);
        var scenario = new AgentScenario(_engine, count, gameAgents);
        if (threads > 0) scenario.Surface.CrowdThreads = threads;
        Name = gameAgents ? "agents-game" : "agents";
        Count = count;
        MeasuredFrames = frames;
        WarmUpFrames = warmUp;
    }

    public string Name { get; }
    public int Count { get; }
    public int WarmUpFrames { get; }
    public int MeasuredFrames { get; }

    public void Frame() => _engine.Step(FixedStep);

    public void Dispose() => _engine.Dispose();
}
