using System.Numerics;
using Stationhouse.Platform.BehaviourTrees;

namespace Stationhouse.Game.Victims;

/// <summary>
/// Carries the item in hand to the claimed table and delivers it, if the table still has a victim
/// who wants that kind; a wrong item stays in hand. The claim is released however it ends.
/// </summary>
public sealed class SupplyDepo : DetectiveTask
{
    /// <summary>Detectives stand this far along −x from the victim's seat.</summary>
    public static readonly Vector3 StandOffset = new(-1f, 0f, 0f);

    protected override void OnStart()
    {
        Resolve();
        if (Table is { CanTake: false } table) WalkTo(table.ApproachPoint + StandOffset);
    }

    protected override NodeStatus OnTick()
    {
        if (Table is not { CanTake: false } table) return NodeStatus.Failure;
        var walk = Walking();
        if (walk != NodeStatus.Success) return walk;
        var hand = policemanController?.OneItemCharacterPickupController;
        if (hand?.placedItem is not { IsInUse: true } item || table.TargetType != item.Type) return NodeStatus.Failure;
        hand.Free();
        table.FreeTable();
        if (policemanController is not null) policemanController.Deliveries++;
        return NodeStatus.Success;
    }

    protected override void OnEnd(TaskEndReason reason)
    {
        ReleaseClaim();
        TargetDepo.Value = null;
        if (reason != TaskEndReason.Success && _agent is { IsDestroyed: false }) _agent.ResetPath();
    }
}
