using System.Numerics;
using Stationhouse.Platform.BehaviourTrees;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Game.Prisoners.Officers;

/// <summary>Claims the longest-waiting unclaimed prisoner, walks to him and makes him a follower.</summary>
public sealed class SeekPrisoner : ActionTask
{
    /// <summary>The officer picks his prisoner up from closer than this.</summary>
    public const float PickUpDistance = 2.5f;

    public CellsRoomPolicemanController? policemanController;
    public PrisonerController? targetPrisoner;
    private NavAgent? _agent;

    protected override void OnCreate() => Resolve();

    protected override void OnStart()
    {
        Resolve();
        targetPrisoner = policemanController?.CellsRoomController?.GetPrisonerAvailableForEscort();
        // Claimed in the same step as the search, so no other officer's search can return him now.
        if (targetPrisoner is not null) targetPrisoner.IsTargetedByBot = true;
        if (IsValid() && _agent is not null)
        {
            _agent.IsStopped = false;
            _agent.SetDestination(targetPrisoner!.Transform.Position);
        }
    }

    protected override NodeStatus OnTick()
    {
        if (!IsValid() || _agent is null || policemanController?.FollowersController is not { } followers) return NodeStatus.Failure;
        float d = Vector3.Distance(targetPrisoner!.Transform.Position, Transform.Position);
        if (d >= PickUpDistance) return NodeStatus.Running;
        // AddNewFollower switches him to following (and gives back any waiting chair he held).
        followers.AddNewFollower(targetPrisoner);
        return NodeStatus.Success;
    }

    protected override void OnEnd(TaskEndReason reason)
    {
        if (targetPrisoner is not null)
        {
            targetPrisoner.IsTargetedByBot = false;
            targetPrisoner = null;
        }
        if (_agent is { IsDestroyed: false }) _agent.ResetPath();
    }

    // The player may have picked him up meanwhile; a destroyed prisoner is gone too.
    private bool IsValid() => targetPrisoner is { IsDestroyed: false } p
        && p.prisonerState is PrisonerState.WaitingForEscort or PrisonerState.SittingOnChair;

    private void Resolve()
    {
        policemanController ??= GetComponent<CellsRoomPolicemanController>();
        _agent ??= policemanController?.Agent;
    }
}
