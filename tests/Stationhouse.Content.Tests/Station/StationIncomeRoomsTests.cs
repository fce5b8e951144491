/*
 * Plays the money side of the station: income rooms, player upgrades, floating texts, the guidance
 * arrow, first-session goals, zone payment effects and the pop-in of bought pieces. Tests set
 * balances, piles and prices directly, put the officer on a spot by writing his position, and step
 * frames until the game has reacted. Where the goals would get in the way, the store is marked as
 * past them before the fixture is built, because the fixture loads the scene in its constructor.
 * Several tests reload scene 0 to check what was saved.
 */
using System.Numerics;
using Stationhouse.Content.Station;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Flow;
using Stationhouse.Game.Income;
using Stationhouse.Game.Names;
using Stationhouse.Game.Player;
using Stationhouse.Game.Presentation;
using Stationhouse.Game.Prisoners;
using Stationhouse.Game.Profile;
using Stationhouse.Game.Upgrades;
using Stationhouse.Platform;
using Stationhouse.Platform.Services.Ads;
using Stationhouse.Platform.UI;

namespace Stationhouse.Content.Tests.Station;

/// <summary>The income rooms and the player upgrader, played in the real station.</summary>
public sealed class StationIncomeRoomsTests
{
    /// <summary>
    /// A place off the income spots; putting the officer here counts as leaving a room's spot.
    /// </summary>
    private static readonly Vector3 Hall = new(4f, 0f, 1f);

    /// <summary>
    /// Unlocks the room directly, with no payment, and steps twice before looking up its parts. The
    /// search includes inactive objects because a locked room may be one, and Single throws unless
    /// exactly one entity has the name. After a reload it must be called again to get the new
    /// scene's parts.
    /// </summary>
    private static (MoneyAccumulator Pile, IncomeSpotDetector Spot, IncomeRoomUpgrader Panel) Room(StationFixture f, string name)
    {
        var room = f.Scene.FindObjectsOfType<PurchasableEntity>(includeInactive: true).Single(e => e.Name == name);
        room.Unlock(isPlayer: true);
        f.Step(2);
        return (room.GetComponentInChildren<MoneyAccumulator>()!, room.GetComponentInChildren<IncomeSpotDetector>()!,
            room.GetComponentInChildren<IncomeRoomUpgrader>()!);
    }

    [Theory]
    [InlineData(4.6f, 5, -0.4f)]   // the label rounds up: the table pays 5 and owes the 0.4 to the next visit
    [InlineData(4.4f, 4, 0.4f)]
    [InlineData(0.3f, 0, 0.3f)]
    public void The_football_table_pays_straight_into_the_wallet_exactly_what_its_label_shows(float pile, int paid, float left)
    {
        using var f = new StationFixture();
        f.Step(2);
        var (acc, spot, _) = Room(f, "Football table");
        acc.maxMoneyCapacity = 0f;   // hold the pile still while it is measured
        // The exact amount and the whole number on the label are separate fields, so both are set
        // to agree. For 4.6 the label is 5, the visit pays 5 and 4.6 - 5 leaves -0.4; for 0.3 the
        // label is 0, nothing is paid and 0.3 stays.
        acc.decimalMoney = pile;
        acc.money = (int)MathF.Round(pile);
        int before = PlayerData.Instance.EarnedPoints;
        f.Player.Transform.Position = spot.Transform.Position;
        f.Step(3);
        Assert.Equal(before + paid, PlayerData.Instance.EarnedPoints);
        Assert.InRange(acc.decimalMoney, left - 0.001f, left + 0.06f);   // plus what grew in three frames
        Assert.Equal(paid, spot.CollectedTotal);   // once, though the officer carries two volumes
        // This room credits the balance itself and drops no cash objects, unlike the interrogation
        // room.
        Assert.Empty(f.Scene.FindObjectsWithTag(Tags.Money));
    }

