using Stationhouse.Platform.BehaviourTrees;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Game.Prisoners.Officers;

/// <summary>
/// Claims the furthest free cell of the followers' kind, walks to its entrance and hands the front
/// follower over. With no such cell free the officer walks to his waiting spot, out of everyone's way,
/// and looks again every tick; he delivers as soon as a place frees.
/// </summary>
public sealed class SeekCell : ActionTask
{
    /// <summary>A walk to a cell that has not arrived in this long is given up and started again.</summary>
    public const float GiveUpAfter = 30f;

    public CellsRoomPolicemanController? policemanController;
    public BaseCellController? targetCell;
    private NavAgent? _agent;
    private double _walkStartedAt;

    /// <summary>True while the officer holds a follower and waits at his spot for a place.</summary>
    public bool IsWaitingForPlace { get; private set; }

    protected override void OnCreate() => Resolve();

    protected override void OnStart()
    {
        Resolve();
        targetCell = null;
        IsWaitingForPlace = false;
        var followers = policemanController?.FollowersController;
        if (followers is null || !followers.HasAny()) return;
        if (!TryClaim()) WaitForPlace();
    }

    protected override NodeStatus OnTick()
    {
        if (_agent is null || policemanController?.FollowersController is not { } followers || !followers.HasAny()) return NodeStatus.Failure;
        if (targetCell is null)
        {
            if (!TryClaim()) WaitForPlace();
            return NodeStatus.Running;
        }
        if (!IsValid()) return NodeStatus.Failure;
        if (_agent.PathPending) return NodeStatus.Running;
        // No path after planning means the entrance is unreachable; with no path the remaining
        // distance reads 0, which must not count as having arrived.
        if (!_agent.HasPath) return NodeStatus.Failure;
        if (!_agent.HasArrived)
            return Time.TimeAsDouble - _walkStartedAt > GiveUpAfter ? NodeStatus.Failure : NodeStatus.Running;
        var prisoner = followers.GivePrisoner();
        if (prisoner is null) return NodeStatus.Failure;
        targetCell!.ConsumePrisoner(prisoner);
        return NodeStatus.Success;
    }

    protected override void OnEnd(TaskEndReason reason)
    {
        IsWaitingForPlace = false;
        if (targetCell is not null)
        {
            targetCell.IsTargetedByBot = false;
            targetCell = null;
        }
    }

    /// <summary>Claims a free cell of the followers' kind and sets off for it; false when there is none.</summary>
    private bool TryClaim()
    {
        var room = policemanController?.CellsRoomController;
        var followers = policemanController?.FollowersController;
        if (room is null || followers is null || _agent is null) return false;
        var cell = followers.HasAnyCivil() ? (BaseCellController?)room.GetFurthestFreeLargeCell() : room.GetFurthestFreeSmallCell();
        if (cell is null) return false;
        targetCell = cell;
        cell.IsTargetedByBot = true;
        IsWaitingForPlace = false;
        _walkStartedAt = Time.TimeAsDouble;
        _agent.IsStopped = false;
        _agent.SetDestination(cell.GetEntrancePosition());
        return true;
    }

    private void WaitForPlace()
    {
        IsWaitingForPlace = true;
        policemanController?.GoToWaitingSpot();
    }

    // The player may have filled the cell meanwhile.
    private bool IsValid() => targetCell is { IsDestroyed: false, CanPlacePrisoner: true };

    private void Resolve()
    {
        policemanController ??= GetComponent<CellsRoomPolicemanController>();
        _agent ??= policemanController?.Agent;
    }
}
