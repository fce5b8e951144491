/*
 * Shows one upgrade's level and price from the player's profile and sells it on a click. WriteRow
 * caches the price that both the affordability check and the charge read, so it runs before them
 * in Start and in the click handler. After a sale the menu rechecks its rows, because they draw on
 * one balance.
 */
using System.Globalization;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Upgrades;

/// <summary>
/// One row of the upgrade menu: the item's next level and price, bought from the profile's balance.
/// The button is clickable whenever the balance covers the price, at equality too.
/// </summary>
public sealed class UpgradeItemManager : Component
{
    public Enums.UpgradeItem upgradeItem;
    public TextLabel? levelText;
    public TextLabel? priceText;
    public TextLabel? pointsAmountText;
    public Button? button;
    public int upgradeItemPrice;
    public UpgradeMenu? upgradeMenu;

    protected override void Start()
    {
        button ??= GameObject.GetComponentInChildren<Button>(includeInactive: true);
        upgradeMenu ??= GetComponentInParent<UpgradeMenu>(includeInactive: true);
        WriteRow();
        UpdateItemAvailability();
    }

    public void UpdateItemAvailability()
    {
        // Reads the balance afresh but the price from the last WriteRow.
        if (button is not null) button.Interactable = Affordability.CanAfford(PlayerData.Instance.EarnedPoints, upgradeItemPrice);
    }

    public void OnUpgradeButtonClick()
    {
        var p = PlayerData.Instance;
        WriteRow();
        if (!Affordability.CanAfford(p.EarnedPoints, upgradeItemPrice)) return;
        p.UpgradeLevel(upgradeItem);
        // The field still holds the price checked above; calling WriteRow between the upgrade and
        // this charge could bill the next level's price.
        p.SpendPoints(upgradeItemPrice);
        WriteRow();
        if (pointsAmountText is not null) pointsAmountText.Text = p.EarnedPoints.ToString(CultureInfo.InvariantCulture);
        upgradeMenu?.UpdateItemsAvailability();
    }

    private void WriteRow()
    {
        var p = PlayerData.Instance;
        upgradeItemPrice = p.GetUpgradePrice(upgradeItem);
        // The profile's level is shown one higher: 0 reads "Level 1".
        if (levelText is not null) levelText.Text = string.Format(CultureInfo.InvariantCulture, "Level {0}", p.GetUpgradeLevel(upgradeItem) + 1);
        if (priceText is not null) priceText.Text = string.Format(CultureInfo.InvariantCulture, "{0}", upgradeItemPrice);
    }
}