    [Fact]
    public void Stepping_into_the_interrogation_room_drops_the_shown_pile_as_cash_and_standing_opens_the_panel()
    {
        using var f = new StationFixture();
        f.Step(2);
        var (acc, spot, panel) = Room(f, "Interrogation room");
        acc.maxMoneyCapacity = 0f;
        acc.decimalMoney = 7.3f;
        acc.money = 7;
        f.Player.Transform.Position = spot.Transform.Position;
        f.Step(2);
        Assert.Equal(7, spot.CollectedTotal);
        // The pile was 7.3 and 7 was dropped as cash; here the odd 0.3 is cleared too, whereas the
        // football table carries its remainder over.
        Assert.Equal(0f, acc.decimalMoney);
        Assert.True(f.Scene.FindObjectsWithTag(Tags.Money).Count is > 0 and <= 7);   // the magnet starts on them at once

        // The bar fills three times the step's length a step: about 1.67 s to the panel.
        f.Step(85);   // 1.45 s on the spot
        Assert.False(panel.UICanvas!.ActiveInHierarchy);
        Assert.True(spot.progressBarObject!.ActiveInHierarchy);
        // The two checks sit on either side of the opening time. At triple rate the bar stands
        // near 4.35 after 87 frames and near 5.35 after 107, and the panel opens at about 5.
        f.Step(20);   // 1.78 s
        Assert.True(panel.UICanvas.ActiveInHierarchy);
        Assert.False(spot.progressBarObject.ActiveInHierarchy);
        f.Step(60);
        Assert.True(panel.UICanvas.ActiveInHierarchy);   // opened once, and stays open while he stands

        // Leaving the spot must close the panel and put the timer back to zero, so a later visit
        // starts from an empty bar.
        f.Player.Transform.Position = Hall;
        f.Step(3);
        Assert.False(panel.UICanvas.ActiveInHierarchy);
        Assert.Equal(0f, spot.time);
        Assert.Equal(7, spot.CollectedTotal);
    }

    [Fact]
    public void Two_paid_upgrades_triple_the_pile_and_survive_a_restart_and_nothing_is_granted_unpaid()
    {
        using var f = new StationFixture();
        f.Step(2);
        var (acc, _, panel) = Room(f, "Interrogation room");
        // One short of the first price of 500: the call must change neither the speed nor the
        // balance.
        PlayerData.Instance.EarnedPoints = 499;
        panel.Upgrade();
        Assert.Equal(1, acc.moneyIncreaseSpeed);
        Assert.Equal(499, PlayerData.Instance.EarnedPoints);

        // Exactly 500 for the first upgrade and 2000 for the second, so the balance ends at 0 and
        // the speed goes from 1 to 2 to 3.
        PlayerData.Instance.EarnedPoints = 2500;
        panel.Upgrade();
        Assert.Equal(2, acc.moneyIncreaseSpeed);
        Assert.Equal("2000", panel.upgradeButtonText!.Text);
        Assert.Equal(IncomeRoomUpgrader.SecondTitle, panel.labelText!.Text);
        panel.Upgrade();
        Assert.Equal(0, PlayerData.Instance.EarnedPoints);
        Assert.Equal(IncomeRoomUpgrader.MaxTitle, panel.labelText.Text);
        Assert.False(panel.upgradeButtonObject!.ActiveSelf);
        // Enough for either price, so an unchanged balance shows that the upgrade is refused for
        // being at its end and not for lack of money.
        PlayerData.Instance.EarnedPoints = 5000;
        panel.Upgrade();   // after the second, nothing more
        Assert.Equal(5000, PlayerData.Instance.EarnedPoints);
        Assert.Contains(f.Log.Lines, e => e.Message == "Check 1");
        Assert.Contains(f.Log.Lines, e => e.Message == "Check 2");

        f.Engine.LoadSceneNow(0);
        f.Step(2);
        // The level is kept per room: the interrogation room comes back at 3 while the football
        // table, never upgraded, is still at 1.
        var (again, _, _) = Room(f, "Interrogation room");
        Assert.Equal(3, again.moneyIncreaseSpeed);
        var (football, _, _) = Room(f, "Football table");
        Assert.Equal(1, football.moneyIncreaseSpeed);
    }

    [Fact]
    public void The_panel_button_follows_the_balance_and_is_clickable_at_equality()
    {
        using var f = new StationFixture();
        f.Step(2);
        var (_, spot, panel) = Room(f, "Football table");
        // Equal to the first price, which must be enough. Later one point less turns the button
        // off after a single step, so the open panel keeps following the balance.
        PlayerData.Instance.EarnedPoints = 500;
        f.Player.Transform.Position = spot.Transform.Position;
        // 2 s on the spot, longer than the bar needs to open the panel.
        f.Step(120);
        Assert.True(panel.UICanvas!.ActiveInHierarchy);
        Assert.True(panel.upgradeButton!.Interactable);
        PlayerData.Instance.EarnedPoints = 499;
        f.Step(1);
        Assert.False(panel.upgradeButton.Interactable);
    }

