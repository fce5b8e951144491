/*
 * Tests the simulated ad network by driving its clock frame by frame. Fixture holds a world with
 * 0.1 s frames, the client and a journal of event texts, so the order of events can be compared as
 * a list. An ad goes through create, subscribe, load, a wait for the load delay, show, and then
 * either the countdown to its end or an early close. One overlay at a time is on screen, and the
 * tests read it from the client. Failures to show are reported on a later step, so those tests
 * step once before they look.
 */
using Stationhouse.Platform.Services.Ads;

namespace Stationhouse.Platform.Tests.Services;

public sealed class AdNetworkClientTests
{
    /// <summary>A world with the first network, a journal of its events and a loaded rewarded ad.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld World = new(frameTime: 0.1f);
        public readonly AdNetworkClient Ads;
        public readonly List<string> Events = new();

        public Fixture(AdSimulationSettings? settings = null) => Ads = new AdNetworkClient(World.Engine, settings);

        /// <summary>
        /// The journal's handlers are attached before the ad is returned, so they run ahead of
        /// those a test adds. With load set, the wait covers the load delay, and the ad comes back
        /// loaded unless the settings make the fill fail.
        /// </summary>
        public RewardedAd Rewarded(bool load = true)
        {
            var ad = Ads.CreateRewarded("rewarded-unit");
            ad.Loaded += () => Events.Add("loaded");
            ad.FailedToLoad += e => Events.Add($"failed to load {e.Code}");
            ad.EarnedReward += r => Events.Add($"reward {r.Amount}");
            ad.Closed += () => Events.Add("closed");
            ad.FailedToShow += e => Events.Add($"failed to show {e.Code}");
            if (load)
            {
                ad.Load(new AdRequest());
                World.StepSeconds(Ads.Settings.LoadDelay);
            }
            return ad;
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_pays_once_then_closes()
    {
        using var f = new Fixture();
        var ad = f.Rewarded();
        Assert.True(ad.IsLoaded);
        Assert.Equal(["loaded"], f.Events);

        ad.Show();
        Assert.False(ad.IsLoaded);
        var overlay = f.Ads.Overlay;
        Assert.NotNull(overlay);
        Assert.True(overlay.IsRewarded);
        Assert.Equal("Skip", overlay.CloseLabel);

        // A rewarded ad runs for 10 s. After 99 frames it has 0.1 s left and nothing new has been
        // reported; the next frame brings the reward and then the close, in that order.
        f.World.StepSeconds(9.9f);
        Assert.Equal(["loaded"], f.Events);
        Assert.Equal(0.1f, overlay.SecondsLeft, 3);
        f.World.Step();
        Assert.Equal(["loaded", "reward 1", "closed"], f.Events);
        Assert.Null(f.Ads.Overlay);
        // Waiting on shows that neither event is repeated.
        f.World.StepSeconds(5f);
        Assert.Equal(3, f.Events.Count);
    }

    [Fact]
    public void Closing_a_rewarded_ad_early_pays_nothing()
    {
        using var f = new Fixture();
        var ad = f.Rewarded();
        ad.Show();
        f.World.StepSeconds(4f);
        f.Ads.Overlay!.Close();
        // Together with the 4 s before, this runs past the ad's full length, so a reward still
        // pending would turn up in the journal.
        f.World.StepSeconds(10f);
        Assert.Equal(["loaded", "closed"], f.Events);
        Assert.Null(f.Ads.Overlay);
    }

    [Fact]
    public void A_failed_fill_never_loads_and_showing_an_ad_that_is_not_loaded_fails_without_an_overlay()
    {
        // A failure rate of 1 makes the load fail for certain, so the test does not depend on
        // chance.
        using var f = new Fixture(new AdSimulationSettings { FillFailureRate = 1f });
        var ad = f.Rewarded();
        Assert.False(ad.IsLoaded);
        Assert.False(ad.IsLoading);
        ad.Show();
        Assert.Null(f.Ads.Overlay);
        // Show has already been called, but its failure is not in the journal yet: it comes with
        // the next step and not from inside the call.
        Assert.Equal([$"failed to load {AdError.NoFill}"], f.Events);
        f.World.Step();
        Assert.Equal([$"failed to load {AdError.NoFill}", $"failed to show {AdError.NotReady}"], f.Events);
    }

    [Fact]
    public void Handlers_run_in_subscription_order_so_a_reload_comes_before_the_callers_grant()
    {
        using var f = new Fixture();
        var ad = f.Rewarded();
        RewardedAd? next = null;
        ad.EarnedReward += _ => { next = f.Ads.CreateRewarded("rewarded-unit"); next.Load(new AdRequest()); f.Events.Add("reload"); };
        ad.Show();
        // This handler is added after Show and still runs for the same reward, behind the reload.
        // The new ad needs its load delay, so it is still loading at that moment.
        ad.EarnedReward += _ => f.Events.Add($"grant, next loading {next?.IsLoading}");
        f.World.StepSeconds(10f);
        Assert.Equal(["loaded", "reward 1", "reload", "grant, next loading True", "closed"], f.Events);
    }

    [Fact]
    public void An_interstitial_stays_up_for_its_seconds_and_can_be_closed_sooner()
    {
        using var f = new Fixture(new AdSimulationSettings { InterstitialSeconds = 3f });
        var first = f.Ads.CreateInterstitial("interstitial-unit");
        int closed = 0;
        first.Closed += () => closed++;
        first.Load(new AdRequest());
        f.World.StepSeconds(1f);
        first.Show();
        Assert.Equal(AdFormat.Interstitial, f.Ads.Overlay!.Format);
        Assert.Equal("Close", f.Ads.Overlay.CloseLabel);
        // At 2.9 s of 3 the overlay must still be up; one more frame ends it.
        f.World.StepSeconds(2.9f);
        Assert.NotNull(f.Ads.Overlay);
        f.World.StepSeconds(0.1f);
        Assert.Null(f.Ads.Overlay);
        Assert.Equal(1, closed);

        var second = f.Ads.CreateInterstitial("interstitial-unit");
        second.Closed += () => closed++;
        second.Load(new AdRequest());
        f.World.StepSeconds(1f);
        second.Show();
        f.Ads.Overlay!.Close();
        // No step lies between Close and this check, so Closed is raised within the call.
        Assert.Equal(2, closed);
    }

    /// <summary>
    /// The ads front asks for a new handle for every show. Each handle of a unit shows the unit's
    /// overlay counting down from its full length and reports as the first did; releasing an earlier
    /// handle leaves a later one's show on screen; and once warm a cycle of create, subscribe, load,
    /// show and close costs the handle alone (72 B on a 64-bit runtime: its unit, five event fields,
    /// a load count and three flags), the overlay, the delayed answer and the lines being the unit's.
    /// </summary>
    [Fact]
    public void Every_new_handle_of_a_unit_shows_like_the_first_and_costs_only_itself()
    {
        using var f = new Fixture(new AdSimulationSettings { InterstitialSeconds = 2f });
        var log = new MemoryLogSink();
        f.World.Engine.Log.AddSink(log);
        int opened = 0, closed = 0;
        // The delegates are created once, outside the cycle, so the measured bytes do not include
        // them.
        Action onOpened = () => opened++, onClosed = () => closed++;
        AdOverlay? firstOverlay = null;
        InterstitialAd? previous = null;
        // Room for eight entries keeps the four Adds from growing the list inside the measured
        // stretch.
        var secondsLeft = new List<float>(8);
        long Cycle(bool closeEarly)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var ad = f.Ads.CreateInterstitial("interstitial-unit");
            ad.Opened += onOpened;
            ad.Closed += onClosed;
            ad.Load(new AdRequest());
            f.World.StepSeconds(1f);
            ad.Show();
            // One frame of the 2 s show passes here, which is why each cycle should read 1.9 s
            // left. A countdown carried over from the handle before would read less.
            f.World.Step();
            var overlay = f.Ads.Overlay!;
            firstOverlay ??= overlay;
            secondsLeft.Add(overlay.SecondsLeft);
            previous?.Destroy();   // the earlier handle of the same unit, released late
            Assert.True(ad.IsShowing);
            Assert.Same(overlay, f.Ads.Overlay);
            if (closeEarly) overlay.Close();
            else f.World.StepSeconds(2f);
            Assert.False(ad.IsShowing);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Null(f.Ads.Overlay);
            previous = ad;
            return bytes;
        }

        // Three cycles warm things up and take both ways of closing. The log is then cleared, so
        // the lines and bytes checked below belong to the fourth cycle alone.
        Cycle(closeEarly: false);
        Cycle(closeEarly: true);
        Cycle(closeEarly: false);
        log.Clear();
        long bytes = Cycle(closeEarly: false);

        Assert.Equal((4, 4), (opened, closed));
        Assert.All(secondsLeft, left => Assert.Equal(1.9f, left, 3));
        Assert.False(firstOverlay!.IsShowing);
        Assert.Equal(["[AdNetwork] Interstitial interstitial-unit loaded", "[AdNetwork] Interstitial interstitial-unit shown",
            "[AdNetwork] Interstitial interstitial-unit closed after the end"], log.Lines.Select(l => l.Message));
        Assert.Equal(72, bytes);
    }

