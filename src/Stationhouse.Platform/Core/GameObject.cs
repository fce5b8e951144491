using System.Numerics;

namespace Stationhouse.Platform;

/// <summary>
/// A scene object: a name, a tag, a layer, an activity flag, a <see cref="Transform"/> placing it
/// in the tree, and an ordered list of components. Created through <see cref="Scene.CreateObject"/>
/// or by instantiating a <see cref="Template"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;

    internal bool MarkedForDestroy;
    private bool _destroyed;

    /// <summary>Set on the root of an object spawned from a pool: where it goes back when destroyed.</summary>
    internal PoolSlot? PoolSlot;

    /// <summary>Part of a spawned tree waiting in its pool: out of the scene, inactive, and gone as far as anything else can tell.</summary>
    internal bool InPool;

    /// <summary>Bumped whenever a component is added or removed, so callers can cache what the list holds.</summary>
    internal int ComponentsVersion;

    internal GameObject(Scene scene, string name, Transform? parent)
    {
        Scene = scene;
        Name = name;
        InstanceId = scene.Engine.NextInstanceId();
        Transform = new Transform(this);
        if (parent is not null)
        {
            if (parent.GameObject.Scene != scene) throw new InvalidOperationException("Parent belongs to another scene.");
            Transform.SetParentOnCreate(parent);
            _activeInHierarchy = parent.GameObject.ActiveInHierarchy;
        }
        else
        {
            scene.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    public Scene Scene { get; }
    public Transform Transform { get; }
    public string Name { get; set; }

    /// <summary>Tag used to tell objects apart in contacts ("Untagged" by default).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer index in the engine's layer table (0 is "Default").</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers run from 0 to 31.");
            _layer = value;
        }
    }

    /// <summary>The layer by name; setting an unknown name registers it.</summary>
    public string LayerName
    {
        get => Scene.Engine.Layers.NameOf(_layer);
        set => _layer = Scene.Engine.Layers.IndexOf(value);
    }

    /// <summary>Unique per run; an object spawned again from its pool gets a new one, as a new object would.</summary>
    public int InstanceId { get; private set; }

    // A reused object takes its place in creation order (contacts, effects' sequences) as a new one.
    internal void RenewIdentity()
    {
        InstanceId = Scene.Engine.NextInstanceId();
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is Physics.Collider { Registered: false } c) c.OrderKey = -1;
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>
    /// True once destroyed at the end of the frame in which Destroy was asked for; a spawned object
    /// that went back to its pool reads as destroyed too until it is spawned again.
    /// </summary>
    public bool IsDestroyed
    {
        get => _destroyed || InPool;
        internal set => _destroyed = value;
    }

    /// <summary>True for a part below the root of a tree spawned from a pool: it is put away with the whole tree.</summary>
    internal bool IsInsideSpawnedTree
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.PoolSlot is not null) return true;
            return false;
        }
    }

    /// <summary>Destroyed for good (not merely waiting in a pool).</summary>
    internal bool IsDestroyedForGood => _destroyed;

    /// <summary>Destroy was asked for and the object goes at the end of this frame.</summary>
    public bool IsBeingDestroyed => MarkedForDestroy || IsDestroyed;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>"Root/Child/Name", for logs.</summary>
    public string Path => Transform.Parent is null ? Name : Transform.Parent.GameObject.Path + "/" + Name;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (InPool) return;
        SetActiveCore(value);
    }

    /// <summary>SetActive that also works while the object waits in its pool (the pool's own use).</summary>
    internal void SetActiveCore(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        _activeSelf = value;
        RecomputeActivity();
    }

    /// <summary>Re-derives activity in the hierarchy for this subtree and tells the scene what changed.</summary>
    internal void RecomputeActivity()
    {
        var changed = Scene.RentObjectList();
        bool parentActive = Transform.Parent is null || Transform.Parent.GameObject._activeInHierarchy;
        PropagateActivity(parentActive, changed);
        Scene.ApplyActivityChanges(changed);
        Scene.ReturnObjectList(changed);
    }

    private void PropagateActivity(bool parentActive, List<GameObject> changed)
    {
        bool now = _activeSelf && parentActive;
        // Descendants depend only on this state and their own flags, so an unchanged node ends the walk.
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        changed.Add(this);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.PropagateActivity(now, changed);
    }

    // ---- components ----------------------------------------------------------------------

    /// <summary>
    /// Adds a component. <paramref name="configure"/> runs before Awake, so designer values set there
    /// are seen by Awake; inside a scene build or a template, Awake waits until the whole tree exists.
    /// </summary>
    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        var c = new T();
        configure?.Invoke(c);
        Attach(c);
        return c;
    }

    /// <summary>Adds an already constructed component.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Path}'.");
        if (c.GameObject is not null) throw new InvalidOperationException("The component is attached already.");
        c.GameObject = this;
        c.Hooks = ComponentHooks.For(c.GetType());
        _components.Add(c);
        ComponentsVersion++;
        Scene.Physics.ComponentsChanged();
        if (c.Hooks.Drawable) RenderRegistry.ComponentsChanged(this, c);
        Scene.OnComponentAdded(c);
    }

    internal void RemoveComponentRaw(Component c)
    {
        _components.Remove(c);
        ComponentsVersion++;
        Scene.Physics.ComponentsChanged();
        if (c.Hooks.Drawable) RenderRegistry.ComponentsChanged(this, c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Depth first, this object included; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>This object first, then each parent up to the top.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject._activeInHierarchy) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Creates a child object at a local position.</summary>
    public GameObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = Scene.CreateObject(name, Transform);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    public override string ToString() => $"GameObject '{Path}'#{InstanceId}";
}