    [Fact]
    public void The_player_upgrader_sells_five_levels_of_speed_and_magnet_then_takes_nothing_more()
    {
        using var f = new StationFixture();
        f.Step(2);
        var up = f.Scene.FindFirstObjectOfType<PlayerUpgrader>()!;
        // Known prices make the sums checkable: 150 pays the first 100 and leaves 50, which is
        // below the next price of 200, so the lock overlay appears.
        up.speedPrices = [100, 200, 300, 400, 500];
        PlayerData.Instance.EarnedPoints = 150;
        f.Player.Transform.Position = up.Transform.Position;
        f.Step(3);
        Assert.True(up.panel!.ActiveInHierarchy);
        Assert.Equal("Upgrade 1", up.speedLabelText!.Text);
        Assert.Equal("100", up.sppedPriceText!.Text);
        Assert.False(up.speedLockOverlay!.ActiveSelf);

        up.UpgradeSpeed();
        f.Step(1);
        Assert.Equal(50, PlayerData.Instance.EarnedPoints);
        Assert.Equal(5f, PlayerData.Instance.PlayerSpeed);
        Assert.Equal("Upgrade 2", up.speedLabelText.Text);
        Assert.Equal("200", up.sppedPriceText.Text);
        Assert.True(up.speedLockOverlay.ActiveSelf);

        // 200 + 300 + 400 + 500, so four more purchases end at exactly 0. Speed gains 1 a level: 5
        // after the first, 9 after the fifth.
        PlayerData.Instance.EarnedPoints = 1400;
        for (int i = 0; i < 4; i++) up.UpgradeSpeed();
        f.Step(1);
        Assert.Equal(0, PlayerData.Instance.EarnedPoints);
        Assert.Equal(9f, PlayerData.Instance.PlayerSpeed);
        Assert.Equal(PlayerUpgrader.MaxLabel, up.speedLabelText.Text);
        Assert.Equal("0", up.sppedPriceText.Text);
        Assert.True(up.speedHiredButton!.ActiveSelf);
        Assert.False(up.speedButton!.Interactable);
        Assert.False(up.speedAdButton!.Interactable);

        // Plenty of money, so only the level cap can stop a sale.
        PlayerData.Instance.EarnedPoints = 10_000;
        // Gives the ad networks time to load a video first; otherwise the missing overlay below
        // could just mean that none was ready.
        f.Step(60 * 5);
        up.UpgradeSpeed();
        up.UpgradeSpeedAd();
        f.Step(60 * 20);
        Assert.Equal(10_000, PlayerData.Instance.EarnedPoints);
        Assert.Equal(5, PlayerData.Instance.PlayerSpeedUpgradeCount);
        Assert.Equal(9f, PlayerData.Instance.PlayerSpeed);
        Assert.Null(f.Engine.Services.Get<AdNetworkClient>()!.Overlay);   // no video for nothing
    }

    [Fact]
    public void A_watched_video_grants_the_next_magnet_level_free_and_the_magnet_reaches_further_at_once()
    {
        using var f = new StationFixture();
        f.Step(2);
        var p = PlayerData.Instance;
        // Puts the magnet at level 2 with radius 5, so the video should bring level 3 and radius
        // 6. The balance of 30 must stay as it is, since the video replaces the price.
        p.PlayerMagnetRadiusUpgradeCount = 2;
        p.AttractorRadius = 5f;
        p.EarnedPoints = 30;
        var up = f.Scene.FindFirstObjectOfType<PlayerUpgrader>()!;
        var magnet = f.Scene.FindFirstObjectOfType<AttractorScript>()!;
        f.Step(60 * 5);   // the networks load their first video
        up.UpgradeMagnetAd();
        f.Step(60 * 20);   // the simulated video plays to its end
        Assert.Equal(3, p.PlayerMagnetRadiusUpgradeCount);
        Assert.Equal(6f, p.AttractorRadius);
        // The magnet in the scene must take the new radius as well as the profile, with no reload
        // between.
        Assert.Equal(6f, magnet.attractorRadius);
        Assert.Equal(30, p.EarnedPoints);
    }