    /// <summary>Releasing the handle whose show is on screen takes the ad off screen and reports nothing; the unit shows its next handle as usual.</summary>
    [Fact]
    public void Destroying_the_handle_on_screen_drops_its_show_and_the_next_handle_shows_afresh()
    {
        using var f = new Fixture(new AdSimulationSettings { InterstitialSeconds = 3f });
        var first = f.Ads.CreateInterstitial("interstitial-unit");
        int closed = 0;
        first.Closed += () => closed++;
        first.Load(new AdRequest());
        f.World.StepSeconds(1f);
        first.Show();
        f.World.StepSeconds(1f);
        first.Destroy();
        Assert.Null(f.Ads.Overlay);
        Assert.False(first.IsShowing);

        var second = f.Ads.CreateInterstitial("interstitial-unit");
        // The first handle would add 1 and the second adds 10, so a final 10 proves that the
        // destroyed handle stayed silent and the later one closed once.
        second.Closed += () => closed += 10;
        second.Load(new AdRequest());
        f.World.StepSeconds(1f);
        second.Show();
        // The full 3 s must be back: the second already spent on the dropped show does not count
        // against the new one.
        Assert.Equal(3f, f.Ads.Overlay!.SecondsLeft);
        f.World.StepSeconds(3f);
        Assert.Null(f.Ads.Overlay);
        Assert.Equal(10, closed);
    }

