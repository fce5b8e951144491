using System.Numerics;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.Routines;
using Stationhouse.Platform.Tweens;

namespace Stationhouse.Platform;

/// <summary>
/// The live object tree of one loaded scene, with the per-hook dispatch lists, the routines, the
/// physics world and the tweens that belong to it. Everything here goes when another scene loads.
/// </summary>
public sealed partial class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly DispatchList _update = new(c => c.DispatchSlotUpdate, (c, s) => c.DispatchSlotUpdate = s);
    private readonly DispatchList _fixed = new(c => c.DispatchSlotFixed, (c, s) => c.DispatchSlotFixed = s);
    private readonly DispatchList _late = new(c => c.DispatchSlotLate, (c, s) => c.DispatchSlotLate = s);
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _deferredAwake = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<(GameObject Obj, double At)> _delayedDestroy = new();
    private readonly Stack<List<GameObject>> _objectListPool = new();
    private int _constructionDepth;

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenManager(this);
    }

    public Engine Engine { get; }
    public string Name { get; }

    /// <summary>The build index it was loaded from, or -1 for a scene made in code.</summary>
    public int BuildIndex { get; }

    public IReadOnlyList<GameObject> Roots => _roots;
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public TweenManager Tweens { get; }

    /// <summary>True once the scene has been torn down by a scene load.</summary>
    public bool IsUnloaded { get; private set; }

    /// <summary>Number of components receiving Update (for stats).</summary>
    public int UpdateCount => _update.Count;

    // ---- building ------------------------------------------------------------------------

    /// <summary>Creates an empty object at the top level or under <paramref name="parent"/>.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        if (IsUnloaded) throw new InvalidOperationException("The scene has been unloaded.");
        return new GameObject(this, name, parent);
    }

    public GameObject CreateObject(string name, Vector3 position, Transform? parent = null)
    {
        var go = CreateObject(name, parent);
        go.Transform.Position = position;
        return go;
    }

    /// <summary>
    /// Holds back Awake and OnEnable of every component added until the matching
    /// <see cref="EndConstruction"/>, so a whole tree exists before any of it wakes up.
    /// </summary>
    public void BeginConstruction() => _constructionDepth++;

    public void EndConstruction()
    {
        if (_constructionDepth == 0) throw new InvalidOperationException("EndConstruction without BeginConstruction.");
        if (--_constructionDepth > 0) return;
        // Awake may add more components; they join the end of the list and wake in turn.
        for (int i = 0; i < _deferredAwake.Count; i++)
        {
            var c = _deferredAwake[i];
            if (!c.Destroyed) RefreshLive(c);
        }
        _deferredAwake.Clear();
    }

    /// <summary>Builds a template's tree; with a position, the root is placed there in world space.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => InstantiateCore(template, parent, position, rotation);

    /// <summary>Builds a template's tree keeping the template's own local placement of its root.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
        => InstantiateCore(template, parent, null, null);

    private GameObject InstantiateCore(Template template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        BeginConstruction();
        GameObject root;
        try
        {
            root = CreateObject(template.Name, parent);
            template.Build(root);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
        }
        finally
        {
            EndConstruction();
        }
        return root;
    }

    // ---- destruction ---------------------------------------------------------------------

    /// <summary>Marks an object and its subtree for destruction at the end of this frame.</summary>
    public void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsBeingDestroyed) return;
        obj.MarkedForDestroy = true;
        _destroyObjects.Add(obj);
    }

    /// <summary>Destroys an object after a delay of game time.</summary>
    public void Destroy(GameObject? obj, float delaySeconds)
    {
        if (obj is null || obj.IsBeingDestroyed) return;
        if (delaySeconds <= 0f) { Destroy(obj); return; }
        _delayedDestroy.Add((obj, Engine.Time.TimeAsDouble + delaySeconds));
    }

    public void Destroy(Component? component)
    {
        if (component is null || component.Destroyed || component.MarkedForDestroy) return;
        component.MarkedForDestroy = true;
        _destroyComponents.Add(component);
    }

    internal void ProcessDestroys()
    {
        double now = Engine.Time.TimeAsDouble;
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroy[i].At > now + 1e-6) continue;
            var obj = _delayedDestroy[i].Obj;
            _delayedDestroy.RemoveAt(i);
            Destroy(obj);
        }
        // OnDestroy may ask for more destruction; keep going until the queues are empty.
        while (_destroyComponents.Count > 0 || _destroyObjects.Count > 0)
        {
            for (int i = 0; i < _destroyComponents.Count; i++) DestroyComponentNow(_destroyComponents[i]);
            _destroyComponents.Clear();
            if (_destroyObjects.Count == 0) break;
            var batch = RentObjectList();
            batch.AddRange(_destroyObjects);
            _destroyObjects.Clear();
            foreach (var obj in batch)
                if (!TryReturnToPool(obj)) DestroyObjectNow(obj);
            ReturnObjectList(batch);
        }
        // Between passes: the holes the gone components left are closed now, so that what is spawned
        // before the next pass takes their places instead of growing the lists.
        _update.Compact();
        _fixed.Compact();
        _late.Compact();
        if (_sparesAhead.Count > 0) GrowSparesAhead();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        SetLive(c, false);
        if (c.Awoken) Call(c, HookKind.OnDestroy);
        c.Destroyed = true;
        Routines.StopAll(c);
        Routines.CancelInvoke(c, null);
        Tweens.KillTarget(c);
        c.GameObject.RemoveComponentRaw(c);
    }

    private void DestroyObjectNow(GameObject obj)
    {
        if (obj.IsDestroyedForGood) return;
        var all = RentObjectList();
        CollectSubtree(obj, all);
        // Index loops throughout: a foreach over the read-only list interfaces boxes an enumerator.
        for (int i = 0; i < all.Count; i++)
        {
            var comps = all[i].Components;
            for (int j = 0; j < comps.Count; j++) SetLive(comps[j], false);
        }
        foreach (var o in all)
        {
            var comps = o.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                if (c.Awoken && !c.Destroyed) Call(c, HookKind.OnDestroy);
                c.Destroyed = true;
                Routines.StopAll(c);
                Routines.CancelInvoke(c, null);
                Tweens.KillTarget(c);
            }
            Tweens.KillTarget(o);
            Tweens.KillTarget(o.Transform);
            o.IsDestroyed = true;
            CountGoneForGood(o);
        }
        if (obj.Transform.Parent is null) _roots.Remove(obj);
        obj.Transform.DetachForDestroy();
        ReturnObjectList(all);
    }

    private static void CollectSubtree(GameObject obj, List<GameObject> into)
    {
        into.Add(obj);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectSubtree(children[i].GameObject, into);
    }

    internal void Unload()
    {
        foreach (var root in _roots.ToArray()) DestroyObjectNow(root);
        _roots.Clear();
        DestroyPooled();
        _destroyObjects.Clear();
        _destroyComponents.Clear();
        _delayedDestroy.Clear();
        Routines.Clear();
        Tweens.KillAll(false);
        IsUnloaded = true;
    }

    // ---- queries -------------------------------------------------------------------------

    /// <summary>The first component of a type anywhere in the scene, depth first in root order.</summary>
    public T? FindFirstObjectOfType<T>(bool includeInactive = true) where T : class
    {
        foreach (var root in _roots)
        {
            if (root.IsDestroyed) continue;
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots) root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Every object with a tag (active ones unless asked otherwise), depth first.</summary>
    public List<GameObject> FindObjectsWithTag(string tag, bool includeInactive = false)
    {
        var list = new List<GameObject>();
        FindObjectsWithTag(tag, list, includeInactive);
        return list;
    }

    public void FindObjectsWithTag(string tag, List<GameObject> results, bool includeInactive = false)
    {
        void Walk(GameObject o)
        {
            if (!includeInactive && !o.ActiveInHierarchy) return;
            if (o.CompareTag(tag) && !o.IsBeingDestroyed) results.Add(o);
            var children = o.Transform.Children;
            for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject);
        }
        foreach (var root in _roots) Walk(root);
    }

    public GameObject? FindObjectWithTag(string tag)
    {
        var list = RentObjectList();
        FindObjectsWithTag(tag, list);
        var first = list.Count > 0 ? list[0] : null;
        ReturnObjectList(list);
        return first;
    }

    /// <summary>The object at a path like "Station/Cells room/Cell 1", or null.</summary>
    public GameObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string head = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != head || root.IsDestroyed) continue;
            if (slash < 0) return root;
            var t = root.Transform.Find(path[(slash + 1)..]);
            if (t is not null) return t.GameObject;
        }
        return null;
    }

    /// <summary>Every object in the scene, depth first (for renderers and tools).</summary>
    public void CollectAll(List<GameObject> into, bool includeInactive = false)
    {
        void Walk(GameObject o)
        {
            if (!includeInactive && !o.ActiveInHierarchy) return;
            into.Add(o);
            var children = o.Transform.Children;
            for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject);
        }
        foreach (var root in _roots) Walk(root);
    }

    // ---- lifecycle plumbing --------------------------------------------------------------

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal List<GameObject> RentObjectList() => _objectListPool.Count > 0 ? _objectListPool.Pop() : new List<GameObject>();

    internal void ReturnObjectList(List<GameObject> list)
    {
        list.Clear();
        _objectListPool.Push(list);
    }

    internal void OnComponentAdded(Component c)
    {
        if (_constructionDepth > 0) { _deferredAwake.Add(c); return; }
        RefreshLive(c);
    }

    internal void ApplyActivityChanges(List<GameObject> changed)
    {
        foreach (var o in changed)
        {
            if (!o.ActiveInHierarchy)
            {
                var comps = o.Components;
                for (int j = 0; j < comps.Count; j++)
                {
                    Routines.StopAll(comps[j]);
                    Routines.CancelInvoke(comps[j], null);
                }
            }
            // Components may be added by OnEnable; walk by index.
            for (int i = 0; i < o.Components.Count; i++)
            {
                var c = o.Components[i];
                if (_constructionDepth > 0 && !c.Awoken) continue;
                RefreshLive(c);
            }
        }
    }

    /// <summary>Brings a component's Awake/OnEnable/OnDisable state in line with its flags.</summary>
    internal void RefreshLive(Component c)
    {
        if (c.Destroyed) return;
        var go = c.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed)
        {
            SetLive(c, false);
            return;
        }
        if (!c.Awoken)
        {
            if (_constructionDepth > 0) return;
            c.Awoken = true;
            Call(c, HookKind.Awake);
            // Awake may have switched the object or the component off, or destroyed it.
            if (c.Destroyed || !go.ActiveInHierarchy) return;
        }
        SetLive(c, c.Enabled);
    }

    private void SetLive(Component c, bool live)
    {
        if (c.Live == live) return;
        c.Live = live;
        var h = c.Hooks;
        if (h.Drawable) Engine.Drawables.Track(c, live);
        if (live)
        {
            if (h.Update) _update.Add(c);
            if (h.FixedUpdate) _fixed.Add(c);
            if (h.LateUpdate) _late.Add(c);
            if (!c.Started && !c.StartQueued)
            {
                c.StartQueued = true;
                _startQueue.Add(c);
            }
            Call(c, HookKind.OnEnable);
        }
        else
        {
            _update.Remove(c);
            _fixed.Remove(c);
            _late.Remove(c);
            Call(c, HookKind.OnDisable);
        }
    }

    // ---- the frame's passes (driven by Engine) ------------------------------------------

    internal void RunStarts()
    {
        // Start may create components that must start this frame too.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.Started || c.Destroyed) continue;
            if (!c.Live)
            {
                // Disabled before it started: it starts once it is enabled again.
                continue;
            }
            c.Started = true;
            Call(c, HookKind.Start);
        }
        _startQueue.Clear();
    }

    internal void RunFixedUpdate() => RunPass(_fixed, HookKind.FixedUpdate);
    internal void RunUpdate() => RunPass(_update, HookKind.Update);
    internal void RunLateUpdate() => RunPass(_late, HookKind.LateUpdate);

    private void RunPass(DispatchList list, HookKind kind)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            // Components enabled during this frame wait for their Start next frame.
            if (c is null || !c.Started) continue;
            Call(c, kind);
        }
        list.Compact();
    }

    internal enum HookKind { Awake, OnEnable, Start, Update, FixedUpdate, LateUpdate, OnDisable, OnDestroy }

    private void Call(Component c, HookKind kind)
    {
        var h = c.Hooks;
        try
        {
            switch (kind)
            {
                case HookKind.Awake: if (h.Awake) c.CallAwake(); break;
                case HookKind.OnEnable: if (h.OnEnable) c.CallOnEnable(); break;
                case HookKind.Start: if (h.Start) c.CallStart(); break;
                case HookKind.Update: c.CallUpdate(); break;
                case HookKind.FixedUpdate: c.CallFixedUpdate(); break;
                case HookKind.LateUpdate: c.CallLateUpdate(); break;
                case HookKind.OnDisable: if (h.OnDisable) c.CallOnDisable(); break;
                case HookKind.OnDestroy: if (h.OnDestroy) c.CallOnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            ReportException(c, kind.ToString(), ex);
        }
    }

    /// <summary>Logs a hook's exception with the component and its object's path; the frame goes on.</summary>
    internal void ReportException(Component c, string hook, Exception ex)
        => Engine.Log.Error($"{c.GetType().Name}.{hook} on '{c.GameObject.Path}' threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    /// <summary>Delivers a trigger contact to every live component of <paramref name="target"/> that listens.</summary>
    public void DispatchTrigger(GameObject target, Collider other, TriggerPhase phase)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Live || c.Destroyed) continue;
            var h = c.Hooks;
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter: if (h.TriggerEnter) c.CallTriggerEnter(other); break;
                    case TriggerPhase.Stay: if (h.TriggerStay) c.CallTriggerStay(other); break;
                    case TriggerPhase.Exit: if (h.TriggerExit) c.CallTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                ReportException(c, "OnTrigger" + phase, ex);
            }
        }
    }
}
