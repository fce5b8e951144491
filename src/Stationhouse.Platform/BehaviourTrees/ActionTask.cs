namespace Stationhouse.Platform.BehaviourTrees;

/// <summary>
/// A leaf that does the work; the game's tasks derive from it. <see cref="OnCreate"/> runs once when
/// the tree takes the task (the tree's object is known then), <see cref="OnStart"/> each time the tree
/// enters it, <see cref="OnTick"/> on every tick while it runs, and <see cref="OnEnd"/> once per run,
/// after success, failure, or an interruption by the tree stopping. A hook that throws is logged and
/// the task fails.
/// </summary>
public abstract class ActionTask : Node
{
    /// <summary>The object carrying the tree.</summary>
    public GameObject GameObject => Tree?.GameObject ?? throw new InvalidOperationException($"{Name} is not in a tree yet.");

    public Transform Transform => GameObject.Transform;

    public Blackboard Blackboard => Tree!.Blackboard;

    /// <summary>The scene clock.</summary>
    public EngineTime Time => GameObject.Scene.Engine.Time;

    public GameRandom Random => GameObject.Scene.Engine.Random;

    public Log Log => GameObject.Scene.Engine.Log;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    protected virtual void OnCreate() { }
    protected virtual void OnStart() { }
    protected abstract NodeStatus OnTick();
    protected virtual void OnEnd(TaskEndReason reason) { }

    protected sealed override void OnCreateNode() => OnCreate();
    protected sealed override void OnStartNode() => OnStart();
    protected sealed override NodeStatus OnTickNode() => OnTick();
    protected sealed override void OnEndNode(TaskEndReason reason) => OnEnd(reason);
}