    [Fact]
    public void Fewer_prices_than_levels_are_logged_once_and_the_missing_level_is_not_sold()
    {
        using var f = new StationFixture();
        f.Step(2);
        var up = f.Scene.FindFirstObjectOfType<PlayerUpgrader>()!;
        // Two prices for more levels than that: 10 + 20 leaves 970 of 1000. The third and fourth
        // calls find no price and sell nothing, and the kind then counts as maxed at level 2.
        // Refresh is called as well, to show that the message is not logged a second time.
        up.magnetPrices = [10, 20];
        PlayerData.Instance.EarnedPoints = 1000;
        for (int i = 0; i < 4; i++) up.UpgradeMagnet();
        up.Refresh();
        Assert.Equal(2, PlayerData.Instance.PlayerMagnetRadiusUpgradeCount);
        Assert.Equal(970, PlayerData.Instance.EarnedPoints);
        Assert.True(up.IsMaxed(PlayerUpgradeKind.Magnet));
        Assert.Single(f.Log.Lines, e => e.Message.Contains("Magnet prices", StringComparison.Ordinal));
    }

    [Fact]
    public void A_floating_text_rises_a_quarter_of_its_scale_fades_and_is_put_away_for_the_next()
    {
        using var f = new StationFixture();
        f.Step(2);
        var tracker = TrackManager.instance!;
        // The popup is built from this template, which needs both the label that draws the text
        // and the component that moves and fades it.
        tracker.textPopupTemplate = new Template("Popup", root =>
        {
            root.AddComponent<WorldTextLabel>();
            root.AddComponent<TextPopup>();
        });
        // Shown at height 2 with scale 2, it rises a quarter of 2, which is 0.5, so it ends near
        // 2.5.
        tracker.ShowFloatingText(new Vector3(1f, 2f, 3f), 2f, "+5", Color.White);
        var popup = f.Scene.FindFirstObjectOfType<TextPopup>()!;
        var label = popup.GetComponent<WorldTextLabel>()!;
        Assert.Equal("+5", label.Text);
        f.Step(42);   // 0.7 s
        Assert.InRange(label.Alpha, 0f, 0.02f);
        Assert.InRange(popup.Transform.Position.Y, 2.4f, 2.5f);
        f.Step(6);
        Assert.False(popup.GameObject.ActiveSelf);   // gone from the screen
        Assert.Equal(0, tracker.FloatingTextsShown);

        // The next one is the same popup shown again, at its own place and scale.
        tracker.ShowFloatingText(new Vector3(0f, 1f, 0f), 1f, "+7", Color.White);
        Assert.Same(popup, f.Scene.FindFirstObjectOfType<TextPopup>(includeInactive: false));
        // The first use left scale 2 and an alpha near 0, so a reused popup must have both set
        // again.
        Assert.Equal(1f, popup.Transform.LocalScale.Y);
        Assert.Equal(1f, label.Alpha);
        Assert.Equal("+7", label.Text);
    }
}

