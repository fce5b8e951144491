using Stationhouse.Game.Services;
using Stationhouse.Platform.Services.Ads;
using Stationhouse.Platform.Services.Analytics;

namespace Stationhouse.Game.Tests.Services;

public sealed class AdsManagerTests
{
    [Theory]
    [InlineData("en", false)]
    [InlineData("de", false)]
    [InlineData("uk", false)]
    [InlineData("", false)]
    [InlineData("rus", false)]
    [InlineData("ru", true)]
    [InlineData("be", true)]
    [InlineData("RU", true)]
    [InlineData("be-BY", true)]
    public void The_system_language_chooses_the_network(string language, bool regional)
    {
        using var w = new AdsTestWorld(language);
        w.StepSeconds(3f);

        Assert.Equal(regional, w.Regional.IsInitialized);
        Assert.Equal(regional, w.Ads.interstitial_Ad is null && w.Ads.rewardedAd is null);
        Assert.Equal(regional, w.First.VisibleBanner is null);
        Assert.Equal(regional ? 1 : 0, w.LogCount("Regional ads initialization started."));
        if (!regional) Assert.Equal(AdSettings.BannerAdUnitId, w.First.VisibleBanner!.AdUnitId);

        w.Ads.ShowInterstitial();
        Assert.NotNull(w.Overlay);
        Assert.Equal(AdFormat.Interstitial, w.Overlay.Format);
        Assert.Equal(regional ? "RegionalAds" : "AdNetwork", w.Overlay.Network);
        w.StepSeconds(7f);   // the interstitial closes by itself and a new one loads

        w.Ads.ShowRewardedVideo(null);
        Assert.NotNull(w.Overlay);
        Assert.Equal(AdFormat.Rewarded, w.Overlay.Format);
        Assert.Equal(regional ? AdSettings.RegionalRewardedAndroid : AdSettings.RewardedAdUnitId, w.Overlay.AdUnitId);
    }

    public enum Outcome { Watched, Skipped, ShowFails, NotLoadedYet }

