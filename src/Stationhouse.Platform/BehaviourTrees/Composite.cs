namespace Stationhouse.Platform.BehaviourTrees;

/// <summary>A node running its children in order; it resumes at the running child on the next tick.</summary>
public abstract class Composite : Node
{
    private readonly Node[] _children;

    protected Composite(Node[] children)
    {
        ArgumentNullException.ThrowIfNull(children);
        if (children.Length == 0) throw new ArgumentException($"A {GetType().Name} needs at least one child.", nameof(children));
        foreach (var c in children) ArgumentNullException.ThrowIfNull(c, nameof(children));
        _children = children;
    }

    public override IReadOnlyList<Node> Children => _children;

    /// <summary>The child the composite is at.</summary>
    protected int Current { get; set; }

    protected Node CurrentChild => _children[Current];

    protected int ChildCount => _children.Length;

    protected override void OnStartNode() => Current = 0;

    protected override void InterruptChildren() => _children[Current].Interrupt();
}
