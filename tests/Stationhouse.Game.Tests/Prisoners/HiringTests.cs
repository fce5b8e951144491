/*
 * Exercises buying officers and speed upgrades, from the station panel with its two tabs and from
 * the single-offer buyer. Each test builds a HiringWorld with chosen savings and cash, walks the
 * player onto a trigger or calls a purchase method directly, then compares the wallet, the
 * profile, the hired officers, the buttons and the analytics ids. The profile is reached through
 * the static PlayerData.Instance, so a test can change the balance midway and step a frame to see
 * the panel react.
 */
using Stationhouse.Game.Prisoners.Hiring;
using Stationhouse.Game.Profile;

namespace Stationhouse.Game.Tests.Prisoners;

public sealed class HiringTests
{
    [Fact]
    public void The_panel_opens_on_the_station_recolours_its_tabs_and_closes_back_on_the_buy_tab()
    {
        using var h = new HiringWorld();
        // The colours are compared for equality, not within a tolerance, so they are written as
        // the byte value divided by 255 and not as rounded decimals.
        var inactive = new Platform.Color(26f / 255f, 36f / 255f, 63f / 255f);
        var active = new Platform.Color(85f / 255f, 157f / 255f, 228f / 255f);
        Assert.False(h.Tabs.canvasUI!.ActiveSelf);
        Assert.False(h.Tabs.progressBar!.ActiveSelf);
        Assert.Equal((active, inactive), (h.Tabs.buyTabButton!.Color, h.Tabs.upgradeTabButton!.Color));

        h.Walk(h.StationAt);
        Assert.True(h.Tabs.canvasUI.ActiveSelf);
        h.Tabs.SwitchTabs(true);
        Assert.Equal((inactive, active), (h.Tabs.buyTabButton.Color, h.Tabs.upgradeTabButton.Color));
        Assert.Equal((false, true), (h.Tabs.buyPanel!.ActiveSelf, h.Tabs.upgradePanel!.ActiveSelf));

        // The upgrade tab is showing at this point, so the checks below prove that leaving resets
        // the panel to the buy tab and does not just hide it.
        h.Walk(HiringWorld.Away);
        Assert.False(h.Tabs.canvasUI.ActiveSelf);
        Assert.False(h.Tabs.openOnce);
        Assert.Equal((true, false), (h.Tabs.buyPanel.ActiveSelf, h.Tabs.upgradePanel.ActiveSelf));
        Assert.Equal((active, inactive), (h.Tabs.buyTabButton.Color, h.Tabs.upgradeTabButton.Color));
    }

    // Hire buttons cost 100, 200, 300; the upgrade 50. "B" bought, "P" offered, "-" not offered.
    [Theory]
    [InlineData(2, 1000, "BBP", true)]
    [InlineData(0, 1000, "PPP", false)]
    [InlineData(1, 250, "BP-", true)]
    [InlineData(1, 40, "B--", false)]
    public void Entering_the_station_shows_the_officers_hired_as_bought_and_offers_what_the_cash_covers(
        int hired, int funds, string expected, bool upgradeOffered)
    {
        // With one officer hired and 250 in cash, the first button is bought, 200 is covered, 300
        // is not, and the upgrade at 50 is. With 40 in cash neither 200 nor 50 is covered, which
        // gives "B--" and no upgrade.
        using var h = new HiringWorld(savedOfficers: hired, funds: funds);
        h.Walk(h.StationAt);
        // The purchase flag is tested first, so a bought button reads as 'B' whatever its
        // Interactable value is.
        var seen = string.Concat(h.BuyButtons.Select(b => b.isPurchased ? 'B' : b.button!.Interactable ? 'P' : '-'));
        Assert.Equal(expected, seen);
        Assert.All(h.BuyButtons, b => Assert.Equal(b.isPurchased, b.buttonHired!.ActiveSelf));
        Assert.Equal(upgradeOffered, h.UpgradeButton.button!.Interactable);
    }

