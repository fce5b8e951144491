namespace Stationhouse.Platform.BehaviourTrees;

/// <summary>Runs its children one after the other; fails as soon as one fails, succeeds when all have.</summary>
public sealed class Sequence : Composite
{
    public Sequence(params Node[] children) : base(children) { }

    protected override NodeStatus OnTickNode()
    {
        // A child that succeeds hands over to the next one within the same tick.
        while (true)
        {
            var status = CurrentChild.Tick();
            if (status != NodeStatus.Success) return status;
            if (Current == ChildCount - 1) return NodeStatus.Success;
            Current++;
        }
    }
}
