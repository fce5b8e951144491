/*
 * Checks that hiring and upgrading detectives move the cash, the saved profile and the live
 * detectives together, and that refusals leave all three alone. DetectiveStation builds the
 * counter and the single-offer button by hand on top of a VictimWorld. The tests then set the
 * cash, walk the player into a trigger volume or call a purchase method directly, and compare the
 * three. PlayerData.Instance is static state that the VictimWorld constructor creates, so the
 * world must come first, then the station, then the cash.
 */
using System.Numerics;
using Stationhouse.Game.Prisoners.Hiring;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Tests.Victims;

/// <summary>The detectives' station on the victims' world: five hire buttons, the speed upgrade, the single offer.</summary>
internal sealed class DetectiveStation
{
    /// <summary>
    /// Both spots lie clear of the player's start at (15, 0, 15). This volume ends at 13 on each
    /// axis, while the player's contact sphere of radius 0.7 reaches down only to 14.3, so he
    /// overlaps neither spot until a test walks him there.
    /// </summary>
    public static readonly Vector3 At = new(12f, 0f, 12f);
    public static readonly Vector3 BuyerAt = new(-12f, 0f, -15f);
    public readonly List<SpawnButton> BuyButtons = new();
    public readonly SpawnButton UpgradeButton;
    public readonly DetectiveUpgrader Upgrader;
    public readonly DetectiveSpawner Station;
    public readonly DetectiveBuyer Buyer;
    public readonly GameObject Maxed;

    /// <summary>
    /// Needs a world whose scene is already built. Only the upgrade's first price varies; the next
    /// one is set by the upgrader, which the tests see turn 400 into 1000.
    /// </summary>
    public DetectiveStation(VictimWorld w, int firstUpgradePrice = 400)
    {
        var s = w.Scene;
        var desk = s.CreateObject("DetectivesStation", At);
        desk.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2f, 1f, 2f); });
        var canvas = desk.CreateChild("Canvas");
        canvas.AddComponent<Canvas>();
        var buy = canvas.CreateChild("Buy");
        var upgrade = canvas.CreateChild("Upgrade");
        // The list order matters to the tests: index 3 costs 400 and index 4 costs 500, and the
        // button at index n stands for detective n + 1.
        foreach (int price in new[] { 100, 200, 300, 400, 500 }) BuyButtons.Add(Offer(buy, price, upgrade: false));
        UpgradeButton = Offer(upgrade, firstUpgradePrice, upgrade: true);
        // As on the station: the upgrade's "bought" mark is the "Max" mark the upgrader shows at the end.
        Maxed = UpgradeButton.buttonHired!;
        var label = upgrade.CreateChild("Label").AddComponent<TextLabel>(l => l.Text = "Speed Upgrade");
        Upgrader = desk.AddComponent<DetectiveUpgrader>(u => { u.speedUpgradeButton = UpgradeButton; u.speedUpgradeLabel = label; u.hiredButton = Maxed; });
        var tabs = desk.AddComponent<TabManager>(t => { t.buyPanel = buy; t.upgradePanel = upgrade; t.canvasUI = canvas; });
        Station = desk.AddComponent<DetectiveSpawner>(c => { c.buyButtons = BuyButtons; c.upgradeButtons = [UpgradeButton]; c.tabManager = tabs; });
        canvas.SetActive(false);

        var single = s.CreateObject("Buyer", BuyerAt);
        single.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2f, 1f, 2f); });
        var buttonObj = single.CreateChild("Button");
        var hired = single.CreateChild("Hired");
        var locked = single.CreateChild("Lock");
        hired.SetActive(false);
        Buyer = single.AddComponent<DetectiveBuyer>(b =>
        {
            // One price for each hire, picked by how many detectives there are already: with two
            // hired the offer is the third, at 30.
            b.prices = [10, 20, 30, 40, 50];
            b.buyDetectiveLabel = single.CreateChild("Label").AddComponent<TextLabel>();
            b.buyDetectivePriceText = single.CreateChild("Price").AddComponent<TextLabel>();
            b.buyDetectiveButton = buttonObj.AddComponent<Button>();
            b.buyDetectiveButtonObj = buttonObj;
            b.buyDetectiveHired = hired;
            b.lockOverlay = locked;
        });
        // Two frames let the components just added start and settle before a test reads or calls
        // them.
        w.Step(2);
    }

    /// <summary>
    /// The mark is a sibling of the offer, not its child, so it can stay visible after the offer's
    /// own object has been switched off, as happens to the upgrade at its last level.
    /// </summary>
    private static SpawnButton Offer(GameObject panel, int price, bool upgrade)
    {
        var go = panel.CreateChild("Offer" + price);
        var button = go.AddComponent<Button>();
        var hired = panel.CreateChild("Hired" + price);
        hired.SetActive(false);
        return go.AddComponent<SpawnButton>(b => { b.price = price; b.isUpgrade = upgrade; b.isDetectieveUpgrade = upgrade; b.button = button; b.buttonHired = hired; });
    }
}

