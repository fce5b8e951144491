/*
 * Feeds FrameStats made-up times and checks the frame rates, means and percentiles it reports.
 * AddFrame takes the clock time in seconds and one duration per phase, in the order of the names
 * given to the constructor. The second test checks that a very long run neither grows memory nor
 * loses much precision.
 */
using Stationhouse.Desktop.Diagnostics;

namespace Stationhouse.Desktop.Tests;

public class FrameStatsTests
{
    [Fact]
    public void Frames_are_counted_per_whole_second_and_phases_report_mean_and_max()
    {
        var s = new FrameStats("simulate", "draw");
        // 30 frames in the first second, 60 in the next, then a few more (times a hair inside each slot).
        for (int i = 0; i < 30; i++) s.AddFrame(10.0 + i / 30.0 + 1e-6, [0.001, 0.004]);
        for (int i = 0; i < 60; i++) s.AddFrame(11.0 + i / 60.0 + 1e-6, [0.003, 0.004]);
        for (int i = 0; i < 5; i++) s.AddFrame(12.0 + i / 60.0 + 1e-6, [0.002, 0.010]);
        // The third second has only five frames and is still running, so just the first two
        // entries are compared.
        Assert.Equal([30, 60], s.FpsPerSecond.Take(2));
        Assert.Equal(95, s.Frames);
        var report = s.Report("test");
        Assert.Contains("95 frames", report);
        Assert.Contains("fps per second min 30, median 60, max 60", report);
        // Durations go in as seconds and come out as milliseconds: (30 + 180 + 10) / 95 is about
        // 2.316.
        Assert.Equal((30 * 1 + 60 * 3 + 5 * 2) / 95.0, s.MeanMs("simulate"), 6);
    }

    [Fact]
    public void A_million_frames_keep_memory_flat_and_percentiles_close()
    {
        var s = new FrameStats("simulate");
        var random = new Random(5);
        // The buffer lives on the stack and is reused, so it adds nothing to the measured
        // allocation.
        Span<double> one = stackalloc double[1];
        // Warm up, then measure what a long run allocates: nothing grows with the frame count.
        for (int i = 0; i < 10_000; i++) { one[0] = 0.001; s.AddFrame(i / 60.0, one); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sample = new List<double>(1_000_000);
        for (int i = 10_000; i < 1_010_000; i++)
        {
            one[0] = 0.0005 + random.NextDouble() * random.NextDouble() * 0.02;
            sample.Add(one[0]);
            s.AddFrame(i / 60.0, one);
        }
        // Takes off the test's own list, a million doubles of 8 bytes, plus 1024 bytes of slack.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before - 1_000_000 * 8L - 1024;
        Assert.True(allocated < 64 * 1024, $"{allocated} bytes allocated over a million frames");
        Assert.True(s.FpsPerSecond.Count <= FrameStats.MaxListedSeconds);
        sample.Sort();
        foreach (double q in (double[])[0.5, 0.95])
        {
            // Picks the exact value by rank: for 0.95 that is index 949,999 of the sorted million.
            // The reported percentile may differ by 5 percent.
            double exact = sample[(int)Math.Ceiling(q * sample.Count) - 1] * 1000.0;
            Assert.InRange(s.PercentileMs("simulate", q), exact * 0.95, exact * 1.05);
        }
        Assert.Contains("fps per second min 60, median 60, max 60", s.Report("long"));
    }
}
