using Stationhouse.Game.Economy;

namespace Stationhouse.Game.Autoplay.Goals;

/// <summary>
/// Buys the station's next piece: walks to the cheapest zone whose price on the floor the balance
/// covers and stands on it until it is paid off.
/// </summary>
public sealed class BuyZoneGoal : IAutoplayGoal
{
    public const float Priority = 80f;

    public string Name => "buy";

    public bool Propose(StationEyes eyes, ref GoalProposal proposal)
    {
        if (!eyes.InCorePlay) return false;
        int balance = eyes.Balance;
        BuyZone? best = null;
        int bestPrice = int.MaxValue;
        var zones = eyes.Zones;
        for (int i = 0; i < zones.Count; i++)
        {
            var z = zones[i];
            if (!StationEyes.IsOnFloor(z)) continue;
            int price = StationEyes.PriceOn(z);
            if (price <= 0 || price > balance || price >= bestPrice) continue;
            best = z;
            bestPrice = price;
        }
        if (best is null) return false;
        proposal = GoalProposal.WalkTo(PurchasePriority(Priority, bestPrice), best.Transform.Position, 0.35f, best, hold: true);
        return true;
    }

    /// <summary>Of two things the balance covers, the cheaper is bought first.</summary>
    public static float PurchasePriority(float basePriority, int price) => basePriority - MathF.Min(price, 100000) / 1000f;
}
