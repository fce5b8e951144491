using Stationhouse.Platform.BehaviourTrees;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Game.Victims;

/// <summary>
/// What the detective's three tasks share: the tree's <c>TargetDepo</c>, the detective, his agent,
/// and a walk that ends — arrival by the stopping-distance rule, failure with no path, and failure
/// after <see cref="WalkLimitSeconds"/>, so no task waits without end.
/// </summary>
public abstract class DetectiveTask : ActionTask
{
    /// <summary>A walk inside the room never takes this long unless something blocks it.</summary>
    public const float WalkLimitSeconds = 25f;

    public SharedSingleTableController TargetDepo = new();
    public DetectiveRoomPolicemanController? policemanController;
    protected NavAgent? _agent;
    private float _walkStarted;

    protected override void OnCreate()
    {
        TargetDepo = SharedSingleTableController.Bind(Blackboard);
        Resolve();
    }

    protected void Resolve()
    {
        policemanController ??= GetComponent<DetectiveRoomPolicemanController>();
        _agent ??= policemanController?.Agent;
    }

    protected SingleTableController? Table => TargetDepo.Value is { IsDestroyed: false } t ? t : null;

    protected void WalkTo(System.Numerics.Vector3 to)
    {
        _walkStarted = Time.Time;
        if (_agent is null) return;
        _agent.IsStopped = false;
        _agent.SetDestination(to);
    }

    /// <summary>Running while walking, Success on arrival, Failure when there is no way or it takes too long.</summary>
    protected NodeStatus Walking()
    {
        if (_agent is null || _agent.IsDestroyed) return NodeStatus.Failure;
        if (Time.Time - _walkStarted > WalkLimitSeconds) return NodeStatus.Failure;
        if (_agent.PathPending) return NodeStatus.Running;
        if (NavArrival.HasNoPath(_agent)) return NodeStatus.Failure;
        return NavArrival.HasArrived(_agent) ? NodeStatus.Success : NodeStatus.Running;
    }

    protected void ReleaseClaim()
    {
        if (TargetDepo.Value is { } t) t.IsTargetedByBot = false;
    }
}
