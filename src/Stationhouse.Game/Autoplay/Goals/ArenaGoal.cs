using System.Numerics;
using Stationhouse.Game.Arena;
using Stationhouse.Platform;

namespace Stationhouse.Game.Autoplay.Goals;

/// <summary>
/// The arena round: drags the stick to start it, steers the player's unit to the drop most worth having
/// (its points over the distance, the stunning, tripping and freezing ones left alone), and on the
/// finish screen presses "Play again".
/// </summary>
public sealed class ArenaGoal : IAutoplayGoal
{
    public const float Priority = 60f;

    private readonly List<GameObject> _found = new(64);

    public string Name => "arena";

    public bool Propose(StationEyes eyes, ref GoalProposal proposal)
    {
        var round = eyes.Arena;
        var scene = eyes.Scene;
        if (round is null || round.IsDestroyed || scene is null) return false;
        var me = eyes.PlayerPosition;

        if (round.IsFinished)
        {
            if (eyes.PlayAgain is not { IsDestroyed: false, CanClick: true } again) return false;
            proposal = new GoalProposal { Priority = Priority, Click = again, Target = again };
            return true;
        }

        // On the menu a drag starts the round; while counting in the stick does nothing.
        if (!round.HasBegun)
        {
            proposal = GoalProposal.WalkTo(Priority, me + new Vector3(0f, 0f, 3f), 0.1f);
            return true;
        }

        scene.FindObjectsWithTag(DropItem.TouchZoneTag, _found);
        DropItem? best = null;
        float bestScore = 0f;
        for (int i = 0; i < _found.Count; i++)
        {
            var zone = _found[i];
            if (zone.IsBeingDestroyed || !zone.ActiveInHierarchy) continue;
            var drop = zone.Transform.Parent?.GameObject.GetComponent<DropItem>();
            if (drop is null || drop.IsCaptured || !drop.IsLive) continue;
            if (drop.ConditionEffect is Enums.ConditionEffect.Stun or Enums.ConditionEffect.Fall or Enums.ConditionEffect.Freeze) continue;
            float value = drop.ConditionEffect == Enums.ConditionEffect.None ? Math.Max(drop.PointsValue, 1) : 3f;
            float score = value / (StationEyes.FlatDistance(me, zone.Transform.Position) + 2f);
            if (score > bestScore)
            {
                bestScore = score;
                best = drop;
            }
        }
        _found.Clear();
        if (best is null) return false;
        proposal = GoalProposal.WalkTo(Priority, best.Transform.Position, 0.2f, best);
        return true;
    }
}
