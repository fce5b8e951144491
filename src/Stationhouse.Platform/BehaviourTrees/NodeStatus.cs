namespace Stationhouse.Platform.BehaviourTrees;

/// <summary>What a node answers to a tick.</summary>
public enum NodeStatus
{
    Running,
    Success,
    Failure,
}