public sealed class StationGuidanceTests
{
    [Fact]
    public void The_arrow_leads_from_the_waiting_prisoner_to_his_cell_then_to_a_full_pile_and_an_affordable_zone()
    {
        // Seeded before the fixture exists, because its constructor loads the scene that reads
        // this key.
        var store = new Stationhouse.Platform.Storage.MemoryKeyValueStore();
        store.SetInt(FirstSessionGoals.ProfileKey, FirstSessionGoals.Texts.Length);   // past the first session's goals
        using var f = new StationFixture(store);
        var guide = f.Scene.FindFirstObjectOfType<GuidanceMarker>()!;
        var spawner = f.Scene.FindFirstObjectOfType<Stationhouse.Game.Prisoners.PrisonersSpawner>()!;
        f.Step(60 * 8);
        Assert.Equal(GuidanceTarget.None, guide.Target);   // nothing over the main menu
        // A press with no direction is enough to leave the main menu and keeps the officer where
        // he stands.
        f.Hold(0f, 0f, 2);
        f.Release(40);
        Assert.Contains(spawner.Prisoners, p => p.CanBeEscortedByPlayer);
        Assert.Equal(GuidanceTarget.Prisoner, guide.Target);
        Assert.True(guide.marker!.ActiveSelf);

        // A regular prisoner is picked because the cell expected next is the first small one.
        var prisoner = spawner.Prisoners.First(p => p.CanBeEscortedByPlayer && p.prisonerType == Stationhouse.Game.Enums.PrisonerType.Regular);
        // Close enough for the prisoner to start following, after which the arrow turns from him
        // to the cell.
        f.Player.Transform.Position = prisoner.Transform.Position + new Vector3(0.4f, 0f, 0f);
        f.Step(40);
        Assert.Equal(GuidanceTarget.Cell, guide.Target);
        Assert.Equal(CellsRoomPlan.FirstCell.At.X, guide.TargetPosition.X, 1);   // the first small cell's door

        var room = f.Scene.FindObjectsOfType<PurchasableEntity>(includeInactive: true).Single(e => e.Name == "Football table");
        room.Unlock(isPlayer: true);
        // Clears what the arrow pointed at so far: the followers, new arrivals and the prisoners
        // present. ToList takes a copy, so destroying prisoners may change the spawner's own
        // collection during the loop.
        f.Player.GetComponent<PlayerFollowersController>()!.prisonersFollowers.Clear();
        spawner.GameObject.SetActive(false);   // no new arrivals to point at from here on
        foreach (var p in spawner.Prisoners.ToList()) spawner.DestroyPrisoner(p);
        room.GetComponentInChildren<MoneyAccumulator>()!.decimalMoney = 100f;
        f.Step(40);
        Assert.Equal(GuidanceTarget.FullPile, guide.Target);

        // With the pile emptied, 60 points leave a zone as the next target, and they cover the
        // price of 50.
        room.GetComponentInChildren<MoneyAccumulator>()!.decimalMoney = 0f;
        PlayerData.Instance.EarnedPoints = 60;
        f.Step(40);
        Assert.Equal(GuidanceTarget.Zone, guide.Target);
        Assert.Equal(StationObjects.Row("Small cell 2").ZoneAt.X, guide.TargetPosition.X, 1);   // 50: the one he can pay
    }
}

public sealed class StationFirstSessionTests
{
    /// <summary>
    /// Steps until the condition holds and returns the game seconds that took, or NaN when the time
    /// runs out. The condition is tested before each step, so one that already holds gives 0, and
    /// one that comes true after 90 steps gives 1.5. Callers must use float.IsNaN, as NaN compares
    /// unequal even to itself.
    /// </summary>
    private static float RunUntil(StationFixture f, Func<bool> done, float maxSeconds)
    {
        for (int i = 0; i < maxSeconds * 60; i++)
        {
            if (done()) return i / 60f;
            f.Step();
        }
        return float.NaN;
    }

