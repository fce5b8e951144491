using System.Numerics;
using Stationhouse.Platform.BehaviourTrees;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Game.Prisoners.Officers;

/// <summary>
/// Claims the longest-waiting unclaimed prisoner for whom a cell of his kind has a free place, walks to
/// him and makes him a follower.
/// </summary>
public sealed class SeekPrisoner : ActionTask
{
    /// <summary>The officer picks his prisoner up from closer than this.</summary>
    public const float PickUpDistance = 2.5f;

    /// <summary>A prisoner not reached in this long is let go (the claim with him), and the search starts over.</summary>
    public const float GiveUpAfter = 20f;

    /// <summary>A target pushed further than this from where the officer was sent gets a new destination.</summary>
    private const float ResendDistance = 1f;

    public CellsRoomPolicemanController? policemanController;
    public PrisonerController? targetPrisoner;
    private NavAgent? _agent;
    private double _startedAt;
    private Vector3 _sentTo;
    private bool _walking;

    protected override void OnCreate() => Resolve();

    protected override void OnStart()
    {
        Resolve();
        _walking = false;
        targetPrisoner = policemanController?.CellsRoomController?.GetPrisonerAvailableForEscort();
        // Claimed in the same step as the search, so no other officer's search can return him now.
        if (targetPrisoner is not null) targetPrisoner.IsTargetedByBot = true;
        if (IsValid() && _agent is not null)
        {
            _startedAt = Time.TimeAsDouble;
            _agent.IsStopped = false;
            SendTo(targetPrisoner!.Transform.Position);
        }
    }

    protected override NodeStatus OnTick()
    {
        if (!IsValid() || _agent is null || policemanController?.FollowersController is not { } followers) return NodeStatus.Failure;
        var at = targetPrisoner!.Transform.Position;
        float d = Vector3.Distance(at, Transform.Position);
        if (d >= PickUpDistance)
        {
            // Way outs: a prisoner nobody can reach, or one the crowd keeps him from, is let go.
            if (Time.TimeAsDouble - _startedAt > GiveUpAfter) return NodeStatus.Failure;
            if (Vector3.Distance(_sentTo, at) > ResendDistance) SendTo(at);
            else if (!_agent.PathPending && !_agent.HasPath) return NodeStatus.Failure;
            return NodeStatus.Running;
        }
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
        // Only a walk this task started is stopped: an idle officer on his way back to his spot keeps going.
        if (_walking && _agent is { IsDestroyed: false }) _agent.ResetPath();
        _walking = false;
    }

    private void SendTo(Vector3 at)
    {
        _sentTo = at;
        _walking = true;
        _agent!.SetDestination(at);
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
