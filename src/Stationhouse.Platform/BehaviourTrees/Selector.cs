namespace Stationhouse.Platform.BehaviourTrees;

/// <summary>Tries its children one after the other; succeeds as soon as one succeeds, fails when all have failed.</summary>
public sealed class Selector : Composite
{
    public Selector(params Node[] children) : base(children) { }

    protected override NodeStatus OnTickNode()
    {
        while (true)
        {
            var status = CurrentChild.Tick();
            if (status != NodeStatus.Failure) return status;
            if (Current == ChildCount - 1) return NodeStatus.Failure;
            Current++;
        }
    }
}