public sealed class DetectiveHiringTests
{
    /// <summary>
    /// One table is enough, as the world sends no victims here: no delivery can add cash and
    /// disturb the sums.
    /// </summary>
    private static readonly Vector3 TableAt = new(-8f, 0f, 4f);

    [Fact]
    public void Hired_detectives_come_back_around_the_spawner_and_a_sixth_is_refused()
    {
        using (var w = new VictimWorld([TableAt], detectives: 3))
        {
            Assert.Equal(3, w.Detectives.Detectives.Count);
            // The world sets the spawner's maxRadius to 1, and the extra 0.0001 absorbs float
            // rounding in the distance.
            Assert.All(w.Detectives.Detectives, d => Assert.InRange(Vector3.Distance(d.Transform.Position, w.Detectives.Transform.Position), 0f, 1f + 1e-4f));
            var station = new DetectiveStation(w);
            w.Walk(DetectiveStation.At);
            // One letter for each button: B is bought, P can be bought, - is neither. Three saved
            // detectives mark the first three offers as bought, and the last two cannot be
            // pressed.
            Assert.Equal("BBB--", string.Concat(station.BuyButtons.Select(b => b.isPurchased ? 'B' : b.button!.Interactable ? 'P' : '-')));
            w.Detectives.SpawnDetective();
            w.Detectives.SpawnDetective();
            // The count goes 3, 4, 5 and this third call is the sixth hire, so both the live list
            // and the saved count must still read 5.
            w.Detectives.SpawnDetective();
            Assert.Equal(5, w.Detectives.Detectives.Count);
            Assert.Equal(5, PlayerData.Instance.DetectiveCount);
            w.Step();
            Assert.All(station.BuyButtons, b => Assert.True(b.isPurchased));
        }
        // A saved count above the limit is cut down when the detectives are brought back: 9 gives
        // 5. The block above has already disposed its world, so the two do not share the static
        // profile.
        using var again = new VictimWorld([TableAt], detectives: 9);
        Assert.Equal(5, again.Detectives.Detectives.Count);
    }

    [Fact]
    public void A_hire_button_pays_hires_and_refuses_at_five_without_taking_cash()
    {
        using var w = new VictimWorld([TableAt], detectives: 4);
        var station = new DetectiveStation(w);
        PlayerData.Instance.EarnedPoints = 1000;
        // The fifth offer costs 500: 1000 - 500 leaves 500, and four detectives become five.
        station.BuyButtons[4].BuyDetectiveItem();
        Assert.Equal((500, 5), (PlayerData.Instance.EarnedPoints, w.Detectives.Detectives.Count));
        // Marking the button purchasable first leaves the limit of five as the reason for the
        // refusal, since the remaining 500 would cover its price of 400.
        station.BuyButtons[3].MarkAsPurchasable();
        station.BuyButtons[3].BuyDetectiveItem();
        Assert.Equal((500, 5), (PlayerData.Instance.EarnedPoints, w.Detectives.Detectives.Count));
    }

    [Fact]
    public void Two_paid_upgrades_take_the_speed_from_four_to_five_to_seven_for_the_detectives_already_hired()
    {
        using var w = new VictimWorld([TableAt], detectives: 2);
        var station = new DetectiveStation(w, firstUpgradePrice: 400);
        PlayerData.Instance.EarnedPoints = 2000;
        Assert.All(w.Detectives.Detectives, d => Assert.Equal(4f, d.Agent!.Speed));

        station.Upgrader.SpeedUpgradeMethod();
        // 2000 - 400 leaves 1600; the level goes to 1 and the speed from 4 to 5.
        Assert.Equal((1600, 1f, 5f), (PlayerData.Instance.EarnedPoints, PlayerData.Instance.DetectiveSpeedUpgradeCount, PlayerData.Instance.DetectiveNavMeshSpeed));
        Assert.All(w.Detectives.Detectives, d => Assert.Equal(5f, d.Agent!.Speed));
        Assert.Equal(("Speed Upgrade 2", 1000), (station.Upgrader.speedUpgradeLabel!.Text, station.UpgradeButton.price));

        station.Upgrader.SpeedUpgradeMethod();
        // The second level costs the 1000 shown on the button: 1600 - 1000 leaves 600, and the
        // speed goes from 5 to 7.
        Assert.Equal((600, 2f, 7f), (PlayerData.Instance.EarnedPoints, PlayerData.Instance.DetectiveSpeedUpgradeCount, PlayerData.Instance.DetectiveNavMeshSpeed));
        Assert.All(w.Detectives.Detectives, d => Assert.Equal(7f, d.Agent!.Speed));
        Assert.Equal("Max Upgrade", station.Upgrader.speedUpgradeLabel.Text);
        Assert.False(station.UpgradeButton.GameObject.ActiveSelf);
        Assert.True(station.Maxed.ActiveSelf);
        // The open panel keeps showing the mark, whatever the cash.
        PlayerData.Instance.EarnedPoints = 5000;
        w.Walk(DetectiveStation.At);
        Assert.True(station.Maxed.ActiveSelf);
        Assert.False(station.UpgradeButton.GameObject.ActiveSelf);
        // Back to the amount left after both purchases, so the check below compares like with
        // like.
        PlayerData.Instance.EarnedPoints = 600;

        // Sold out: nothing more is taken, by cash or by video; a later hire starts at the top speed.
        station.Upgrader.SpeedUpgradeMethod();
        station.Upgrader.ApplyUpgrade("DetectiveSpeedIncrease");
        Assert.Equal((600, 2f, 7f), (PlayerData.Instance.EarnedPoints, PlayerData.Instance.DetectiveSpeedUpgradeCount, PlayerData.Instance.DetectiveNavMeshSpeed));
        w.Detectives.SpawnDetective();
        Assert.Equal(7f, w.Detectives.Detectives[^1].Agent!.Speed);
    }

