namespace Stationhouse.Game.Autoplay.Goals;

/// <summary>Sweeps up the cash lying on the floor: the nearest piece, sooner where many lie together.</summary>
public sealed class CashGoal : IAutoplayGoal
{
    public const float BasePriority = 62f;

    public string Name => "cash";

    public bool Propose(StationEyes eyes, ref GoalProposal proposal)
    {
        var me = eyes.PlayerPosition;
        if (!eyes.NearestCash(me, out var at, out int nearby, out _)) return false;
        float d = StationEyes.FlatDistance(me, at);
        float priority = BasePriority + MathF.Min(nearby, 15) * 1.2f - 0.4f * d;
        proposal = GoalProposal.WalkTo(priority, at, 0.8f);
        return true;
    }
}
