using System.Numerics;

namespace Stationhouse.Platform;

/// <summary>
/// What a spawned object looked like when it was first built: every node of its tree with its local
/// placement and active flag, and every component with its enabled flag. The scene checks a returned
/// object against it (a tree that grew or lost parts is destroyed instead of pooled) and puts it back
/// to it when the object is reused. Made once per pooled object, in three arrays sized exactly, so
/// reuse allocates nothing and a burst of new objects pays little for its snapshots.
/// </summary>
internal sealed class PoolSlot
{
    private struct Node
    {
        public GameObject Object;
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
        public int ComponentCount;
        public bool Active;
    }

    private struct Part
    {
        public Component Component;
        public bool Enabled;
    }

    private readonly Node[] _nodes;
    private readonly Part[] _parts;
    private readonly IPooled[] _pooled;

    public PoolSlot(Template template, GameObject root, List<GameObject> nodes)
    {
        Template = template;
        Root = root;
        int n = nodes.Count;
        int componentCount = 0, pooledCount = 0;
        for (int i = 0; i < n; i++)
        {
            var comps = nodes[i].Components;
            componentCount += comps.Count;
            for (int j = 0; j < comps.Count; j++) if (comps[j] is IPooled) pooledCount++;
        }
        _nodes = new Node[n];
        _parts = new Part[componentCount];
        _pooled = pooledCount == 0 ? [] : new IPooled[pooledCount];
        int k = 0, q = 0;
        for (int i = 0; i < n; i++)
        {
            var node = nodes[i];
            var t = node.Transform;
            var comps = node.Components;
            _nodes[i] = new Node
            {
                Object = node,
                Position = t.LocalPosition,
                Rotation = t.LocalRotation,
                Scale = t.LocalScale,
                ComponentCount = comps.Count,
                Active = node.ActiveSelf,
            };
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                _parts[k++] = new Part { Component = c, Enabled = c.Enabled };
                if (c is IPooled p) _pooled[q++] = p;
            }
        }
    }

    public Template Template { get; }

    /// <summary>Handed out by Spawn and neither back in the pool nor destroyed.</summary>
    public bool Out { get; set; }

    /// <summary>A spare built ahead that has never been handed out (and so never woken).</summary>
    public bool NeverOut { get; set; }
    public GameObject Root { get; }
    public int NodeCount => _nodes.Length;
    public GameObject NodeAt(int index) => _nodes[index].Object;

    /// <summary>The root's placement in the recipe, for a spawn that keeps it.</summary>
    public Vector3 RecipePosition { get; set; }
    public Quaternion RecipeRotation { get; set; } = Quaternion.Identity;

    /// <summary>True when the tree still has exactly the nodes and components it was built with.</summary>
    public bool Matches(List<GameObject> nodes)
    {
        if (nodes.Count != _nodes.Length) return false;
        int k = 0;
        for (int i = 0; i < _nodes.Length; i++)
        {
            var node = _nodes[i].Object;
            if (!ReferenceEquals(nodes[i], node) || node.IsDestroyedForGood || (i > 0 && node.MarkedForDestroy)) return false;
            var comps = node.Components;
            if (comps.Count != _nodes[i].ComponentCount) return false;
            for (int j = 0; j < comps.Count; j++)
                if (!ReferenceEquals(comps[j], _parts[k++].Component) || comps[j].Destroyed || comps[j].MarkedForDestroy) return false;
        }
        return true;
    }

    /// <summary>
    /// Takes the picture again from the same tree (a spare's first wake: a built object's picture is
    /// taken after Awake and OnEnable, which may switch parts off). False when the tree's shape changed
    /// since, so that a new slot has to be made.
    /// </summary>
    public bool Recapture(List<GameObject> nodes)
    {
        if (!Matches(nodes)) return false;
        int k = 0;
        for (int i = 0; i < _nodes.Length; i++)
        {
            ref var n = ref _nodes[i];
            var t = n.Object.Transform;
            n.Position = t.LocalPosition;
            n.Rotation = t.LocalRotation;
            n.Scale = t.LocalScale;
            n.Active = n.Object.ActiveSelf;
            for (int j = 0; j < n.ComponentCount; j++, k++) _parts[k].Enabled = _parts[k].Component.Enabled;
        }
        return true;
    }

    /// <summary>Below the root: local placement and active flags as built; every component's enabled flag and Start; new instance ids.</summary>
    public void Restore()
    {
        for (int i = 0; i < _nodes.Length; i++)
        {
            ref var n = ref _nodes[i];
            n.Object.RenewIdentity();
            var t = n.Object.Transform;
            if (i > 0)
            {
                t.LocalPosition = n.Position;
                t.LocalRotation = n.Rotation;
                n.Object.SetActiveCore(n.Active);
            }
            t.LocalScale = n.Scale;
        }
        for (int i = 0; i < _parts.Length; i++)
        {
            _parts[i].Component.Enabled = _parts[i].Enabled;
            _parts[i].Component.Started = false;
        }
    }

    /// <summary>Every node of the tree reads as destroyed while it waits, not the root alone.</summary>
    public void SetInPool(bool inPool)
    {
        for (int i = 0; i < _nodes.Length; i++) _nodes[i].Object.InPool = inPool;
    }

    public void NotifyReturned(Scene scene)
    {
        foreach (var p in _pooled) scene.CallPooled(p, Scene.PoolEvent.Returned);
    }

    public void NotifyBuiltAsSpare(Scene scene)
    {
        foreach (var p in _pooled) scene.CallPooled(p, Scene.PoolEvent.BuiltAsSpare);
    }

    public void NotifyTaken(Scene scene)
    {
        foreach (var p in _pooled) scene.CallPooled(p, Scene.PoolEvent.Taken);
    }
}
