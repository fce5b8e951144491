/*
 * Counts the fixed steps a seconds-limited run takes before HostSession.ReachedSeconds ends it.
 */
using Stationhouse.Desktop.Hosting;

namespace Stationhouse.Desktop.Tests;

public class RunLengthTests
{
    [Theory]
    [InlineData(600.0, 0.02f, 30_000)]
    [InlineData(600.0, 0.0166667f, 36_000)]
    [InlineData(60.0, 1f / 60f, 3_600)]
    [InlineData(2.5, 0.02f, 125)]
    [InlineData(0.01, 0.02f, 1)]   // less than one frame asked for: one frame runs
    public void A_seconds_run_stops_on_the_frame_nearest_the_time_asked_for(double seconds, float dt, int frames)
    {
        double elapsed = 0;
        int n = 0;
        // The check comes after the step, so 0.01 s still gives one frame; the cap ends a run
        // whose limit is never reached.
        do
        {
            // 0.02f widens to slightly under 0.02, so 30,000 steps sum to just below 600.
            elapsed += dt;
            n++;
        }
        while (!HostSession.ReachedSeconds(elapsed, seconds, dt) && n < 10_000_000);
        Assert.Equal(frames, n);
    }
}
