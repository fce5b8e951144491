/*
 * OnStart settles which of three courses OnTick follows: the wanted kind is already in hand, there
 * is a supply point to walk to, or there is neither and the first tick fails. Success keeps the
 * claim for the delivery; any other end gives the table up.
 */
using Stationhouse.Platform.BehaviourTrees;

namespace Stationhouse.Game.Victims;

/// <summary>
/// Walks to the supply point of the kind the claimed table wants and takes one item there. A
/// detective who already holds the wanted kind goes straight on.
/// </summary>
public sealed class SeekSupply : DetectiveTask
{
    public PickableItemsSpawner? supply;
    private bool _holdsWanted;

    protected override void OnStart()
    {
        Resolve();
        supply = null;
        var hand = policemanController?.OneItemCharacterPickupController;
        // A placed item that is not in use counts as an empty hand.
        _holdsWanted = Table?.TargetType is { } held && hand?.placedItem is { IsInUse: true } item && item.Type == held;
        if (_holdsWanted) return;
        if (Table?.TargetType is { } wanted) supply = policemanController?.DetectiveRoomController?.GetSupplyPoint(wanted);
        // An idle point is treated as none, so no walk starts.
        if (supply is { IsIdle: true }) supply = null;
        if (supply is not null) WalkTo(supply.ApproachPoint);
    }

    protected override NodeStatus OnTick()
    {
        if (_holdsWanted) return NodeStatus.Success;
        if (supply is null || supply.IsDestroyed) return NodeStatus.Failure;
        var walk = Walking();
        // Any other status is passed up unchanged, so an item is spawned only after the walk
        // succeeds.
        if (walk != NodeStatus.Success) return walk;
        var hand = policemanController?.OneItemCharacterPickupController;
        if (hand is null || supply.SpawnItem(hand.WorldPlacePoint) is not { } item) return NodeStatus.Failure;
        hand.PlaceItem(item);
        return NodeStatus.Success;
    }

    protected override void OnEnd(TaskEndReason reason)
    {
        supply = null;
        // SupplyDepo still needs the claimed table.
        if (reason == TaskEndReason.Success) return;
        ReleaseClaim();
        TargetDepo.Value = null;
        if (_agent is { IsDestroyed: false }) _agent.ResetPath();
    }
}