    [Fact]
    public void A_hire_button_pays_and_hires_once_and_takes_nothing_it_cannot_deliver()
    {
        using var h = new HiringWorld(savedOfficers: 0, funds: 150);
        // This button costs 200 against a balance of 150, so the refusal must leave both the cash
        // and the officer count untouched.
        h.BuyButtons[1].BuyItem();
        Assert.Equal((150, 0), (h.Funds, h.Officers.Officers.Policemen.Count));

        h.BuyButtons[0].BuyItem();
        Assert.Equal((50, 1), (h.Funds, h.Officers.Officers.Policemen.Count));
        Assert.True(h.BuyButtons[0].isPurchased);
        Assert.False(h.BuyButtons[0].button!.GameObject.ActiveSelf);
        Assert.Equal(["ItemUpgraded:Policeman"], h.Events);

        // One hire plus these four makes five, the cap. The 1000 set next covers the price of 300,
        // so only the cap can be the reason for the refusal.
        for (int i = 0; i < 4; i++) h.Officers.Officers.SpawnPoliceman();
        PlayerData.Instance.EarnedPoints = 1000;
        h.BuyButtons[2].BuyItem();
        Assert.Equal((1000, 5), (h.Funds, h.Officers.Officers.Policemen.Count));
        Assert.False(h.BuyButtons[2].isPurchased);
    }

    [Theory]
    [InlineData(0, "Policeman 1", "10")]
    [InlineData(2, "Policeman 3", "30")]
    [InlineData(4, "Policeman 5", "50")]
    public void The_single_offer_shows_the_next_officer_and_hires_him_for_cash_or_an_ad(int hired, string label, string price)
    {
        using var h = new HiringWorld(savedOfficers: hired, funds: 100);
        h.Walk(h.Buyer.Transform.Position);
        // The offer describes the officer after those already hired: with two hired it shows
        // number 3 at the third price, 30.
        Assert.Equal((label, price), (h.Buyer.buyCopLabel!.Text, h.Buyer.buyCopPriceText!.Text));
        Assert.False(h.Buyer.buyCopHired!.ActiveSelf);

        h.Buyer.BuyCop();
        Assert.Equal(100 - int.Parse(price), h.Funds);
        Assert.Equal(hired + 1, PlayerData.Instance.CellPolicemanCount);
        // Starting from four, the purchase above reaches the cap and leaves no further offer to
        // check. Starting from two, cash falls from 100 to 70, the label moves to "Policeman 4",
        // and the ad hire raises the count to 4 with cash still at 70.
        if (hired < 4)
        {
            Assert.Equal("Policeman " + (hired + 2), h.Buyer.buyCopLabel.Text);
            h.Buyer.GrantAdCop();
            Assert.Equal(100 - int.Parse(price), h.Funds);
            Assert.Equal(hired + 2, PlayerData.Instance.CellPolicemanCount);
            Assert.Equal(["ItemUpgraded:CellCopBuy", "ItemUpgraded:CellCopBuyIncrease"], h.Events);
        }
    }

    [Fact]
    public void At_five_officers_the_single_offer_shows_the_cap_and_takes_nothing()
    {
        using var h = new HiringWorld(savedOfficers: 5, funds: 1000);
        h.Walk(h.Buyer.Transform.Position);
        Assert.True(h.Buyer.buyCopHired!.ActiveSelf);
        Assert.False(h.Buyer.buyCopButtonObj!.ActiveSelf);

        // Cash of 1000 would cover the price and the ad route charges nothing, so both routes have
        // to be stopped by the cap itself.
        h.Buyer.BuyCop();
        h.Buyer.GrantAdCop();
        Assert.Equal(1000, h.Funds);
        Assert.Equal(5, h.Officers.Officers.Policemen.Count);
        Assert.Equal(5, PlayerData.Instance.CellPolicemanCount);
        Assert.Empty(h.Events);
    }

