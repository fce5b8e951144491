/*
 * Maps the scenario name to a factory that builds it, with one case per scenario. Each case reads
 * and checks its own options at once and captures the results in a lambda; the harness calls that
 * lambda later, once per repetition, so repetitions share settings and seed but no scene.
 */
using Stationhouse.Platform.Physics;

namespace Stationhouse.Benchmarks.Frames;

/// <summary>Picks the scenario the command line names and reads its options.</summary>
internal static class Scenarios
{
    /// <summary>Frames a scenario of the shared benchmark sheet measures and warms up with.</summary>
    public const int SheetFrames = 600, SheetWarmUp = 50;

    /// <summary>
    /// Read every option before returning the lambda: the harness rejects unread options before it
    /// first calls the factory, so a read inside the lambda would come too late.
    /// </summary>
    public static Func<IFrameScenario> Create(FrameOptions o)
    {
        int seed = o.Seed;
        switch (o.Scenario)
        {
            case "agents":
            {
                int count = o.RequiredInt("count", 1, 100_000);
                bool game = o.Choice("kind", "scenario", "scenario", "game") == "game";
                // 0, the default, makes AgentFrames leave the crowd's own thread setting alone.
                int threads = o.Int("threads", 0, min: 0, max: 64);
                var (frames, warmUp) = Frames(o, SheetFrames, SheetWarmUp);
                return () => new AgentFrames(count, game, seed, frames, warmUp, threads);
            }
            case "triggers":
            {
                int count = o.RequiredInt("count", 1, 1_000_000);
                var mode = o.Choice("broadphase", "grid", "grid", "all-pairs") == "grid" ? BroadphaseMode.Grid : BroadphaseMode.AllPairs;
                var (frames, warmUp) = Frames(o, SheetFrames, SheetWarmUp);
                return () => new TriggerFrames(count, mode, seed, frames, warmUp);
            }
            case "path":
            {
                bool corners = o.Flag("corners");
                // The random pairs default to 1,024 frames, one query a frame, so the measurement
                // makes one full turn through them; the warm-up only shifts where that turn
                // starts.
                var (frames, warmUp) = Frames(o, corners ? SheetFrames : PathFrames.PairCount, SheetWarmUp);
                return () => new PathFrames(corners, seed, frames, warmUp);
            }
            case "station":
            {
                bool full = o.Flag("full"), cells = o.Flag("cells"), detectives = o.Flag("detectives");
                // Counts the flags given: none is allowed and leaves the plain station, while
                // "--full --cells" makes 2 and is refused.
                if ((full ? 1 : 0) + (cells ? 1 : 0) + (detectives ? 1 : 0) > 1)
                    throw new FrameOptionException("station takes one of --full, --cells and --detectives");
                var (frames, warmUp) = Frames(o, SheetFrames, StationFrames.DefaultWarmUp);
                return () => new StationFrames(full, seed, frames, warmUp, cells, detectives);
            }
            case "arena":
            {
                // 0, given or by default, selects the real arena scene instead of a crowd.
                int bots = o.Int("bots", 0, min: 0, max: 1000);
                var (frames, warmUp) = Frames(o, SheetFrames, SheetWarmUp);
                return () => new ArenaFrames(bots, frames, warmUp);
            }
            default:
                throw new FrameOptionException($"unknown scenario '{o.Scenario}'");
        }
    }

    /// <summary>
    /// The arguments are the scenario's defaults, which --frames and --warmup override. At least
    /// one measured frame is required, so the figures never come from an empty run; the warm-up may
    /// be 0.
    /// </summary>
    private static (int Frames, int WarmUp) Frames(FrameOptions o, int frames, int warmUp)
        => (o.Int("frames", frames, min: 1, max: 10_000_000), o.Int("warmup", warmUp, min: 0, max: 10_000_000));
}
