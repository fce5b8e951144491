/*
 * Turns a command line into a scenario factory, calls that factory once per repetition and reduces
 * the frame times to printed figures. Run reads and checks the options before it builds a scene.
 * Measure drives one scenario through pairs of BeforeFrame and Frame, then hands the raw times and
 * the byte total to FrameFigures, which works out the statistics and formats the line. One
 * sampler, if asked for, spans all repetitions and reports after the last.
 */
using System.Diagnostics;
using System.Globalization;

namespace Stationhouse.Benchmarks.Frames;

/// <summary>
/// The frame harness: builds a scenario afresh for each repetition, runs its warm-up frames, then
/// times every measured frame on its own and prints one JSON object per repetition on its own line.
/// Repetition 1 is the first in the process, so it runs cold (unjitted, untiered) code; later ones
/// show the settled figure. Frames run back to back, with no pacing.
/// </summary>
internal static class FrameHarness
{
    public const string Usage = """
        usage: frames SCENARIO [options] [--reps R] [--frames F] [--warmup W] [--seed S] [--alloc-types]

          agents --count N [--kind scenario|game] [--threads T]
                                                    N walkers on the agents floor (shared rules, or the game's own
                                                    agents); T caps the threads a crowd step uses (1: one thread)
          triggers --count M [--broadphase grid|all-pairs]
                                                    M trigger volumes; the contact pass is timed
          path [--corners]                          path queries: the 1,024 random reachable pairs, or the far corners
          station [--full | --cells | --detectives] the station headless; --full unlocks every piece and hires five officers
                                                    and five detectives, --cells only the cells room's pieces and five officers,
                                                    --detectives only the detective room's pieces and five detectives
          arena [--bots N]                          the arena round, drops at their peak: the real scene, or N bots
                                                    and a drop every 0.05 s

          --reps R     repetitions in this process (default 1; repetition 1 is the cold one)
          --frames F   measured frames per repetition (default 600; 1,024 for path)
          --warmup W   untimed frames before measuring (default 50; 600 for station)
          --seed S     the scene's seed (default 12345)
          --alloc-frames  each measured frame that allocated, with its bytes (the first 200)
          --alloc-types  after the figures, the types behind the runtime's allocation ticks in the
                       measured frames (about one a 100 KB: measure enough frames to see them)

        Each repetition prints {"scenario", "count", "rep", "median_ms", "mean_ms", "p95_ms", "max_ms",
        "bytes_per_frame"} on one line.
        """;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // Help counts only as the first argument: it goes to the normal output with exit code 0,
        // while an empty command line prints the same text to the error output and returns 2.
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            (args.Length == 0 ? error : output).WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        Func<IFrameScenario> factory;
        int reps;
        bool sample, listFrames;
        try
        {
            var options = new FrameOptions(args);
            factory = Scenarios.Create(options);
            reps = options.Reps;
            sample = options.Flag("alloc-types");
            listFrames = options.Flag("alloc-frames");
            // Must stay after every option read above, including those inside Scenarios.Create,
            // because an option not yet read by now is rejected as unknown.
            options.RejectUnused();
        }
        catch (FrameOptionException e)
        {
            error.WriteLine("frames: " + e.Message);
            error.WriteLine();
            error.WriteLine(Usage);
            return 2;
        }

