using System.Numerics;

namespace Stationhouse.Platform;

// Pools of spawned objects, one per template. Spawn hands out a waiting object or builds a new one;
// destroying a spawned root sends it back at the end of the frame instead: switched off through the
// usual disable path (OnDisable, routines and delayed calls stopped), its tweens killed, its pending
// timed destroy dropped, taken out of the tree so no query or contact finds it, and told through
// IPooled. Spawned again, it is put back as built (placement of its children, active and enabled
// flags, Start to run again) and switched on through the usual enable path.
//
// A template whose spawner asks for spares ahead keeps, at the end of each frame, more objects built
// than are out: when fewer than a quarter of its objects wait, spares are built, one a frame, until
// there are twice as many as are out (and one more), and never fewer than the bound its spawner names. A spare is built switched off and waits in the pool without
// having run a hook; handed out, it wakes as a newly built object does (Awake, OnEnable, Start, and
// no OnTakenFromPool). So a busier moment than any before finds its objects waiting, and the pool
// grows in steps of its size during the frames after, not piece by piece in the busy frames.
public sealed partial class Scene
{
    private sealed class Pool(Template template)
    {
        public readonly Template Template = template;
        public readonly Stack<GameObject> Waiting = new(16);
        /// <summary>Objects of the template handed out and not yet back or destroyed.</summary>
        public int Out;
        public bool KeepsSparesAhead;
        public bool Growing;
        /// <summary>Objects to keep built (out and waiting) whatever the busiest moment so far.</summary>
        public int AtLeast;
    }

    private readonly Dictionary<Template, Pool> _pools = new(ReferenceEqualityComparer.Instance);
    private readonly List<Pool> _sparesAhead = new(16);

    private Pool PoolOf(Template template)
    {
        if (!_pools.TryGetValue(template, out var pool)) _pools[template] = pool = new Pool(template);
        return pool;
    }

    /// <summary>
    /// Keeps spare objects of <paramref name="template"/> built ahead of its busiest moment so far, and
    /// at least <paramref name="atLeast"/> built in all when the caller knows its bound (the most of
    /// them the scene can have out at once); built in the frames after, one a frame. See the notes at
    /// the top of this file. A larger bound asked later raises it; a smaller one is ignored.
    /// </summary>
    public void KeepSparesAhead(Template template, int atLeast = 0)
    {
        ArgumentNullException.ThrowIfNull(template);
        var pool = PoolOf(template);
        if (atLeast > pool.AtLeast) pool.AtLeast = Math.Min(atLeast, MaxPooledPerTemplate);
        if (pool.KeepsSparesAhead) return;
        pool.KeepsSparesAhead = true;
        _sparesAhead.Add(pool);
    }

    /// <summary>Objects of a template handed out by Spawn and neither back in its pool nor destroyed.</summary>
    public int SpawnedOutCount(Template template) => _pools.TryGetValue(template, out var p) ? p.Out : 0;

    /// <summary>Objects kept per template at most; a return beyond that destroys the object.</summary>
    public int MaxPooledPerTemplate { get; set; } = 512;

    /// <summary>Objects of a template waiting in its pool.</summary>
    public int PooledCount(Template template) => _pools.TryGetValue(template, out var p) ? p.Waiting.Count : 0;

