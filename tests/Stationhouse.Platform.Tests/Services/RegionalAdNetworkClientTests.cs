/*
 * Runs the simulated ad network client through initialisation, loading and showing, and checks
 * which callbacks arrive and in what order. A single Journal listens to the three kinds of
 * callback and writes them to one list, so the tests can compare the whole sequence. Start builds
 * the world, client and journal and, unless told otherwise, steps past the initialisation delay
 * first. Delays and ad lengths run on the TestWorld's stepped time, so a test must step the world
 * before it reads an answer that is due later.
 */
using Stationhouse.Platform.Services.Ads;

namespace Stationhouse.Platform.Tests.Services;

public sealed class RegionalAdNetworkClientTests
{
    /// <summary>One listener for all three kinds of callback, writing them down.</summary>
    private sealed class Journal : IRegionalAdsInitializationListener, IRegionalAdsLoadListener, IRegionalAdsShowListener
    {
        /// <summary>
        /// Shared by the callbacks, so the order of entries is the order of arrival across init,
        /// load and show.
        /// </summary>
        public readonly List<string> Lines = new();
        public void OnInitializationComplete() => Lines.Add("init complete");
        public void OnInitializationFailed(RegionalAdsInitializationError error, string message) => Lines.Add($"init failed {error}");
        public void OnAdLoaded(string adUnitId) => Lines.Add($"loaded {adUnitId}");
        public void OnAdFailedToLoad(string adUnitId, RegionalAdsLoadError error, string message) => Lines.Add($"load failed {adUnitId} {error}");
        public void OnShowStart(string adUnitId) => Lines.Add($"start {adUnitId}");
        public void OnShowClick(string adUnitId) => Lines.Add($"click {adUnitId}");
        public void OnShowComplete(string adUnitId, RegionalAdsShowCompletionState state) => Lines.Add($"complete {adUnitId} {state}");
        public void OnShowFailure(string adUnitId, RegionalAdsShowError error, string message) => Lines.Add($"show failed {adUnitId} {error}");
    }

    /// <summary>
    /// Hands the world to the caller, who must dispose it. With initialise left true, the init
    /// callback is already in the journal on return, which is why the expected lists below begin
    /// with an init line.
    /// </summary>
    private static (TestWorld World, RegionalAdNetworkClient Ads, Journal Journal) Start(AdSimulationSettings? settings = null, bool initialise = true)
    {
        var w = new TestWorld(frameTime: 0.1f);
        var ads = new RegionalAdNetworkClient(w.Engine, settings);
        var j = new Journal();
        if (initialise)
        {
            ads.Initialize("1234567", testMode: true, j);
            // The delay is read from the client's own settings, so this still waits long enough
            // when a test passes settings with another delay or none at all.
            w.StepSeconds(ads.Settings.InitializeDelay);
        }
        return (w, ads, j);
    }

    [Fact]
    public void Initialisation_completes_after_its_delay_or_reports_a_failure()
    {
        var (w, ads, j) = Start();
        using (w)
        {
            Assert.True(ads.IsInitialized);
            Assert.Equal(["init complete"], j.Lines);
            Assert.Equal("1234567", ads.GameId);
        }

        var (w2, failing, j2) = Start(new AdSimulationSettings { FailInitialization = true });
        using (w2)
        {
            // The delay has passed here too, so this shows a failed initialisation and not one
            // still under way.
            Assert.False(failing.IsInitialized);
            Assert.Equal(["init failed InternalError"], j2.Lines);
        }

        var (w3, empty, j3) = Start(initialise: false);
        using (w3)
        {
            // An empty game id is turned down as an argument error; a single step is enough to see
            // it, without waiting for the initialisation delay.
            empty.Initialize("", false, j3);
            w3.Step();
            Assert.Equal(["init failed InvalidArgument"], j3.Lines);
        }
    }

