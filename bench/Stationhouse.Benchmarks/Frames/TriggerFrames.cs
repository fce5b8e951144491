using Stationhouse.Platform;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Benchmarks.Frames;

/// <summary>
/// The "triggers" scenario: the drift of the moving volumes happens before each frame, untimed; the
/// frame is the contact pass alone (broadphase, narrow phase, delivery of enters and exits).
/// </summary>
internal sealed class TriggerFrames : IFrameScenario
{
    private const float FixedStep = 0.02f;
    private readonly Engine _engine;
    private readonly PhysicsTriggerScenario _scenario;
    private readonly PhysicsWorld _physics;

    public TriggerFrames(int count, BroadphaseMode mode, int seed, int frames, int warmUp)
    {
        _engine = new Engine(seed);
        _scenario = new PhysicsTriggerScenario(_engine, count);
        _physics = _scenario.Scene.Physics;
        _physics.Broadphase = mode;
        Name = mode == BroadphaseMode.Grid ? "triggers" : "triggers-allpairs";
        Count = count;
        MeasuredFrames = frames;
        WarmUpFrames = warmUp;
    }

    public string Name { get; }
    public int Count { get; }
    public int WarmUpFrames { get; }
    public int MeasuredFrames { get; }

    public void BeforeFrame() => _scenario.Drift(FixedStep);

    public void Frame() => _physics.Step(FixedStep);

    public void Dispose() => _engine.Dispose();
}
