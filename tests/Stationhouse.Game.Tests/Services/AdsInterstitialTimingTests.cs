/*
 * Steps an ads world to just before and just after each expected mark, counting the timer's
 * interstitial calls with ads loading and with none.
 */
using Stationhouse.Game.Services;
using Stationhouse.Platform.Services.Ads;

namespace Stationhouse.Game.Tests.Services;

public sealed class AdsInterstitialTimingTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_interstitial_comes_at_120_s_then_every_60_s_each_only_if_one_is_loaded(bool nothingLoads)
    {
        InterstitialManager timer = null!;
        using var w = new AdsTestWorld("en", s => s.FillFailureRate = nothingLoads ? 1f : 0f,
            (s, world) => timer = s.CreateObject("Interstitial timer").AddComponent<InterstitialManager>(m => m.adsManager = world.Ads));
        w.Step();   // the timer's first frame
        double start = w.Engine.Time.TimeAsDouble;

        foreach (var (at, invokes) in new[] { (119.9, 0), (120.1, 1), (179.9, 1), (180.1, 2), (239.9, 2), (240.1, 3) })
        {
            w.StepUntil(start + at);
            // The log line counts attempts, so the totals are the same when nothing loads.
            Assert.Equal(invokes, w.LogCount("ShowInterstitial invoke"));
            // Just after a mark the remainder is small (120.1 gives 0.1); just before, it is near
            // 60 (179.9 gives 59.9).
            bool justInvoked = at % 60 < 1;
            if (justInvoked && !nothingLoads) Assert.Equal(AdFormat.Interstitial, w.Overlay?.Format);
            else Assert.Null(w.Overlay);
        }
        Assert.Same(w.Ads, timer.adsManager);
    }
}