    [Theory]
    [InlineData(10.0f, "complete Rewarded_Android Completed")]
    [InlineData(3.0f, "complete Rewarded_Android Skipped")]
    public void A_rewarded_unit_completes_only_when_watched_to_the_end(float watchSeconds, string expected)
    {
        // With 10 seconds watched the unit ends as Completed; with 3 seconds the Close call below
        // cuts it short and it ends as Skipped.
        var (w, ads, j) = Start();
        using var _ = w;
        ads.Load("Rewarded_Android", j);
        w.StepSeconds(1f);
        Assert.True(ads.IsLoaded("Rewarded_Android"));
        ads.Show("Rewarded_Android", j);
        Assert.Equal(AdFormat.Rewarded, ads.Overlay!.Format);
        // A click is only journalled; the ad goes on, since the completion line still depends on
        // the seconds watched.
        ads.Overlay.Click();
        w.StepSeconds(watchSeconds);
        // The overlay may already be gone once the ad has run to its end, hence the null check; in
        // the 3 second case this call is what ends the ad.
        ads.Overlay?.Close();
        Assert.Equal(["init complete", "loaded Rewarded_Android", "start Rewarded_Android", "click Rewarded_Android", expected], j.Lines);
        // Showing uses up the loaded ad, so the unit needs a new Load before the next Show.
        Assert.False(ads.IsLoaded("Rewarded_Android"));
    }

    [Fact]
    public void Loading_before_initialisation_and_showing_an_unloaded_unit_fail()
    {
        var (w, ads, j) = Start(initialise: false);
        using var _ = w;
        ads.Load("Interstitial_Android", j);
        ads.Show("Interstitial_Android", j);
        w.Step();
        Assert.Equal(["load failed Interstitial_Android NotInitialized", "show failed Interstitial_Android NotInitialized"], j.Lines);

        // A null listener is accepted, and the journal gets no init line from this call.
        ads.Initialize("1", false, null);
        w.StepSeconds(1f);
        ads.Show("Interstitial_Android", j);
        w.Step();
        // The same Show call now fails with NotReady instead of NotInitialized: the client is up,
        // but the early Load failed and left nothing to show.
        Assert.Equal("show failed Interstitial_Android NotReady", j.Lines[^1]);
        Assert.Null(ads.Overlay);
    }

    [Fact]
    public void An_interstitial_unit_ends_completed_after_its_seconds_and_a_banner_covers_nothing()
    {
        var (w, ads, j) = Start(new AdSimulationSettings { InterstitialSeconds = 2f });
        using var _ = w;
        ads.Load("Interstitial_Android", j);
        ads.Load("Banner_Android", j);
        ads.Load("Interstitial_Android", j); // a second load while one runs is not answered twice
        w.StepSeconds(1f);
        ads.Show("Interstitial_Android", j);
        // Matches InterstitialSeconds, so the ad ends by itself as Completed, with no Close call.
        w.StepSeconds(2f);
        ads.Show("Banner_Android", j);
        // Read straight after Show, before a step, so the banner must not open an overlay even for
        // a moment. It also gets no start line in the list below, only an Undetermined completion.
        Assert.Null(ads.Overlay);
        w.Step();
        Assert.Equal([
            "init complete", "loaded Interstitial_Android", "loaded Banner_Android",
            "start Interstitial_Android", "complete Interstitial_Android Completed",
            "complete Banner_Android Undetermined",
        ], j.Lines);
    }

    [Fact]
    public void No_fill_is_reported_to_the_load_listener()
    {
        // A failure rate of 1 makes the outcome certain, so the test does not depend on chance.
        var (w, ads, j) = Start(new AdSimulationSettings { FillFailureRate = 1f });
        using var _ = w;
        ads.Load("Rewarded_Android", j);
        w.StepSeconds(1f);
        Assert.Equal("load failed Rewarded_Android NoFill", j.Lines[^1]);
        Assert.False(ads.IsLoaded("Rewarded_Android"));
    }
}