    [Fact]
    public void A_second_show_while_one_is_on_screen_fails_to_show()
    {
        using var f = new Fixture();
        var a = f.Rewarded();
        var b = f.Rewarded();
        a.Show();
        b.Show();
        // The refusal arrives with this step, while the first ad's overlay stays up.
        f.World.Step();
        Assert.Contains($"failed to show {AdError.AlreadyShowing}", f.Events);
        Assert.Equal("rewarded-unit", f.Ads.Overlay!.AdUnitId);
    }

    [Fact]
    public void Initialisation_calls_every_callback_once_and_next_update_actions_wait_a_frame()
    {
        using var f = new Fixture();
        var journal = new List<string>();
        f.Ads.Initialize(() => journal.Add("analytics starter"));
        f.Ads.Initialize(() =>
        {
            journal.Add($"front at {f.World.Engine.Time.Time:0.0}");
            f.Ads.RunOnNextUpdate(() => journal.Add($"banner at frame {f.World.Engine.Time.FrameCount}"));
        });
        // A null callback is accepted and simply has nothing to call.
        f.Ads.Initialize(null);
        // Four frames of 0.1 s fall just short of the 0.5 s that initialisation takes; the fifth
        // completes it and runs the waiting callbacks in the order they were given.
        f.World.StepSeconds(0.4f);
        Assert.Empty(journal);
        Assert.False(f.Ads.IsInitialized);
        f.World.Step();
        Assert.True(f.Ads.IsInitialized);
        Assert.Equal(["analytics starter", "front at 0.5"], journal);
        f.World.Step(3);
        // The action was queued during frame 5 and so runs in frame 6. Three steps pass, yet it
        // appears once.
        Assert.Equal(["analytics starter", "front at 0.5", "banner at frame 6"], journal);

        // Initialising again after completion does not repeat the wait: the callback has run by
        // the end of the next step.
        f.Ads.Initialize(() => journal.Add("late"));
        f.World.Step();
        Assert.Equal("late", journal[^1]);
    }