    [Theory]
    [InlineData("en", Outcome.Watched, 1)]
    [InlineData("en", Outcome.Skipped, 0)]
    [InlineData("en", Outcome.ShowFails, 0)]
    [InlineData("en", Outcome.NotLoadedYet, 0)]
    [InlineData("ru", Outcome.Watched, 1)]
    [InlineData("ru", Outcome.Skipped, 0)]
    [InlineData("ru", Outcome.ShowFails, 0)]
    [InlineData("ru", Outcome.NotLoadedYet, 0)]
    public void The_reward_runs_once_and_only_for_a_video_watched_to_the_end(string language, Outcome outcome, int expected)
    {
        using var w = new AdsTestWorld(language, s => s.ShowFailureRate = outcome == Outcome.ShowFails ? 1f : 0f);
        if (outcome != Outcome.NotLoadedYet) w.StepSeconds(3f);
        int runs = 0;
        w.Ads.ShowRewardedVideo(() => runs++);
        if (outcome == Outcome.Skipped)
        {
            w.StepSeconds(4f);
            Assert.Equal("Skip", w.Overlay!.CloseLabel);
            w.Overlay.Close();
        }
        w.StepSeconds(12f);
        Assert.Equal(expected, runs);
        Assert.Null(w.Overlay);

        if (outcome == Outcome.ShowFails)
        {
            if (language == "ru") Assert.Equal(1, w.Log.Lines.Count(l => l.Message == "Error showing Ad Unit Rewarded_Android: InternalError - The video player failed."));
            return;
        }
        // The next video has loaded meanwhile; watching it pays its own caller and never the earlier one.
        int later = 0;
        w.Ads.ShowRewardedVideo(() => later++);
        Assert.NotNull(w.Overlay);
        w.StepSeconds(12f);
        Assert.Equal(1, later);
        Assert.Equal(expected, runs);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void A_request_while_an_ad_is_on_screen_does_nothing_and_keeps_the_loaded_ads(string language)
    {
        using var w = new AdsTestWorld(language);
        w.StepSeconds(3f);
        int first = 0, second = 0;
        w.Ads.ShowRewardedVideo(() => first++);
        var playing = w.Overlay;
        w.StepSeconds(2f);
        w.Ads.ShowInterstitial();          // the periodic timer firing during a video
        w.Ads.ShowRewardedVideo(() => second++);
        w.StepSeconds(0.5f);
        Assert.Same(playing, w.Overlay);
        w.StepSeconds(10f);
        Assert.Equal((1, 0), (first, second));

        w.Ads.ShowInterstitial();
        Assert.Equal(AdFormat.Interstitial, w.Overlay?.Format);
    }

    [Fact]
    public void The_first_network_keeps_a_single_fresh_video_loading_after_each_show()
    {
        using var w = new AdsTestWorld("en");
        w.StepSeconds(3f);
        var shown = w.Ads.rewardedAd!;
        w.Ads.ShowRewardedVideo(null);
        w.StepSeconds(11f);   // watched: earned reward and closed both reported
        var next = w.Ads.rewardedAd!;
        Assert.NotSame(shown, next);
        Assert.True(shown.IsDestroyed);
        w.StepSeconds(2f);
        Assert.Same(next, w.Ads.rewardedAd);
        Assert.True(next.IsLoaded);
    }

    [Fact]
    public void A_shown_interstitial_stays_on_screen_for_its_length_while_the_next_one_loads()
    {
        using var w = new AdsTestWorld("en");
        w.StepSeconds(3f);
        w.Ads.ShowInterstitial();
        w.StepSeconds(4f);
        Assert.Equal(AdFormat.Interstitial, w.Overlay?.Format);
        Assert.True(w.Ads.interstitial_Ad!.IsLoaded);
        w.StepSeconds(1.5f);
        Assert.Null(w.Overlay);
    }

    [Theory]
    [InlineData(false, "Error:vesperInterstitialAdsIsNull")]
    [InlineData(true, "Error:vesperRewardedAdsIsNull")]
    public void A_missing_second_network_component_raises_its_error_event_and_shows_nothing(bool rewarded, string eventId)
    {
        var dir = Directory.CreateTempSubdirectory("sh-ads-").FullName;
        try
        {
            using var w = new AdsTestWorld("ru", withRegionalInterstitial: rewarded, withRegionalRewarded: !rewarded);
            var analytics = new AnalyticsClient(dir, w.Engine.Log);
            Analytics.Attach(analytics);
            w.StepSeconds(3f);
            int runs = 0;
            if (rewarded) w.Ads.ShowRewardedVideo(() => runs++);
            else w.Ads.ShowInterstitial();
            w.StepSeconds(12f);
            Assert.Null(w.Overlay);
            Assert.Equal(0, runs);
            var ids = File.ReadAllLines(analytics.FilePath)
                .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("id").GetString());
            Assert.Equal(new[] { eventId }, ids);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_failed_second_network_start_is_logged_and_no_ad_is_shown()
    {
        using var w = new AdsTestWorld("be", s => s.FailInitialization = true);
        w.StepSeconds(3f);
        Assert.Contains(w.Log.Lines, l => l.Message.StartsWith("Regional ads initialization failed: InternalError - ", StringComparison.Ordinal));
        int runs = 0;
        w.Ads.ShowInterstitial();
        w.Ads.ShowRewardedVideo(() => runs++);
        w.StepSeconds(12f);
        Assert.Null(w.Overlay);
        Assert.Equal(0, runs);
    }

    [Fact]
    public void Second_network_log_lines()
    {
        using var w = new AdsTestWorld("ru");
        w.StepSeconds(3f);
        Assert.Equal(1, w.LogCount("Loading Ad: Interstitial_Android"));
        Assert.Equal(1, w.LogCount("Ad Loaded: Rewarded_Android"));
        w.Ads.ShowInterstitial();
        Assert.Equal(1, w.LogCount("Showing Ad: Interstitial_Android"));
        w.StepSeconds(1f);
        w.Overlay!.Close();
        w.Step();
        Assert.Equal(2, w.LogCount("Loading Ad: Interstitial_Android"));   // reloaded after the show
        w.Scene.FindFirstObjectOfType<BannerAdsController>()!.OnBannerError("no fill");
        Assert.Equal(1, w.LogCount("Banner Error: no fill"));
    }

    /// <summary>
    /// What one interstitial costs once warm: the fresh handle each show asks for (its unit, five
    /// event fields, a load count and three flags on a 64-bit runtime). Its two subscriptions reuse
    /// handlers the front made once, its request is a value, and the stand-in keeps the overlay, the
    /// delayed answer and the log lines per ad unit. The station's allocation test allows the same.
    /// </summary>
    private const long InterstitialBytes = 72;

    /// <summary>
    /// The interstitial comes once a minute for as long as the player plays: once warm, a show, its
    /// end and the load that follows cost the first network one handle and nothing else, the second
    /// network (which loads its ad unit again rather than a new handle) nothing at all.
    /// </summary>
    [Theory]
    [InlineData("en", InterstitialBytes)]
    [InlineData("ru", 0L)]
    public void An_interstitial_shown_closed_and_loaded_again_costs_its_handle_alone_once_warm(string language, long expected)
    {
        using var w = new AdsTestWorld(language);
        w.StepSeconds(3f);
        long Cycle()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Ads.ShowInterstitial();
            w.StepSeconds(8f);   // to its end, then the next one loads
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Cycle();
        Cycle();
        int shown = w.Log.Lines.Count(l => l.Message.Contains("Interstitial", StringComparison.Ordinal) && l.Message.EndsWith(language == "ru" ? "ended: Completed" : "closed after the end", StringComparison.Ordinal));
        w.Engine.Log.RemoveSink(w.Log);   // its list of lines grows; the network's own work is measured
        long bytes = Cycle();

        Assert.Equal(2, shown);
        Assert.Equal(expected, bytes);
    }

    public enum ShowEnd { Watched, ClosedEarly, FailsToShow }

    /// <summary>
    /// Each show of a loaded interstitial asks for a new one at once: exactly one new handle, loading
    /// while the shown one stays on screen for its length; the shown handle is released when it
    /// closes or fails to show, and its successor is loaded by then.
    /// </summary>
    [Theory]
    [InlineData(ShowEnd.Watched)]
    [InlineData(ShowEnd.ClosedEarly)]
    [InlineData(ShowEnd.FailsToShow)]
    public void Each_show_requests_one_new_interstitial_and_the_shown_one_is_released_when_it_ends(ShowEnd end)
    {
        using var w = new AdsTestWorld("en", s => s.ShowFailureRate = end == ShowEnd.FailsToShow ? 1f : 0f);
        w.StepSeconds(3f);
        var seen = new List<InterstitialAd>();
        int loadedLines = w.LogCount("[AdNetwork] Interstitial stationhouse-interstitial loaded");
        for (int show = 0; show < 3; show++)
        {
            var shown = w.Ads.interstitial_Ad!;
            Assert.True(shown.IsLoaded);
            seen.Add(shown);
            w.Ads.ShowInterstitial();
            var next = w.Ads.interstitial_Ad!;
            Assert.DoesNotContain(next, seen);
            Assert.True(next.IsLoading);
            Assert.False(shown.IsDestroyed);
            if (end != ShowEnd.FailsToShow)
            {
                Assert.True(shown.IsShowing);
                Assert.Equal(AdFormat.Interstitial, w.Overlay?.Format);
                w.StepSeconds(1f);
                Assert.True(w.Overlay is { IsShowing: true }, "the ad on screen was cut short by the new request");
                Assert.False(shown.IsDestroyed);
                if (end == ShowEnd.ClosedEarly) w.Overlay.Close();
                else w.StepSeconds(4.5f);
            }
            w.Step();
            Assert.Null(w.Overlay);
            Assert.True(shown.IsDestroyed);
            Assert.Same(next, w.Ads.interstitial_Ad);
            w.StepSeconds(1f);
            Assert.True(next.IsLoaded);
        }
        Assert.Equal(loadedLines + 3, w.LogCount("[AdNetwork] Interstitial stationhouse-interstitial loaded"));
        Assert.DoesNotContain(seen, a => a.IsShowing);
    }

    /// <summary>
    /// When the front goes (a scene reload), its interstitials go with it: the one waiting to be
    /// shown at once, the one on screen only once it has closed, so the ad is not cut short.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_interstitials_are_released_with_the_front_the_one_on_screen_once_it_closes(bool whileOnScreen)
    {
        using var w = new AdsTestWorld();
        w.StepSeconds(3f);
        var handles = new List<InterstitialAd> { w.Ads.interstitial_Ad! };
        if (whileOnScreen)
        {
            w.Ads.ShowInterstitial();
            handles.Add(w.Ads.interstitial_Ad!);
            w.StepSeconds(1f);
        }
        w.Scene.Destroy(w.Ads.GameObject);
        w.Step();
        if (whileOnScreen)
        {
            Assert.True(w.Overlay is { IsShowing: true }, "the ad on screen was cut short");
            Assert.False(handles[0].IsDestroyed);
            Assert.True(handles[1].IsDestroyed);
            w.StepSeconds(6f);
        }
        Assert.Null(w.Overlay);
        Assert.All(handles, a => Assert.True(a.IsDestroyed));
    }
}
