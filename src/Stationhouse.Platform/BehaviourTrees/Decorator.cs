namespace Stationhouse.Platform.BehaviourTrees;

/// <summary>A node wrapping one child and changing how its answers count.</summary>
public abstract class Decorator : Node
{
    private readonly Node[] _children;

    protected Decorator(Node child)
    {
        ArgumentNullException.ThrowIfNull(child);
        _children = [child];
    }

    public Node Child => _children[0];

    public override IReadOnlyList<Node> Children => _children;

    protected override void InterruptChildren() => Child.Interrupt();
}
