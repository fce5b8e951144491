using Stationhouse.Game.Income;

namespace Stationhouse.Game.Autoplay.Goals;

/// <summary>
/// The income rooms: steps onto a room's collection spot once its pile is worth the walk (half full or
/// more, sooner the fuller and nearer), and buys the room's upgrade when the balance covers the price on
/// its panel, standing on the spot until the panel opens and then clicking the button.
/// </summary>
public sealed class IncomeGoal : IAutoplayGoal
{
    public const float CollectPriority = 66f;
    public const float UpgradePriority = 77f;
    /// <summary>The share of its capacity a pile must hold before it is worth a walk.</summary>
    public const float WorthShare = 0.5f;

    private readonly bool _spend;

    /// <param name="spend">Whether it buys the rooms' upgrades too (off in the attract mode).</param>
    public IncomeGoal(bool spend = true) => _spend = spend;

    public string Name => "income";

    public bool Propose(StationEyes eyes, ref GoalProposal proposal)
    {
        if (!eyes.InCorePlay) return false;
        var spots = eyes.IncomeSpots;
        var me = eyes.PlayerPosition;
        int balance = eyes.Balance;
        bool found = false;
        for (int i = 0; i < spots.Count; i++)
        {
            var spot = spots[i];
            if (spot.IsDestroyed || !spot.GameObject.ActiveInHierarchy) continue;
            var at = spot.Transform.Position;
            float d = StationEyes.FlatDistance(me, at);

            var upgrader = spot.footballTableUpgrade;
            if (_spend && upgrader is { upgradeButtonObject.ActiveSelf: true } && upgrader.upgradeButton is { } button)
            {
                int price = StationEyes.NumberOn(upgrader.upgradeButtonText);
                if (price > 0 && price <= balance)
                {
                    float p = BuyZoneGoal.PurchasePriority(UpgradePriority, price);
                    if (!found || p > proposal.Priority)
                    {
                        proposal = GoalProposal.WalkTo(p, at, 0.35f, upgrader, hold: true);
                        // The panel opens after a moment on the spot.
                        if (upgrader.UICanvas is { ActiveInHierarchy: true } && button.CanClick) proposal.Click = button;
                        found = true;
                    }
                    continue;
                }
            }

            var pile = spot._moneyAccumulator;
            if (pile is null || pile.maxMoneyCapacity <= 0f) continue;
            float share = pile.money / pile.maxMoneyCapacity;
            if (share < WorthShare || spot.PlayerOnSpot) continue;
            float priority = CollectPriority + 10f * MathF.Min(share, 1f) - 0.3f * d;
            if (!found || priority > proposal.Priority)
            {
                proposal = GoalProposal.WalkTo(priority, at, 0.35f, spot);
                found = true;
            }
        }
        return found;
    }
}
