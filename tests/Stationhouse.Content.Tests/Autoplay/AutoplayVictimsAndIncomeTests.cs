using Stationhouse.Game.Profile;
using Stationhouse.Platform;

namespace Stationhouse.Content.Tests.Autoplay;

/// <summary>
/// The later loops, played by the autoplayer from a fresh profile for 30 simulated minutes: it opens
/// the detective room, serves victims and hires detectives, collects the income piles and buys the
/// rooms' and its own upgrades, all through the floor and the panels, while the money keeps coming.
/// The room (450) and a table only become affordable beside the first cells some minutes in, so the
/// victims are counted from the first window after it opens.
/// </summary>
public sealed class AutoplayVictimsAndIncomeTests(ITestOutputHelper output)
{
    [Fact]
    public void From_a_fresh_profile_it_serves_victims_hires_detectives_and_collects_the_piles()
    {
        using var run = new AutoplayRun(5);
        var served = new List<long>();
        int openedInWindow = -1;
        for (int window = 0; window < 6; window++)
        {
            run.Play(5 * 60f);
            served.Add(run.Tally.VictimsServed);
            if (openedInWindow < 0 && run.Bot.Eyes.DetectiveRoom?.activeSingleTables.Length > 0) openedInWindow = window;
        }
        var t = run.Tally;
        var eyes = run.Bot.Eyes;
        var profile = PlayerData.Instance;
        output.WriteLine($"room open by the end of window {openedInWindow}; victims served by window end: {string.Join(", ", served)}; earned per window: "
            + string.Join(", ", Enumerable.Range(0, 6).Select(w => t.EarnedBetweenMinutes(w * 5, w * 5 + 5))));
        output.WriteLine($"detectives {eyes.Detectives?.Detectives.Count}, speed/magnet levels {profile.PlayerSpeedUpgradeCount}/{profile.PlayerMagnetRadiusUpgradeCount}, "
            + $"piles collected {string.Join("/", eyes.IncomeSpots.Select(s => s.CollectedTotal))}");

        // The room and its first table are bought by the end of minute 15, and from the next window on
        // every window serves victims.
        Assert.InRange(openedInWindow, 0, 2);
        for (int window = 0; window < 6; window++)
        {
            Assert.True(t.EarnedBetweenMinutes(window * 5, window * 5 + 5) > 0, $"nothing earned in minutes {window * 5}–{window * 5 + 5}");
            if (window > openedInWindow)
                Assert.True(served[window] > served[window - 1], $"no victim served in minutes {window * 5}–{window * 5 + 5}");
        }

        // The officer served some himself (the detectives serve the rest), and detectives were hired at the room's station.
        Assert.True(eyes.Carried!.HandedOver > 0, "the officer handed no item over");
        Assert.True(eyes.Detectives!.Detectives.Count >= 1, "no detective hired");
        Assert.Equal(eyes.Detectives.Detectives.Count, profile.DetectiveCount);
        // Its own upgrades bought at the upgrader, and every income room it owns has paid out.
        Assert.True(profile.PlayerSpeedUpgradeCount >= 1 && profile.PlayerMagnetRadiusUpgradeCount >= 1,
            $"speed {profile.PlayerSpeedUpgradeCount}, magnet {profile.PlayerMagnetRadiusUpgradeCount}");
        var openSpots = eyes.IncomeSpots.Where(s => s.GameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(openSpots);
        Assert.All(openSpots, s => Assert.True(s.CollectedTotal > 0, $"{s} never collected"));

        var wallet = Stationhouse.Game.Economy.CashManager.Instance!;
        Assert.Equal("ok", wallet.Ledger.Check(wallet.AvailableFunds));
        Assert.DoesNotContain(run.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
