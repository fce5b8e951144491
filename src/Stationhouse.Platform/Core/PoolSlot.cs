using System.Numerics;

namespace Stationhouse.Platform;

/// <summary>
/// What a spawned object looked like when it was first built: every node of its tree with its local
/// placement and active flag, and every component with its enabled flag. The scene checks a returned
/// object against it (a tree that grew or lost parts is destroyed instead of pooled) and puts it back
/// to it when the object is reused. Made once per pooled object, so reuse allocates nothing.
/// </summary>
internal sealed class PoolSlot
{
    private readonly GameObject[] _nodes;
    private readonly Vector3[] _positions;
    private readonly Quaternion[] _rotations;
    private readonly Vector3[] _scales;
    private readonly bool[] _active;
    private readonly int[] _componentCounts;
    private readonly Component[] _components;
    private readonly bool[] _enabled;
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
        // Sized exactly once: a burst of new pieces pays for its snapshots and nothing more.
        _nodes = nodes.ToArray();
        _positions = new Vector3[n];
        _rotations = new Quaternion[n];
        _scales = new Vector3[n];
        _active = new bool[n];
        _componentCounts = new int[n];
        _components = new Component[componentCount];
        _enabled = new bool[componentCount];
        _pooled = pooledCount == 0 ? [] : new IPooled[pooledCount];
        int k = 0, q = 0;
        for (int i = 0; i < n; i++)
        {
            var t = _nodes[i].Transform;
            _positions[i] = t.LocalPosition;
            _rotations[i] = t.LocalRotation;
            _scales[i] = t.LocalScale;
            _active[i] = _nodes[i].ActiveSelf;
            var comps = _nodes[i].Components;
            _componentCounts[i] = comps.Count;
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                _enabled[k] = c.Enabled;
                _components[k++] = c;
                if (c is IPooled p) _pooled[q++] = p;
            }
        }
    }

    public Template Template { get; }
    public GameObject Root { get; }
    public ReadOnlySpan<GameObject> Nodes => _nodes;
    public ReadOnlySpan<Component> AllComponents => _components;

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
            var node = _nodes[i];
            if (!ReferenceEquals(nodes[i], node) || node.IsDestroyedForGood || (i > 0 && node.MarkedForDestroy)) return false;
            var comps = node.Components;
            if (comps.Count != _componentCounts[i]) return false;
            for (int j = 0; j < comps.Count; j++)
                if (!ReferenceEquals(comps[j], _components[k++]) || comps[j].Destroyed || comps[j].MarkedForDestroy) return false;
        }
        return true;
    }

    /// <summary>Below the root: local placement and active flags as built; every component's enabled flag and Start; new instance ids.</summary>
    public void Restore()
    {
        for (int i = 0; i < _nodes.Length; i++)
        {
            _nodes[i].RenewIdentity();
            var t = _nodes[i].Transform;
            if (i > 0)
            {
                t.LocalPosition = _positions[i];
                t.LocalRotation = _rotations[i];
                _nodes[i].SetActiveCore(_active[i]);
            }
            t.LocalScale = _scales[i];
        }
        for (int i = 0; i < _components.Length; i++)
        {
            _components[i].Enabled = _enabled[i];
            _components[i].Started = false;
        }
    }

    /// <summary>Every node of the tree reads as destroyed while it waits, not the root alone.</summary>
    public void SetInPool(bool inPool)
    {
        foreach (var node in _nodes) node.InPool = inPool;
    }

    public void NotifyReturned(Scene scene)
    {
        foreach (var p in _pooled) scene.CallPooled(p, returned: true);
    }

    public void NotifyTaken(Scene scene)
    {
        foreach (var p in _pooled) scene.CallPooled(p, returned: false);
    }
}