    [Fact]
    public void The_goals_lead_from_the_first_prisoner_to_the_first_officer_and_then_go_for_good()
    {
        var store = new Stationhouse.Platform.Storage.MemoryKeyValueStore();
        using var f = new StationFixture(store);
        var goals = f.Scene.FindFirstObjectOfType<FirstSessionGoals>()!;
        var guide = f.Scene.FindFirstObjectOfType<GuidanceMarker>()!;
        var spawner = f.Scene.FindFirstObjectOfType<Stationhouse.Game.Prisoners.PrisonersSpawner>()!;
        f.Step(30);
        Assert.False(goals.panel!.ActiveSelf);   // not over the main menu
        f.Hold(0f, 0f, 2);
        f.Release(2);
        Assert.True(goals.panel.ActiveSelf);
        Assert.Equal(FirstSessionGoals.Texts[0], goals.goalText!.Text);

        Assert.False(float.IsNaN(RunUntil(f, () => spawner.Prisoners.Any(p => p.CanBeEscorted && p.prisonerType == Stationhouse.Game.Enums.PrisonerType.Regular), 30f)));
        f.Step(40);
        Assert.Equal(GuidanceTarget.Prisoner, guide.Target);
        var prisoner = spawner.Prisoners.First(p => p.CanBeEscorted && p.prisonerType == Stationhouse.Game.Enums.PrisonerType.Regular);
        f.Player.Transform.Position = prisoner.Transform.Position + new Vector3(0.4f, 0f, 0f);
        f.Step(40);
        Assert.Equal(1, goals.Step);
        Assert.Equal(GuidanceTarget.Cell, guide.Target);

        // He first stands away from the door for 6 s so that the follower can come up, then moves
        // to within 0.3 of the cell's point to hand him over.
        f.Player.Transform.Position = CellsRoomPlan.FirstCell.At with { Z = -5f };
        f.Step(60 * 6);
        f.Player.Transform.Position = CellsRoomPlan.FirstCell.At + new Vector3(0f, 0f, 0.3f);
        Assert.False(float.IsNaN(RunUntil(f, () => goals.Step == 2, 15f)));
        Assert.Equal(FirstSessionGoals.Texts[2], goals.goalText.Text);
        Assert.False(float.IsNaN(RunUntil(f, () => goals.Step == 3, 40f)));   // the release pays, the magnet collects

        // The cheapest zone is worked out here independently, and the arrow must point at that
        // very one.
        var zone = f.Scene.FindObjectsOfType<BuyZone>().OrderBy(z => z.GetCurrentPrice()).First();
        f.Step(40);
        Assert.Equal(GuidanceTarget.Zone, guide.Target);
        Assert.Equal(zone.Transform.Position, guide.TargetPosition);
        // Added to what the release paid, so that the zone can be paid off in full within the 20 s
        // allowed.
        PlayerData.Instance.EarnedPoints += 1000;
        f.Player.Transform.Position = zone.Transform.Position;
        Assert.False(float.IsNaN(RunUntil(f, () => goals.Step == 4, 20f)));
        f.Step(40);
        Assert.Equal(GuidanceTarget.Station, guide.Target);

        // The last goal follows this count, so setting it is enough to finish without playing
        // through the hiring.
        PlayerData.Instance.CellPolicemanCount = 1;
        f.Step(2);
        Assert.True(goals.IsDone);
        Assert.False(goals.panel.ActiveSelf);
        Assert.Equal(FirstSessionGoals.Texts.Length, store.GetInt(FirstSessionGoals.ProfileKey, 0));

        f.Engine.LoadSceneNow(0);
        // Play is started again before the check, because over the main menu the panel would be
        // hidden anyway.
        f.Hold(0f, 0f, 2);
        f.Release(2);
        Assert.True(f.Scene.FindFirstObjectOfType<FirstSessionGoals>()!.IsDone);
        Assert.False(f.Scene.FindFirstObjectOfType<FirstSessionGoals>()!.panel!.ActiveSelf);
    }

    [Fact]
    public void The_cell_legend_shows_once_when_the_first_civil_prisoner_is_in_the_station()
    {
        var store = new Stationhouse.Platform.Storage.MemoryKeyValueStore();
        using var f = new StationFixture(store);
        var legend = f.Scene.FindFirstObjectOfType<CellLegend>()!;
        var spawner = f.Scene.FindFirstObjectOfType<Stationhouse.Game.Prisoners.PrisonersSpawner>()!;
        // The large cell is opened before the wait for a civil prisoner, who may take up to 120 s
        // to arrive.
        f.Scene.FindObjectsOfType<PurchasableEntity>(includeInactive: true).Single(e => e.Name == "Large cell 1").Unlock(isPlayer: true);
        f.Hold(0f, 0f, 2);
        f.Release(2);
        Assert.False(float.IsNaN(RunUntil(f, () => spawner.Prisoners.Any(p => p.prisonerType == Stationhouse.Game.Enums.PrisonerType.Civil), 120f)));
        f.Step(2);
        Assert.True(legend.panel!.ActiveSelf);
        // The full showing time in frames plus five to spare, so the legend has surely closed.
        f.Step((int)(CellLegend.ShowSeconds * 60) + 5);
        Assert.False(legend.panel.ActiveSelf);
        Assert.Equal(1, store.GetInt(CellLegend.ProfileKey, 0));

        f.Engine.LoadSceneNow(0);
        f.Hold(0f, 0f, 2);
        // 20 s of play after the reload; the saved key must keep the legend from showing again.
        f.Release(60 * 20);
        Assert.False(f.Scene.FindFirstObjectOfType<CellLegend>()!.panel!.ActiveSelf);
    }
}

