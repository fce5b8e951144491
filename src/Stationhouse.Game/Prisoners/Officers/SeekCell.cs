using Stationhouse.Platform.BehaviourTrees;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Game.Prisoners.Officers;

/// <summary>Claims the furthest free cell of the followers' kind, walks to its entrance and hands the front follower over.</summary>
public sealed class SeekCell : ActionTask
{
    public CellsRoomPolicemanController? policemanController;
    public BaseCellController? targetCell;
    private NavAgent? _agent;

    protected override void OnCreate() => Resolve();

    protected override void OnStart()
    {
        Resolve();
        targetCell = null;
        var room = policemanController?.CellsRoomController;
        var followers = policemanController?.FollowersController;
        if (room is null || followers is null || !followers.HasAny()) return;
        targetCell = followers.HasAnyCivil() ? room.GetFurthestFreeLargeCell() : room.GetFurthestFreeSmallCell();
        if (targetCell is not null) targetCell.IsTargetedByBot = true;
        if (IsValid() && _agent is not null)
        {
            _agent.IsStopped = false;
            _agent.SetDestination(targetCell!.GetEntrancePosition());
        }
    }

    protected override NodeStatus OnTick()
    {
        if (!IsValid() || _agent is null || policemanController?.FollowersController is not { } followers) return NodeStatus.Failure;
        if (_agent.PathPending) return NodeStatus.Running;
        // No path after planning means the entrance is unreachable; with no path the remaining
        // distance reads 0, which must not count as having arrived.
        if (!_agent.HasPath) return NodeStatus.Failure;
        if (_agent.RemainingDistance > _agent.StoppingDistance) return NodeStatus.Running;
        var prisoner = followers.GivePrisoner();
        if (prisoner is null) return NodeStatus.Failure;
        targetCell!.ConsumePrisoner(prisoner);
        return NodeStatus.Success;
    }

    protected override void OnEnd(TaskEndReason reason)
    {
        if (targetCell is not null)
        {
            targetCell.IsTargetedByBot = false;
            targetCell = null;
        }
    }

    // The player may have filled the cell meanwhile.
    private bool IsValid() => targetCell is { IsDestroyed: false, CanPlacePrisoner: true };

    private void Resolve()
    {
        policemanController ??= GetComponent<CellsRoomPolicemanController>();
        _agent ??= policemanController?.Agent;
    }
}