    [Theory]
    [InlineData(2, 300)] // the cash does not cover the 400: nothing is raised
    [InlineData(0, 5000)] // nobody hired: nothing sold
    public void An_upgrade_that_is_not_paid_for_or_has_nobody_to_take_it_changes_nothing(int hired, int funds)
    {
        // The world starts at its default speed of 4, which is the value expected to survive the
        // refused purchase.
        using var w = new VictimWorld([TableAt], detectives: hired);
        var station = new DetectiveStation(w, firstUpgradePrice: 400);
        PlayerData.Instance.EarnedPoints = funds;
        station.Upgrader.SpeedUpgradeMethod();
        Assert.Equal((funds, 0f, 4f), (PlayerData.Instance.EarnedPoints, PlayerData.Instance.DetectiveSpeedUpgradeCount, PlayerData.Instance.DetectiveNavMeshSpeed));
        // The row with nobody hired stops here. With two hired, the video call raises the level to
        // 1 and the speed to 5 while the 300 stays untouched.
        if (hired > 0)
        {
            // The video level is free.
            station.Upgrader.ApplyUpgrade("DetectiveSpeedIncrease");
            Assert.Equal((funds, 1f, 5f), (PlayerData.Instance.EarnedPoints, PlayerData.Instance.DetectiveSpeedUpgradeCount, PlayerData.Instance.DetectiveNavMeshSpeed));
        }
    }

    [Theory]
    [InlineData(0, "Detective 1", "10")]
    [InlineData(2, "Detective 3", "30")]
    [InlineData(4, "Detective 5", "50")]
    public void The_single_button_names_the_next_detective_with_his_price_and_hires_him(int hired, string label, string price)
    {
        using var w = new VictimWorld([TableAt], detectives: hired);
        var station = new DetectiveStation(w);
        // 15 covers the first price of 10 but not 30 or 50, so the lock is expected in the second
        // and third rows only.
        PlayerData.Instance.EarnedPoints = 15;
        w.Walk(DetectiveStation.BuyerAt);
        Assert.Equal((label, price), (station.Buyer.buyDetectiveLabel!.Text, station.Buyer.buyDetectivePriceText!.Text));
        // The lock shows while the cash does not cover the price.
        Assert.Equal(int.Parse(price) > 15, station.Buyer.lockOverlay!.ActiveSelf);
        // 100 covers all three prices and leaves 90, 70 or 50. No frame runs before the purchase,
        // so it has to go by the new cash and not by the lock drawn earlier.
        PlayerData.Instance.EarnedPoints = 100;
        station.Buyer.BuyDetective();
        Assert.Equal((100 - int.Parse(price), hired + 1), (PlayerData.Instance.EarnedPoints, w.Detectives.Detectives.Count));
    }

    [Fact]
    public void At_five_detectives_the_single_button_shows_the_hired_mark_and_takes_nothing()
    {
        using var w = new VictimWorld([TableAt], detectives: 5);
        var station = new DetectiveStation(w);
        PlayerData.Instance.EarnedPoints = 1000;
        w.Walk(DetectiveStation.BuyerAt);
        Assert.False(station.Buyer.buyDetectiveButtonObj!.ActiveSelf);
        Assert.True(station.Buyer.buyDetectiveHired!.ActiveSelf);
        // Both the paid and the ad route are tried, and the saved count is compared along with the
        // live list, since either could drift alone.
        station.Buyer.BuyDetective();
        station.Buyer.GrantAdDetective();
        Assert.Equal((1000, 5, 5), (PlayerData.Instance.EarnedPoints, PlayerData.Instance.DetectiveCount, w.Detectives.Detectives.Count));
    }
}
