using Stationhouse.Platform;

namespace Stationhouse.Benchmarks.Frames;

/// <summary>The "agents" scenario: one frame is one engine step of one fixed step (0.02 s).</summary>
internal sealed class AgentFrames : IFrameScenario
{
    private const float FixedStep = 0.02f;
    private readonly Engine _engine;

    public AgentFrames(int count, bool gameAgents, int seed, int frames, int warmUp)
    {
        _engine = new Engine(seed);
        _ = new AgentScenario(_engine, count, gameAgents);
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
