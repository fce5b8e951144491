namespace Stationhouse.Platform.BehaviourTrees;

/// <summary>
/// A node of a behaviour tree. A tick of a node that is not running first starts it; a tick that
/// answers Success or Failure ends it; a running node ended by the tree stopping is interrupted.
/// Every start is followed by exactly one end.
/// </summary>
public abstract class Node
{
    private string? _name;

    /// <summary>For logs; the class name unless set.</summary>
    public string Name
    {
        get => _name ?? GetType().Name;
        set => _name = value;
    }

    /// <summary>The tree this node belongs to, once the tree has taken it.</summary>
    public BehaviourTree? Tree { get; private set; }

    /// <summary>True between its start and its end.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>The answer of its last tick, or null before any.</summary>
    public NodeStatus? LastStatus { get; private set; }

    /// <summary>The children, in order (none for a task).</summary>
    public virtual IReadOnlyList<Node> Children => [];

    /// <summary>Called once when the tree takes the node.</summary>
    protected virtual void OnCreateNode() { }

    /// <summary>Called when the node starts, before its first tick of a run.</summary>
    protected virtual void OnStartNode() { }

    protected abstract NodeStatus OnTickNode();

    /// <summary>Called once at the end of every run, whatever ended it.</summary>
    protected virtual void OnEndNode(TaskEndReason reason) { }

    /// <summary>Ends the running children of a node being interrupted, before the node itself ends.</summary>
    protected virtual void InterruptChildren() { }

    internal void Attach(BehaviourTree tree)
    {
        if (Tree == tree) return;
        if (Tree is not null) throw new InvalidOperationException($"Node {Name} already belongs to the tree on '{Tree.GameObject.Path}'.");
        Tree = tree;
        foreach (var child in Children) child.Attach(tree);
        try { OnCreateNode(); }
        catch (Exception ex) { ReportError("creation", ex); }
    }

    /// <summary>Ticks a child (or the root): starts it if needed, ends it when it answers.</summary>
    protected internal NodeStatus Tick()
    {
        if (!IsRunning)
        {
            IsRunning = true;
            try
            {
                OnStartNode();
            }
            catch (Exception ex)
            {
                ReportError("start", ex);
                End(TaskEndReason.Failure);
                LastStatus = NodeStatus.Failure;
                return NodeStatus.Failure;
            }
        }
        NodeStatus status;
        try
        {
            status = OnTickNode();
        }
        catch (Exception ex)
        {
            ReportError("tick", ex);
            status = NodeStatus.Failure;
        }
        if (status != NodeStatus.Running)
            End(status == NodeStatus.Success ? TaskEndReason.Success : TaskEndReason.Failure);
        LastStatus = status;
        return status;
    }

    /// <summary>Stops a running node and its running children, deepest first.</summary>
    protected internal void Interrupt()
    {
        if (!IsRunning) return;
        InterruptChildren();
        End(TaskEndReason.Interrupted);
    }

    private void End(TaskEndReason reason)
    {
        IsRunning = false;
        try { OnEndNode(reason); }
        catch (Exception ex) { ReportError("end", ex); }
    }

    private void ReportError(string hook, Exception ex)
    {
        var log = Tree?.GameObject?.Scene.Engine.Log;
        if (log is null) throw new InvalidOperationException($"{Name} failed in its {hook} hook outside a tree.", ex);
        log.Error($"Behaviour tree on '{Tree!.GameObject.Path}': {Name} threw {ex.GetType().Name} in its {hook} hook: {ex.Message}\n{ex.StackTrace}");
    }

    public override string ToString() => Name;
}
