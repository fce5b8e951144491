namespace Stationhouse.Platform.BehaviourTrees;

/// <summary>
/// Runs its child again each time it ends, forever or <see cref="Count"/> times, then succeeds.
/// A new run of the child begins on the next tick, so a child that ends at once cannot spin a frame
/// forever. With <see cref="StopOnFailure"/> a failing child ends the repeater with a failure.
/// </summary>
public sealed class Repeater : Decorator
{
    private int _done;

    /// <summary>Repeats <paramref name="child"/> <paramref name="count"/> times; a negative count repeats forever.</summary>
    public Repeater(Node child, int count = -1) : base(child) => Count = count;

    public int Count { get; }

    public bool StopOnFailure { get; init; }

    /// <summary>Runs of the child finished since the repeater started.</summary>
    public int Completed => _done;

    protected override void OnStartNode() => _done = 0;

    protected override NodeStatus OnTickNode()
    {
        if (Count == 0) return NodeStatus.Success;
        var status = Child.Tick();
        if (status == NodeStatus.Running) return NodeStatus.Running;
        if (status == NodeStatus.Failure && StopOnFailure) return NodeStatus.Failure;
        _done++;
        return Count > 0 && _done >= Count ? NodeStatus.Success : NodeStatus.Running;
    }
}