    /// <summary>Spawns at a world placement: from the template's pool if one waits there, else built.</summary>
    public GameObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var go = TakeFromPool(template, parent);
        if (go is null) return InstantiatePooled(template, parent, position, rotation);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        Activate(go);
        return go;
    }

    /// <summary>Spawns keeping the template's own local placement of its root.</summary>
    public GameObject Spawn(Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var go = TakeFromPool(template, parent);
        if (go is null) return InstantiatePooled(template, parent, null, null);
        go.Transform.LocalPosition = go.PoolSlot!.RecipePosition;
        go.Transform.LocalRotation = go.PoolSlot.RecipeRotation;
        Activate(go);
        return go;
    }

    private GameObject InstantiatePooled(Template template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        BeginConstruction();
        GameObject root;
        Vector3 recipePosition;
        Quaternion recipeRotation;
        try
        {
            root = CreateObject(template.Name, parent);
            template.Build(root);
            recipePosition = root.Transform.LocalPosition;
            recipeRotation = root.Transform.LocalRotation;
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
        }
        finally
        {
            EndConstruction();
        }
        if (root.IsBeingDestroyed) return root;
        var nodes = RentObjectList();
        CollectSubtree(root, nodes);
        root.PoolSlot = new PoolSlot(template, root, nodes) { RecipePosition = recipePosition, RecipeRotation = recipeRotation, Out = true };
        ReturnObjectList(nodes);
        PoolOf(template).Out++;
        return root;
    }

    private GameObject? TakeFromPool(Template template, Transform? parent)
    {
        if (IsUnloaded) throw new InvalidOperationException("The scene has been unloaded.");
        if (parent is not null && parent.GameObject.Scene != this) throw new InvalidOperationException("Parent belongs to another scene.");
        if (!_pools.TryGetValue(template, out var pool)) return null;
        var stack = pool.Waiting;
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            var slot = go.PoolSlot!;
            slot.SetInPool(false);
            if (!IsIntact(go, slot))
            {
                // Something destroyed part of it while it waited: it goes for good.
                go.PoolSlot = null;
                if (!go.IsDestroyedForGood) DestroyObjectNow(go);
                continue;
            }
            if (parent is null) AddRoot(go);
            else go.Transform.SetParentOnCreate(parent);
            slot.Restore();
            slot.Out = true;
            pool.Out++;
            return go;
        }
        return null;
    }

    private void Activate(GameObject go)
    {
        var slot = go.PoolSlot!;
        if (!slot.NeverOut)
        {
            slot.NotifyTaken(this);
            go.SetActiveCore(true);
            return;
        }
        // A spare built ahead has never been switched on: it wakes as a newly built object, and its
        // picture is taken again after Awake and OnEnable, as a built object's is.
        slot.NeverOut = false;
        go.SetActiveCore(true);
        if (go.IsBeingDestroyed) return;
        var nodes = RentObjectList();
        CollectSubtree(go, nodes);
        if (!slot.Recapture(nodes))
            go.PoolSlot = new PoolSlot(slot.Template, go, nodes) { RecipePosition = slot.RecipePosition, RecipeRotation = slot.RecipeRotation, Out = true };
        ReturnObjectList(nodes);
    }

    private bool IsIntact(GameObject root, PoolSlot slot)
    {
        var nodes = RentObjectList();
        CollectSubtree(root, nodes);
        bool intact = slot.Matches(nodes);
        ReturnObjectList(nodes);
        return intact;
    }

    /// <summary>Sends a spawned root back to its pool; false when it has to be destroyed instead.</summary>
    private bool TryReturnToPool(GameObject obj)
    {
        var slot = obj.PoolSlot;
        if (slot is null || obj.IsDestroyedForGood || obj.InPool || IsUnloaded) return false;
        if (!IsIntact(obj, slot)) return false;
        var pool = PoolOf(slot.Template);
        var stack = pool.Waiting;
        if (stack.Count >= MaxPooledPerTemplate) return false;

        obj.MarkedForDestroy = false;
        obj.SetActiveCore(false);
        for (int i = 0; i < slot.NodeCount; i++)
        {
            var node = slot.NodeAt(i);
            var comps = node.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                Routines.StopAll(c);
                Routines.CancelInvoke(c, null);
                Tweens.KillTarget(c);
            }
            Tweens.KillTarget(node);
            Tweens.KillTarget(node.Transform);
        }
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_delayedDestroy[i].Obj, obj)) _delayedDestroy.RemoveAt(i);
        slot.NotifyReturned(this);
        if (obj.Transform.Parent is null) _roots.Remove(obj);
        else obj.Transform.DetachForDestroy();
        slot.SetInPool(true);
        stack.Push(obj);
        if (slot.Out)
        {
            slot.Out = false;
            pool.Out--;
        }
        return true;
    }

    /// <summary>A spawned root destroyed for good is no longer out.</summary>
    private void CountGoneForGood(GameObject node)
    {
        if (node.PoolSlot is not { Out: true } slot || !ReferenceEquals(slot.Root, node)) return;
        slot.Out = false;
        if (_pools.TryGetValue(slot.Template, out var pool)) pool.Out--;
    }

    /// <summary>End of frame: builds one spare for each template that keeps spares ahead and is short of them.</summary>
    private void GrowSparesAhead()
    {
        for (int i = 0; i < _sparesAhead.Count; i++)
        {
            var pool = _sparesAhead[i];
            if (!pool.KeepsSparesAhead) continue;
            int waiting = pool.Waiting.Count, built = pool.Out + waiting;
            if (built < pool.AtLeast)
            {
                if (waiting == 0) pool.Waiting.EnsureCapacity(pool.AtLeast);
                BuildSpare(pool);
                continue;
            }
            if (!pool.Growing && waiting * 4 < built)
            {
                pool.Growing = true;
                // Room for every object the pool may hold once grown, so a wave of returns later pushes
                // onto it without doubling the stack.
                pool.Waiting.EnsureCapacity(Math.Min(MaxPooledPerTemplate, 2 * pool.Out + 1));
            }
            if (!pool.Growing) continue;
            if (built >= 2 * pool.Out + 1 || waiting >= MaxPooledPerTemplate)
            {
                pool.Growing = false;
                continue;
            }
            BuildSpare(pool);
        }
    }

    private void BuildSpare(Pool pool)
    {
        var template = pool.Template;
        GameObject? root = null;
        BeginConstruction();
        try
        {
            root = CreateObject(template.Name);
            // Built switched off, so no hook runs until it is handed out.
            root.SetActiveCore(false);
            template.Build(root);
        }
        catch (Exception ex)
        {
            pool.KeepsSparesAhead = false;
            pool.Growing = false;
            Engine.Log.Error($"Building a spare '{template.Name}' threw {ex.GetType().Name}: {ex.Message}; it keeps no more spares.");
        }
        finally
        {
            EndConstruction();
        }
        if (root is null || root.IsBeingDestroyed) return;
        if (!pool.KeepsSparesAhead)
        {
            DestroyObjectNow(root);
            return;
        }
        var nodes = RentObjectList();
        CollectSubtree(root, nodes);
        var slot = new PoolSlot(template, root, nodes) { RecipePosition = root.Transform.LocalPosition, RecipeRotation = root.Transform.LocalRotation, NeverOut = true };
        ReturnObjectList(nodes);
        root.PoolSlot = slot;
        _roots.Remove(root);
        slot.SetInPool(true);
        pool.Waiting.Push(root);
        slot.NotifyBuiltAsSpare(this);
    }

    internal enum PoolEvent { Returned, Taken, BuiltAsSpare }

    internal void CallPooled(IPooled target, PoolEvent what)
    {
        try
        {
            switch (what)
            {
                case PoolEvent.Returned: target.OnReturnedToPool(); break;
                case PoolEvent.Taken: target.OnTakenFromPool(); break;
                default: target.OnBuiltAsSpare(); break;
            }
        }
        catch (Exception ex)
        {
            string hook = what switch { PoolEvent.Returned => "OnReturnedToPool", PoolEvent.Taken => "OnTakenFromPool", _ => "OnBuiltAsSpare" };
            if (target is Component c) ReportException(c, hook, ex);
            else Engine.Log.Error($"{target.GetType().Name} threw {ex.GetType().Name} in the pool: {ex.Message}");
        }
    }

    // At unload the waiting objects are destroyed like the rest, so their OnDestroy runs once.
    private void DestroyPooled()
    {
        foreach (var pool in _pools.Values)
        {
            var stack = pool.Waiting;
            while (stack.Count > 0)
            {
                var go = stack.Pop();
                go.PoolSlot!.SetInPool(false);
                go.PoolSlot = null;
                DestroyObjectNow(go);
            }
        }
        _pools.Clear();
        _sparesAhead.Clear();
    }
}
