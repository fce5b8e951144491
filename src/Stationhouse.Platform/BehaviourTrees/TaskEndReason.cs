namespace Stationhouse.Platform.BehaviourTrees;

/// <summary>Why a node ended: it succeeded, it failed, or its tree stopped it while it ran.</summary>
public enum TaskEndReason
{
    Success,
    Failure,
    Interrupted,
}
