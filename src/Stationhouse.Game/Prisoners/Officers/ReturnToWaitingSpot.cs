using Stationhouse.Platform.BehaviourTrees;

namespace Stationhouse.Game.Prisoners.Officers;

/// <summary>
/// The idle officer's last resort in his work tree: with nobody to fetch he walks back to his waiting
/// spot instead of standing where his last hand-over left him (often a cell's entrance, in the next
/// carrier's way). Always fails, so the tree searches again on the next tick.
/// </summary>
public sealed class ReturnToWaitingSpot : ActionTask
{
    private CellsRoomPolicemanController? _policeman;

    protected override void OnCreate() => _policeman = GetComponent<CellsRoomPolicemanController>();

    protected override NodeStatus OnTick()
    {
        _policeman ??= GetComponent<CellsRoomPolicemanController>();
        _policeman?.GoToWaitingSpot();
        return NodeStatus.Failure;
    }
}
