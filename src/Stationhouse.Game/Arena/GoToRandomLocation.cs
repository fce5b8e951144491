using System.Numerics;
using Stationhouse.Platform.BehaviourTrees;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Game.Arena;

/// <summary>Wanders: walks to a random walkable point within <see cref="SearchRadius"/> of the bot.</summary>
public sealed class GoToRandomLocation : ActionTask
{
    /// <summary>A wander that has not arrived by then gives up, so a bot never stands pushing at a wall.</summary>
    public const float GiveUpSeconds = 4f;

    public float SearchRadius = 4f;
    public NavAgent? agent;
    public bool isPositionFound;

    private NavSurface? _surface;
    private float _elapsed;

    protected override void OnCreate() => agent ??= GetComponent<NavAgent>();

    protected override void OnStart()
    {
        _elapsed = 0f;
        isPositionFound = false;
        if (agent is null) return;
        var o = Random.InsideUnitCircle() * SearchRadius;
        _surface ??= GameObject.Scene.FindFirstObjectOfType<NavSurface>(includeInactive: false);
        if (_surface is null) return;
        if (!_surface.SamplePosition(Transform.Position + new Vector3(o.X, 0f, o.Y), 0.5f, out var hit)) return;
        isPositionFound = true;
        agent.IsStopped = false;
        agent.SetDestination(new Vector3(hit.X, 0f, hit.Z));
    }

    protected override NodeStatus OnTick()
    {
        if (!isPositionFound || agent is null) return NodeStatus.Failure;
        if (AgentArrival.HasArrived(agent)) return NodeStatus.Success;
        _elapsed += Time.DeltaTime;
        if (_elapsed >= GiveUpSeconds || AgentArrival.HasNoWay(agent)) return NodeStatus.Failure;
        return NodeStatus.Running;
    }
}
