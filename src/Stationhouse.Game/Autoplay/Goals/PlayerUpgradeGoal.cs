using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Autoplay.Goals;

/// <summary>
/// The player upgrader in the hall: buys the next level of walking speed or money magnet, the cheaper
/// first, whenever the balance covers the price written on its row. Standing in the upgrader opens its
/// panel; the goal then clicks the row's cash button (the video offers are left alone).
/// </summary>
public sealed class PlayerUpgradeGoal : IAutoplayGoal
{
    public const float Priority = 76f;
    /// <summary>A first look at the panel, to read its prices (nothing is written on it before).</summary>
    public const float LookPriority = 50f;

    public string Name => "upgrade-player";

    public bool Propose(StationEyes eyes, ref GoalProposal proposal)
    {
        var upgrader = eyes.Upgrader;
        if (!eyes.InCorePlay || upgrader is null || upgrader.IsDestroyed || !upgrader.GameObject.ActiveInHierarchy) return false;
        int balance = eyes.Balance;
        if (StationEyes.NumberOn(upgrader.sppedPriceText) < 0 && upgrader.speedHiredButton is not { ActiveSelf: true })
        {
            // The prices are written when the officer first stands there.
            if (upgrader.panel is { ActiveInHierarchy: true }) return false;
            proposal = GoalProposal.WalkTo(LookPriority, upgrader.Transform.Position, 0.5f, upgrader, hold: true);
            return true;
        }
        int speed = Offer(upgrader.speedButton, upgrader.sppedPriceText, upgrader.speedHiredButton, balance);
        int magnet = Offer(upgrader.magnetButton, upgrader.magnetPriceText, upgrader.magnetHiredButton, balance);
        if (speed < 0 && magnet < 0) return false;
        bool buySpeed = speed >= 0 && (magnet < 0 || speed <= magnet);
        int price = buySpeed ? speed : magnet;
        proposal = GoalProposal.WalkTo(BuyZoneGoal.PurchasePriority(Priority, price), upgrader.Transform.Position, 0.5f, upgrader, hold: true);
        if (upgrader.panel is { ActiveInHierarchy: true })
        {
            var button = buySpeed ? upgrader.speedButton : upgrader.magnetButton;
            if (button is not null && button.CanClick) proposal.Click = button;
        }
        return true;
    }

    /// <summary>The row's price when it is offered and covered, else −1 (a row at the top shows its "Max" plate).</summary>
    private static int Offer(Button? button, TextLabel? priceText, Stationhouse.Platform.GameObject? maxPlate, int balance)
    {
        if (button is null || button.IsDestroyed || maxPlate is { ActiveSelf: true }) return -1;
        int price = StationEyes.NumberOn(priceText);
        return price > 0 && price <= balance ? price : -1;
    }
}
