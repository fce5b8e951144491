using Stationhouse.Game.Prisoners.Hiring;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Autoplay.Goals;

/// <summary>
/// The officers' station: hires the next officer once the balance covers his price (never more
/// officers than cells for them to fill), and buys the officers' speed upgrade when nothing else is
/// for sale. Standing on the station opens its panel; the goal then clicks the tab and the offer.
/// </summary>
public sealed class HiringGoal : IAutoplayGoal
{
    public const float HirePriority = 80f;
    public const float UpgradePriority = 74f;
    public const int MaxOfficers = 5;

    public string Name => "hire";

    public bool Propose(StationEyes eyes, ref GoalProposal proposal)
    {
        var panel = eyes.HiringPanel;
        var offers = eyes.HiringButtons;
        var room = eyes.Cells;
        if (!eyes.InCorePlay || panel is null || offers is null || room is null || panel.IsDestroyed) return false;
        int balance = eyes.Balance;
        int officers = eyes.Officers?.Policemen.Count ?? 0;
        int cells = room.activeSmallCells.Length + room.activeLargeCells.Length;

        SpawnButton? hire = null;
        int hirePrice = 0;
        if (officers < MaxOfficers && officers < cells && officers < offers.buyButtons.Count)
        {
            var next = offers.buyButtons[officers];
            hirePrice = StationEyes.PriceOn(next);
            if (hirePrice > 0 && hirePrice <= balance) hire = next;
        }

        SpawnButton? upgrade = null;
        int upgradePrice = 0;
        if (hire is null && officers > 0 && offers.upgradeButtons.Count > 0)
        {
            var u = offers.upgradeButtons[0];
            upgradePrice = StationEyes.PriceOn(u);
            // A maxed upgrade hides its button.
            if (!u.IsDestroyed && u.GameObject.ActiveSelf && upgradePrice > 0 && upgradePrice <= balance) upgrade = u;
        }
        if (hire is null && upgrade is null) return false;

        float priority = hire is not null
            ? BuyZoneGoal.PurchasePriority(HirePriority, hirePrice)
            : BuyZoneGoal.PurchasePriority(UpgradePriority, upgradePrice);
        proposal = GoalProposal.WalkTo(priority, panel.Transform.Position, 0.45f, panel, hold: true);

        // On the station its panel is open: pick the tab, then the offer.
        if (panel.canvasUI is { ActiveInHierarchy: true })
        {
            bool wantUpgrade = hire is null;
            Button? tab = wantUpgrade == panel.UpgradeTabShown ? null : wantUpgrade ? panel.upgradeTabButton : panel.buyTabButton;
            if (tab is not null) proposal.Click = tab.CanClick ? tab : null;
            else
            {
                var button = (hire ?? upgrade)!.button;
                if (button is not null && button.CanClick) proposal.Click = button;
            }
        }
        return true;
    }
}