    [Fact]
    public void Five_paid_upgrades_climb_the_ladder_and_speed_up_the_officers_already_hired()
    {
        using var h = new HiringWorld(savedOfficers: 2, funds: 10_000, firstUpgradePrice: 50);
        var officers = h.Officers.Officers.Policemen;
        // The first price is the one given to the fixture; the later four are put on the button by
        // the upgrader as the level rises. They add up to 4200, so 5800 of the 10,000 remains.
        int[] charged = [50, 150, 500, 1000, 2500];
        // Each level adds 0.1 more than the one before, starting from a speed of 4: 4 + 0.1 = 4.1,
        // + 0.2 = 4.3, up to 5.0 + 0.5 = 5.5.
        float[] speeds = [4.1f, 4.3f, 4.6f, 5.0f, 5.5f];
        int funds = 10_000;
        for (int i = 0; i < 5; i++)
        {
            // The price is read before the purchase, because buying moves the button on to the
            // next level's price.
            Assert.Equal(charged[i], h.UpgradeButton.price);
            h.Upgrader.SpeedUpgradeMethod();
            funds -= charged[i];
            Assert.Equal(funds, h.Funds);
            Assert.Equal(i + 1, PlayerData.Instance.CellPolicemanSpeedUpgradeCount);
            Assert.Equal(speeds[i], PlayerData.Instance.CellPolicemanNavMeshSpeed, 3);
            Assert.All(officers, o => Assert.Equal(speeds[i], o.Agent!.Speed, 3));
            Assert.Equal(i < 4 ? "Speed Upgrade 2" : "Max Upgrade", h.Upgrader.speedUpgradeLabel!.Text);
        }
        Assert.False(h.UpgradeButton.GameObject.ActiveSelf);
        Assert.Equal(Enumerable.Repeat("ItemUpgraded:CopSpeed", 5), h.Events);

        // At the top level both the paid call and the direct grant must change nothing, even
        // though 5800 would cover another 2500.
        h.Upgrader.SpeedUpgradeMethod();
        h.Upgrader.ApplyUpgrade("CopSpeedIncrease");
        Assert.Equal((funds, 5f), (h.Funds, PlayerData.Instance.CellPolicemanSpeedUpgradeCount));
        // A sixth hire walks at the top speed from the start.
        h.Officers.Officers.SpawnPoliceman();
        Assert.Equal(5.5f, officers[^1].Agent!.Speed, 3);
    }

    [Fact]
    public void An_upgrade_the_cash_does_not_cover_is_not_granted_while_the_ad_one_is_free()
    {
        // The saved count and speed have to match, here level 1 with 4.1. The price of 150 shows
        // that the upgrader works it out from the saved level and overrides the fixture's 50.
        using var h = new HiringWorld(savedOfficers: 1, funds: 100, upgrades: 1f, speed: 4.1f);
        Assert.Equal(150, h.UpgradeButton.price);
        h.Upgrader.SpeedUpgradeMethod();
        Assert.Equal((100, 1f, 4.1f), (h.Funds, PlayerData.Instance.CellPolicemanSpeedUpgradeCount, PlayerData.Instance.CellPolicemanNavMeshSpeed));
        Assert.Empty(h.Events);

        // This call grants the level without looking at the balance and logs the id it is given.
        // Speed goes from 4.1 to 4.3 and the next price becomes 500.
        h.Upgrader.ApplyUpgrade("CopSpeedIncrease");
        Assert.Equal((100, 2f), (h.Funds, PlayerData.Instance.CellPolicemanSpeedUpgradeCount));
        Assert.Equal(4.3f, h.Officers.Officers.Policemen[0].Agent!.Speed, 3);
        Assert.Equal(500, h.UpgradeButton.price);
        Assert.Equal(["ItemUpgraded:CopSpeedIncrease"], h.Events);
    }

    [Fact]
    public void An_open_panel_follows_the_balance_and_the_hires_of_the_frame_it_is_drawn_in()
    {
        using var h = new HiringWorld(savedOfficers: 0, funds: 275, buyPrices: [100, 250, 300], firstUpgradePrice: 150);
        h.Walk(h.StationAt);
        Assert.True(h.BuyButtons[1].button!.Interactable);
        h.BuyButtons[0].BuyItem();
        // The buttons are judged again when a frame runs, so a step is needed between a change of
        // balance and the checks on Interactable.
        h.Step();
        // 175 left: the 150 upgrade is still covered, the 250 hire no longer is.
        Assert.Equal(175, h.Funds);
        Assert.False(h.BuyButtons[1].button!.Interactable);
        Assert.True(h.UpgradeButton.button!.Interactable);
        PlayerData.Instance.EarnedPoints = 25;
        h.Step();
        Assert.False(h.UpgradeButton.button.Interactable);

        // A hire for a video marks the next button bought in the same open panel.
        h.Buyer.GrantAdCop();
        h.Step();
        Assert.Equal(2, PlayerData.Instance.CellPolicemanCount);
        Assert.True(h.BuyButtons[1].isPurchased);
        Assert.Equal("Policeman 3", h.Buyer.buyCopLabel!.Text);
        PlayerData.Instance.EarnedPoints = 400;
        h.Step();
        Assert.True(h.BuyButtons[2].button!.Interactable);
    }
}
