using Stationhouse.Platform.BehaviourTrees;

namespace Stationhouse.Game.Prisoners.Officers;

/// <summary>Succeeds while the officer on the tree's object has at least one follower.</summary>
public sealed class HasFollower : ActionTask
{
    private CellsRoomPolicemanController? _policeman;

    protected override void OnCreate() => _policeman = GetComponent<CellsRoomPolicemanController>();

    protected override NodeStatus OnTick()
    {
        _policeman ??= GetComponent<CellsRoomPolicemanController>();
        return _policeman?.FollowersController is { } f && f.HasAny() ? NodeStatus.Success : NodeStatus.Failure;
    }
}
