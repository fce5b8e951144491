using Stationhouse.Game.Profile;
using Stationhouse.Game.Rewards;
using Stationhouse.Platform;

namespace Stationhouse.Content.Tests.Autoplay;

/// <summary>
/// The autoplayer from a fresh profile, headless, for 25 simulated minutes: the station must keep
/// earning and letting prisoners out in every five-minute window, and the player must buy and hire by
/// itself through the zones and the officers' panel, and the wallet's ledger must add up. The other seeds are played by the host in the
/// desktop tests, in parallel processes.
/// </summary>
public sealed class AutoplayLivenessTests
{
    [Theory]
    [InlineData(3)]
    public void From_a_fresh_profile_it_keeps_earning_and_buys_pieces_and_officers_by_itself(int seed)
    {
        using var run = new AutoplayRun(seed);
        var released = new List<long>();
        for (int window = 0; window < 5; window++)
        {
            run.Play(5 * 60f);
            released.Add(run.Tally.PrisonersReleased);
        }
        var t = run.Tally;
        for (int window = 0; window < 5; window++)
        {
            Assert.True(t.EarnedBetweenMinutes(window * 5, window * 5 + 5) > 0, $"nothing earned in minutes {window * 5}–{window * 5 + 5}");
            Assert.True(released[window] > (window == 0 ? 0 : released[window - 1]), $"no prisoner let out in minutes {window * 5}–{window * 5 + 5}");
        }

        // It buys its first pieces by itself, and within ten minutes has two pieces and an officer.
        Assert.True(t.PieceTimes.Count >= 2 && t.PieceTimes[1] < 600f, $"pieces bought at {string.Join(", ", t.PieceTimes)} s");
        Assert.True(t.OfficerTimes.Count >= 1 && t.OfficerTimes[0] < 600f, $"officers hired at {string.Join(", ", t.OfficerTimes)} s");
        // The hires it counted are the ones the profile keeps.
        Assert.Equal(t.Officers, PlayerData.Instance.CellPolicemanCount);
        // Every coin is accounted for: what it earned, spent and swept up adds up to the balance.
        var wallet = Stationhouse.Game.Economy.CashManager.Instance!;
        Assert.Equal("ok", wallet.Ledger.Check(wallet.AvailableFunds));

        // It works the station, not itself: it walks (never stands for long) and its clicks land.
        Assert.InRange(run.Bot.LongestStill, 0f, 20f);
        Assert.True(run.Bot.Clicks >= 2, $"{run.Bot.Clicks} clicks");
        Assert.DoesNotContain(run.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void After_the_station_is_reloaded_it_plays_on_in_the_new_scene()
    {
        using var run = new AutoplayRun(9);
        run.Play(150f);
        long releasedBefore = run.Tally.PrisonersReleased;
        int piecesBefore = run.Tally.PiecesOwned;
        Assert.True(piecesBefore >= 1, "nothing bought before the reload");

        // What the developer panel's "Next level" does: the scene is built again from the profile.
        run.Engine.LoadSceneNow(GameScenes.StationIndex);
        run.Play(150f);
        Assert.True(run.Tally.PrisonersReleased > releasedBefore, "no prisoner let out after the reload");
        Assert.True(run.Tally.PiecesOwned >= piecesBefore);
        Assert.True(run.Tally.EarnedBetweenMinutes(3, 5) > 0);
        var wallet = Stationhouse.Game.Economy.CashManager.Instance!;
        Assert.Equal("ok", wallet.Ledger.Check(wallet.AvailableFunds));
        Assert.DoesNotContain(run.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void It_closes_an_interstitial_at_once_and_claims_the_cash_pack_through_its_video()
    {
        using var run = new AutoplayRun(4);
        float interstitialUp = 0f, longestInterstitial = 0f;
        int interstitials = 0, biggestJump = 0, last = PlayerData.Instance.EarnedPointsTotal;
        bool rewardedWatched = false;
        for (int i = 0; i < 200 * 50; i++)
        {
            run.Play(AutoplayRun.Dt);
            var ad = run.Bot.Eyes.ShownAd;
            if (ad is { IsRewarded: false })
            {
                if (interstitialUp == 0f) interstitials++;
                interstitialUp += AutoplayRun.Dt;
                longestInterstitial = MathF.Max(longestInterstitial, interstitialUp);
            }
            else interstitialUp = 0f;
            if (ad is { IsRewarded: true }) rewardedWatched = true;
            int total = PlayerData.Instance.EarnedPointsTotal;
            biggestJump = Math.Max(biggestJump, total - last);
            last = total;
        }
        // The first interstitial comes at 120 s; a player's close button takes it down long before its 5 s.
        Assert.True(interstitials >= 1, "no interstitial was shown");
        Assert.InRange(longestInterstitial, 0f, 1f);
        // The pack shows at 70 s: it walks in, claims, watches the video to its end and is paid 250 at once.
        Assert.True(rewardedWatched, "no rewarded video was watched");
        Assert.True(biggestJump >= 250, $"the largest single payment was {biggestJump}");
    }

    [Fact]
    public void Standing_on_the_cash_pack_when_it_shows_it_steps_off_and_back_to_open_its_menu()
    {
        using var run = new AutoplayRun(6);
        run.Play(10f);
        var pack = run.Engine.Scene.FindFirstObjectOfType<Stationhouse.Game.Rewards.RewardPack>()!;
        var player = run.Engine.Scene.Find("Player")!;
        // Keep the officer on the pack's spot until it pops up, so he is inside it when it shows.
        while (!pack.IsVisible)
        {
            player.Transform.Position = pack.Transform.Position;
            run.Play(AutoplayRun.Dt);
        }
        bool menuSeen = false;
        for (int i = 0; i < 20 * 50 && !menuSeen; i++)
        {
            run.Play(AutoplayRun.Dt);
            menuSeen = pack._menu!.GameObject.ActiveInHierarchy;
        }
        Assert.True(menuSeen, "the pack's menu never opened for an officer who was standing on it when it showed");
    }
}
