using System.Numerics;
using Stationhouse.Platform;
using Stationhouse.Platform.BehaviourTrees;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Game.Arena;

/// <summary>
/// Walks the bot to the chosen drop. The destination is set once (drops only move up and down until
/// captured). Arriving, or collecting the drop on the way, is a success; a drop that someone else
/// captured or that vanished is a failure, and the bot goes on to the next one.
/// </summary>
public sealed class SeekDrop : ActionTask
{
    public SharedVariable<Transform?>? target;
    public bool UseRandomOffset;
    public float RandomOffsetRadius;
    public NavAgent? agent;

    private DropItem? _drop;
    private int _generation;
    private NavSurface? _surface;

    protected override void OnCreate()
    {
        agent ??= GetComponent<NavAgent>();
        target ??= Tree!.Variable<Transform?>(FindDrop.TargetVariable);
    }

    protected override void OnStart()
    {
        var t = target!.Value;
        _drop = t?.Parent?.GameObject.GetComponent<DropItem>() ?? t?.GameObject.GetComponent<DropItem>();
        _generation = _drop?.Generation ?? 0;
        if (t is null || agent is null) return;
        var p = t.Position;
        float x = p.X, z = p.Z;
        if (UseRandomOffset)
        {
            var o = Random.InsideUnitCircle() * RandomOffsetRadius;
            _surface ??= GameObject.Scene.FindFirstObjectOfType<NavSurface>(includeInactive: false);
            if (_surface is not null && _surface.SamplePosition(new Vector3(x + o.X, 0f, z + o.Y), 0.5f, out var hit))
            {
                x = hit.X;
                z = hit.Z;
            }
        }
        agent.IsStopped = false;
        agent.SetDestination(new Vector3(x, 0f, z));
    }

    protected override NodeStatus OnTick()
    {
        if (agent is null) return NodeStatus.Failure;
        // The drop went back to its pool (vanished) and may already be falling again elsewhere.
        if (_drop is not null && (!_drop.IsLive || _drop.Generation != _generation)) return NodeStatus.Failure;
        if (_drop is { IsCaptured: true })
            return ReferenceEquals(_drop.CapturedBy, Transform) ? NodeStatus.Success : NodeStatus.Failure;
        if (AgentArrival.HasArrived(agent)) return NodeStatus.Success;
        if (target!.Value is not { GameObject.IsBeingDestroyed: false }) return NodeStatus.Failure;
        if (AgentArrival.HasNoWay(agent)) return NodeStatus.Failure;
        return NodeStatus.Running;
    }

    protected override void OnEnd(TaskEndReason reason) => _drop = null;
}
