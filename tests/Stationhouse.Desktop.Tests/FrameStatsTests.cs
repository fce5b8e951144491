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
        Assert.Equal([30, 60], s.FpsPerSecond.Take(2));
        Assert.Equal(95, s.Frames);
        var report = s.Report("test");
        Assert.Contains("95 frames", report);
        Assert.Contains("fps per second min 30, median 60, max 60", report);
        Assert.Equal((30 * 1 + 60 * 3 + 5 * 2) / 95.0, s.MeanMs("simulate"), 6);
    }
}