    [Fact]
    public void A_destroyed_ad_drops_its_load_and_raises_nothing_more()
    {
        using var f = new Fixture();
        // The ad is returned unloaded so that Destroy falls in the middle of its load.
        var ad = f.Rewarded(load: false);
        ad.Load(new AdRequest());
        ad.Destroy();
        f.World.StepSeconds(2f);
        Assert.Empty(f.Events);
        Assert.False(ad.IsLoaded);

        var shown = f.Rewarded();
        shown.Show();
        shown.Destroy();
        Assert.Null(f.Ads.Overlay);
        // This is longer than the ad's 10 s, so a countdown that had survived Destroy would have
        // paid and closed by now.
        f.World.StepSeconds(11f);
        Assert.Equal(["loaded"], f.Events);
    }

    [Fact]
    public void A_banner_shows_at_the_bottom_once_loaded_and_a_throwing_handler_is_logged()
    {
        using var f = new Fixture();
        var banner = f.Ads.CreateBanner("banner-unit", AdSize.Banner, AdPosition.Bottom);
        // The throwing handler comes first on purpose: the second must still run, and the
        // exception must end up in the log instead of stopping the step.
        banner.Loaded += () => throw new InvalidOperationException("handler broke");
        bool second = false;
        banner.Loaded += () => second = true;
        banner.Load(new AdRequest());
        Assert.Null(f.Ads.VisibleBanner);
        f.World.StepSeconds(1f);
        Assert.Same(banner, f.Ads.VisibleBanner);
        Assert.Equal(AdPosition.Bottom, banner.Position);
        Assert.Equal(new AdSize(320, 50), banner.Size);
        Assert.True(second);
        Assert.True(f.World.LogSink.Contains(LogLevel.Error, "handler broke"));
        banner.Destroy();
        Assert.Null(f.Ads.VisibleBanner);
    }

    [Fact]
    public void The_fill_rate_is_a_rate()
    {
        // A load delay of one frame lets a single step answer the 400 loads, which were started
        // without stepping in between.
        using var f = new Fixture(new AdSimulationSettings { FillFailureRate = 0.3f, LoadDelay = 0.1f });
        int loaded = 0, failed = 0;
        for (int i = 0; i < 400; i++)
        {
            var ad = f.Ads.CreateInterstitial("unit");
            ad.Loaded += () => loaded++;
            ad.FailedToLoad += _ => failed++;
            ad.Load(new AdRequest());
        }
        f.World.Step();
        Assert.Equal(400, loaded + failed);
        // At a rate of 0.3 about 120 of 400 loads fail, with a standard deviation near 9. Allowing
        // 30 either way tolerates ordinary scatter but still catches a rate that is ignored or
        // inverted.
        Assert.InRange(failed, 90, 150);
    }
}
