namespace Stationhouse.Benchmarks.Frames;

/// <summary>
/// An arena round with its drops at their peak (the arena benchmarks' scene): with no --bots the real
/// scene (six bots and the player, a drop every 0.5 s), with --bots N a crowd of N bots and a drop
/// every 0.05 s. One frame is one engine step of 1/60 s; the round's finish is held off.
/// </summary>
internal sealed class ArenaFrames : IFrameScenario
{
    private readonly ArenaScenario _arena;

    public ArenaFrames(int bots, int frames, int warmUp)
    {
        _arena = bots > 0 ? new ArenaScenario(bots, spawnInterval: 0.05f) : new ArenaScenario();
        _arena.KeepRunning();
        Name = bots > 0 ? "arena-crowd" : "arena";
        Count = bots > 0 ? bots : 6;
        MeasuredFrames = frames;
        WarmUpFrames = warmUp;
    }

    public string Name { get; }
    public int Count { get; }
    public int WarmUpFrames { get; }
    public int MeasuredFrames { get; }

    public void Frame() => _arena.Step(1);

    public void Dispose() => _arena.Dispose();
}