public sealed class StationZoneFxTests
{
    [Fact]
    public void Paying_into_a_zone_lights_its_ring_by_the_paid_share_and_throws_coins_only_while_paying()
    {
        var store = new Stationhouse.Platform.Storage.MemoryKeyValueStore();
        store.SetInt(FirstSessionGoals.ProfileKey, FirstSessionGoals.Texts.Length);
        using var f = new StationFixture(store);
        f.Hold(0f, 0f, 2);
        f.Release(2);
        var zone = f.Scene.FindObjectsOfType<BuyZone>().Single(z => z.Purchasable!.Name == "Large cell 1");
        var fx = zone.GetComponent<ZonePaymentEffect>()!;
        Assert.All(fx.segments, s => Assert.False(s.ActiveSelf));
        // More than the price of 220, so the balance cannot run out; it is the 120 frames that end
        // the payment part way.
        PlayerData.Instance.EarnedPoints = 1000;
        f.Player.Transform.Position = zone.Transform.Position;
        bool coinSeen = false;
        for (int i = 0; i < 120; i++)
        {
            f.Step();
            // Gathered over the frames, since a coin need not be out in the last one.
            coinSeen |= fx.coins.Any(c => c.ActiveSelf);
        }
        Assert.True(coinSeen);
        // The current price is what is still owed: 110 left of 220 would give a share of 0.5. The
        // range check below keeps the share off both ends, so the ring comparison cannot pass on
        // an empty or a full ring. Rounding down means that a segment lights only once its whole
        // part is paid.
        float paid = 1f - zone.GetCurrentPrice() / 220f;
        int lit = fx.segments.Count(s => s.ActiveSelf);
        Assert.InRange(paid, 0.05f, 0.95f);
        Assert.Equal((int)MathF.Floor(paid * fx.segments.Length), lit);

        f.Player.Transform.Position = new Vector3(4f, 0f, 1f);
        // One second lets coins already thrown finish. The ring stays as it was, because leaving
        // does not undo what was paid.
        f.Step(60);
        Assert.All(fx.coins, c => Assert.False(c.ActiveSelf));   // no payment, no coins
        Assert.Equal(lit, fx.segments.Count(s => s.ActiveSelf));
    }
}

public sealed class StationUnlockPopInTests
{
    [Fact]
    public void A_piece_bought_in_play_pops_in_without_moving_what_it_holds_and_a_restored_one_does_not_pop()
    {
        var store = new Stationhouse.Platform.Storage.MemoryKeyValueStore();
        store.SetInt(FirstSessionGoals.ProfileKey, FirstSessionGoals.Texts.Length);
        using var f = new StationFixture(store);
        f.Hold(0f, 0f, 2);
        f.Release(2);
        var zone = f.Scene.FindObjectsOfType<BuyZone>().Single(z => z.Purchasable!.Name == "Small cell 2");
        var piece = zone.Purchasable!;
        var pop = piece.GetComponent<UnlockPopIn>()!;
        var bench = piece.GetComponentsInChildren<Stationhouse.Platform.MeshRenderer>(includeInactive: true).First(r => r.GameObject.Name == "Bench");
        // The size and the seat's position are taken before the purchase, to compare with during
        // and after the pop.
        var full = bench.Size;
        var seat = piece.GetComponentInChildren<Stationhouse.Game.NpcPlace>(includeInactive: true)!;
        var seatAt = seat.Transform.Position;
        PlayerData.Instance.EarnedPoints = 1000;
        f.Player.Transform.Position = zone.Transform.Position;
        // Stops on the frame the piece becomes owned, so the pop is caught at its start; a fixed
        // number of steps could run past it. The limit is 15 s.
        for (int i = 0; i < 60 * 15 && !piece.Owned; i++) f.Step();
        Assert.True(piece.Owned);
        Assert.True(pop.IsPopping);
        Assert.True(bench.Size.X < full.X);
        // Scaling the piece itself would shift the seat inside it, so its scale must stay at one
        // while the bench is drawn smaller.
        Assert.Equal(Vector3.One, piece.Transform.LocalScale);   // only the drawing grows
        Assert.Equal(seatAt, seat.Transform.Position);
        // 40 frames, about 0.67 s, are enough for the pop to end with the bench back at its exact
        // full size.
        f.Step(40);
        Assert.False(pop.IsPopping);
        Assert.Equal(full, bench.Size);

        f.Engine.LoadSceneNow(0);
        f.Step(2);
        var again = f.Scene.FindObjectsOfType<PurchasableEntity>(includeInactive: true).Single(e => e.Name == "Small cell 2");
        Assert.True(again.Owned);
        Assert.False(again.GetComponent<UnlockPopIn>()!.IsPopping);
    }
}
