using Stationhouse.Game.Prisoners.Hiring;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Autoplay.Goals;

/// <summary>
/// A tabbed hiring station: hires the next one once the balance covers his price (never more than
/// there is work for: officers up to the cells, detectives up to the interview tables), and buys the
/// station's speed upgrade when nobody is to be hired. Standing on the station opens its panel; the
/// goal then clicks the tab and the offer. The officers' and the detectives' stations look alike, so
/// each goal finds its own through the staff it hires.
/// </summary>
public sealed class HiringGoal : IAutoplayGoal
{
    public const float HirePriority = 80f;
    public const float UpgradePriority = 74f;
    public const int MaxOfficers = 5;

    private readonly bool _detectives;

    /// <param name="detectives">The detectives' station in the detective room rather than the officers' in the hall.</param>
    public HiringGoal(bool detectives = false) => _detectives = detectives;

    public string Name => _detectives ? "hire-detective" : "hire";

    public bool Propose(StationEyes eyes, ref GoalProposal proposal)
    {
        if (!eyes.InCorePlay) return false;
        HireButtonList? offers;
        TabManager? panel;
        int hired, work;
        if (_detectives)
        {
            offers = eyes.DetectiveButtons;
            panel = eyes.DetectivePanel;
            hired = eyes.Detectives?.Detectives.Count ?? 0;
            work = eyes.DetectiveRoom?.activeSingleTables.Length ?? 0;
        }
        else
        {
            offers = eyes.HiringButtons;
            panel = eyes.HiringPanel;
            var room = eyes.Cells;
            if (room is null) return false;
            hired = eyes.Officers?.Policemen.Count ?? 0;
            work = room.activeSmallCells.Length + room.activeLargeCells.Length;
        }
        // A station inside a room not bought yet is not on the floor.
        if (panel is null || offers is null || panel.IsDestroyed || !panel.GameObject.ActiveInHierarchy) return false;
        int balance = eyes.Balance;

        SpawnButton? hire = null;
        int hirePrice = 0;
        if (hired < MaxOfficers && hired < work && hired < offers.buyButtons.Count)
        {
            var next = offers.buyButtons[hired];
            hirePrice = StationEyes.PriceOn(next);
            if (hirePrice > 0 && hirePrice <= balance) hire = next;
        }

        SpawnButton? upgrade = null;
        int upgradePrice = 0;
        if (hire is null && hired > 0 && offers.upgradeButtons.Count > 0)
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