        // Shared by all repetitions, so the bytes per type add up across them; it stays null
        // without the flag, and the calls through "?." then do nothing.
        using var sampler = sample ? new AllocationSampler() : null;
        for (int rep = 1; rep <= reps; rep++)
        {
            // The factory runs outside the try above, so a failure while building a scene is not
            // reported as a usage error. Each scenario is disposed at the end of its turn, before
            // the next one is built.
            using var scenario = factory();
            var result = Measure(scenario, sampler, listFrames ? output : null);
            output.WriteLine(result.ToJson(scenario.Name, scenario.Count, rep));
            // Flushed per repetition, so finished results are already out if a later repetition
            // throws.
            output.Flush();
        }
        sampler?.Report(output);
        return 0;
    }

    /// <summary>Runs one repetition: warm-up, then the measured frames, each timed on its own.</summary>
    public static FrameFigures Measure(IFrameScenario scenario, AllocationSampler? sampler = null, TextWriter? allocatingFrames = null)
    {
        for (int i = 0; i < scenario.WarmUpFrames; i++)
        {
            scenario.BeforeFrame();
            scenario.Frame();
        }
        // What building the scene left behind is collected here, not inside a measured frame.
        GC.Collect();
        // Objects with finalizers survive the first collection; once those have run, the second
        // collection can reclaim them.
        GC.WaitForPendingFinalizers();
        GC.Collect();

        int n = scenario.MeasuredFrames;
        // Allocated before the loop, so that storing a time adds nothing to a frame's byte count.
        var times = new double[n];
        long allocated = 0;
        int listed = 0;
        sampler?.Begin();
        for (int i = 0; i < n; i++)
        {
            scenario.BeforeFrame();
            // The byte counter is read outside the two timestamps, which keeps its cost out of the
            // frame's time. It covers the calling thread alone, so what a frame allocates on
            // worker threads is not in the figure.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            scenario.Frame();
            long t1 = Stopwatch.GetTimestamp();
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            allocated += frameBytes;
            // Timer ticks to milliseconds: at a frequency of 10,000,000 a second, 25,000 ticks
            // give 2.5 ms.
            times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            // The line is written after this frame's bytes are taken and before the next frame's
            // first reading, so its own allocations stay out of both. The counter moves only for
            // frames that allocated, which makes the limit 200 listed frames, not the first 200
            // frames.
            if (frameBytes > 0 && allocatingFrames is not null && listed++ < 200) allocatingFrames.WriteLine($"// frame {i} allocated {frameBytes} B");
        }
        sampler?.End();
        return FrameFigures.Of(times, allocated);
    }
}

/// <summary>The figures of one repetition.</summary>
internal readonly record struct FrameFigures(double Median, double Mean, double P95, double Max, double BytesPerFrame)
{
    /// <summary>
    /// No frames gives all zeros, which avoids averaging an empty array and dividing by zero. The
    /// sort works on a copy, so the caller's array keeps its frame order.
    /// </summary>
    public static FrameFigures Of(double[] times, long allocated)
    {
        if (times.Length == 0) return default;
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        int n = sorted.Length;
        // Five times take sorted[2]; four take the mean of sorted[1] and sorted[2].
        double median = n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
        // Nearest rank, less one for the zero-based index: 600 frames give rank 570, index 569; 10
        // frames give 9.5, rounded up to 10, index 9, which is also the maximum.
        int p95 = Math.Clamp((int)Math.Ceiling(0.95 * n) - 1, 0, n - 1);
        return new FrameFigures(median, sorted.Average(), sorted[p95], sorted[n - 1], (double)allocated / n);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point, since a comma would break the JSON.
    /// The scenario name is inserted unescaped, so it must hold no quotes or backslashes.
    /// </summary>
    public string ToJson(string scenario, int count, int rep)
    {
        var c = CultureInfo.InvariantCulture;
        return "{" + string.Join(", ",
            $"\"scenario\":\"{scenario}\"",
            $"\"count\":{count.ToString(c)}",
            $"\"rep\":{rep.ToString(c)}",
            $"\"median_ms\":{Median.ToString("0.#####", c)}",
            $"\"mean_ms\":{Mean.ToString("0.#####", c)}",
            $"\"p95_ms\":{P95.ToString("0.#####", c)}",
            $"\"max_ms\":{Max.ToString("0.#####", c)}",
            $"\"bytes_per_frame\":{BytesPerFrame.ToString("0.#", c)}") + "}";
    }
}
