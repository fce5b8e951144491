namespace Stationhouse.Platform.BehaviourTrees;

/// <summary>
/// Runs a tree of nodes on its object: ticked every frame (or every <see cref="TickInterval"/>
/// seconds) while started. <see cref="StopTree"/> interrupts the running nodes; a tree started again
/// begins at its root. The tree's tasks are created (their OnCreate hook) when the tree wakes, or when
/// a root is given to an awake tree.
/// </summary>
public sealed class BehaviourTree : Component
{
    private Node? _root;
    private bool _running;
    private float _sinceTick;

    /// <summary>Seconds between ticks; 0 ticks every frame.</summary>
    public float TickInterval;

    /// <summary>Starts whenever the component becomes live.</summary>
    public bool StartWhenEnabled = true;

    /// <summary>Begins again at the root once the root has succeeded or failed; otherwise the tree stops there.</summary>
    public bool RestartWhenComplete;

    public Blackboard Blackboard { get; } = new();

    public Node? Root
    {
        get => _root;
        set
        {
            if (ReferenceEquals(_root, value)) return;
            if (_running) StopTree();
            _root = value;
            if (value is not null && GameObject is not null && IsAwake) value.Attach(this);
        }
    }

    /// <summary>True between <see cref="StartTree"/> and <see cref="StopTree"/> (or the root's end).</summary>
    public bool IsRunning => _running;

    /// <summary>The root's last answer, or null before the first tick.</summary>
    public NodeStatus? Status => _root?.LastStatus;

    /// <summary>Ticks run since the tree was created.</summary>
    public long TickCount { get; private set; }

    private bool IsAwake { get; set; }

    /// <summary>The shared variable of that name on this tree's blackboard.</summary>
    public SharedVariable<T> Variable<T>(string name, T initial = default!) => Blackboard.Get(name, initial);

    /// <summary>Starts the tree from its root; starting a running tree does nothing.</summary>
    public void StartTree()
    {
        if (_running) return;
        if (_root is null)
        {
            Log.Warning($"Behaviour tree on '{GameObject.Path}' has no root; nothing to start.");
            return;
        }
        _running = true;
        // The first tick comes with the next Update, whatever the interval.
        _sinceTick = float.PositiveInfinity;
    }

    /// <summary>Stops the tree, ending its running nodes as interrupted.</summary>
    public void StopTree()
    {
        if (!_running) return;
        _running = false;
        _root?.Interrupt();
    }

    /// <summary>Runs one tick now (tests and tools; the tree ticks itself every frame).</summary>
    public NodeStatus? Tick()
    {
        if (!_running || _root is null) return null;
        TickCount++;
        var status = _root.Tick();
        if (status != NodeStatus.Running && !RestartWhenComplete) _running = false;
        return status;
    }

    protected override void Awake()
    {
        IsAwake = true;
        _root?.Attach(this);
    }

    protected override void OnEnable()
    {
        if (StartWhenEnabled) StartTree();
    }

    protected override void OnDisable() => StopTree();

    protected override void Update()
    {
        if (!_running) return;
        _sinceTick += Time.DeltaTime;
        if (TickInterval > 0f && _sinceTick + 1e-6f < TickInterval) return;
        _sinceTick = 0f;
        Tick();
    }
}
