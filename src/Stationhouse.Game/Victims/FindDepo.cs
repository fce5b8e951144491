using Stationhouse.Platform.BehaviourTrees;

namespace Stationhouse.Game.Victims;

/// <summary>Claims the furthest requesting table nobody has claimed, in the same step as the search.</summary>
public sealed class FindDepo : DetectiveTask
{
    protected override void OnStart()
    {
        Resolve();
        var table = policemanController?.DetectiveRoomController?.GetFurthestDepoWithRequest();
        TargetDepo.Value = table;
        if (table is not null) table.IsTargetedByBot = true;
    }

    protected override NodeStatus OnTick() => Table is { TargetType: not null } ? NodeStatus.Success : NodeStatus.Failure;

    protected override void OnEnd(TaskEndReason reason)
    {
        if (reason == TaskEndReason.Success) return;
        ReleaseClaim();
        TargetDepo.Value = null;
    }
}
