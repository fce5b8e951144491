using System.Numerics;

namespace Stationhouse.Platform;

// Pools of spawned objects, one per template. Spawn hands out a waiting object or builds a new one;
// destroying a spawned root sends it back at the end of the frame instead: switched off through the
// usual disable path (OnDisable, routines and delayed calls stopped), its tweens killed, its pending
// timed destroy dropped, taken out of the tree so no query or contact finds it, and told through
// IPooled. Spawned again, it is put back as built (placement of its children, active and enabled
// flags, Start to run again) and switched on through the usual enable path.
public sealed partial class Scene
{
    private readonly Dictionary<Template, Stack<GameObject>> _pools = new(ReferenceEqualityComparer.Instance);

    /// <summary>Objects kept per template at most; a return beyond that destroys the object.</summary>
    public int MaxPooledPerTemplate { get; set; } = 512;

    /// <summary>Objects of a template waiting in its pool.</summary>
    public int PooledCount(Template template) => _pools.TryGetValue(template, out var s) ? s.Count : 0;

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
        root.PoolSlot = new PoolSlot(template, root, nodes) { RecipePosition = recipePosition, RecipeRotation = recipeRotation };
        ReturnObjectList(nodes);
        return root;
    }

    private GameObject? TakeFromPool(Template template, Transform? parent)
    {
        if (IsUnloaded) throw new InvalidOperationException("The scene has been unloaded.");
        if (parent is not null && parent.GameObject.Scene != this) throw new InvalidOperationException("Parent belongs to another scene.");
        if (!_pools.TryGetValue(template, out var stack)) return null;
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
            return go;
        }
        return null;
    }

    private void Activate(GameObject go)
    {
        go.PoolSlot!.NotifyTaken(this);
        go.SetActiveCore(true);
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
        if (!_pools.TryGetValue(slot.Template, out var stack)) _pools[slot.Template] = stack = new Stack<GameObject>(16);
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
        return true;
    }

    internal void CallPooled(IPooled target, bool returned)
    {
        try
        {
            if (returned) target.OnReturnedToPool();
            else target.OnTakenFromPool();
        }
        catch (Exception ex)
        {
            if (target is Component c) ReportException(c, returned ? "OnReturnedToPool" : "OnTakenFromPool", ex);
            else Engine.Log.Error($"{target.GetType().Name} threw {ex.GetType().Name} in the pool: {ex.Message}");
        }
    }

    // At unload the waiting objects are destroyed like the rest, so their OnDestroy runs once.
    private void DestroyPooled()
    {
        foreach (var stack in _pools.Values)
        {
            while (stack.Count > 0)
            {
                var go = stack.Pop();
                go.PoolSlot!.SetInPool(false);
                go.PoolSlot = null;
                DestroyObjectNow(go);
            }
        }
        _pools.Clear();
    }
}
