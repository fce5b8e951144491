namespace Stationhouse.Platform;

/// <summary>
/// The scene's depth-first order of components without walking the tree: an object's components in
/// their order come before its children, children in their order, top-level objects in the scene's
/// order. Two components are compared by climbing from each to the branch where their paths part.
/// </summary>
internal static class TreeOrder
{
    public static readonly Comparison<Component> Comparison = Compare;

    public static int Compare(Component a, Component b)
    {
        if (ReferenceEquals(a, b)) return 0;
        var ta = a.GameObject.Transform;
        var tb = b.GameObject.Transform;
        if (ReferenceEquals(ta, tb))
        {
            var comps = a.GameObject.Components;
            return IndexOf(comps, a).CompareTo(IndexOf(comps, b));
        }
        int da = Depth(ta), db = Depth(tb);
        var xa = ta;
        var xb = tb;
        while (da > db) { xa = xa.Parent!; da--; }
        while (db > da) { xb = xb.Parent!; db--; }
        // One object holds the other: its own components come before everything below it.
        if (ReferenceEquals(xa, tb)) return 1;
        if (ReferenceEquals(xb, ta)) return -1;
        while (!ReferenceEquals(xa.Parent, xb.Parent))
        {
            xa = xa.Parent!;
            xb = xb.Parent!;
        }
        return xa.GetSiblingIndex().CompareTo(xb.GetSiblingIndex());
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private static int IndexOf(IReadOnlyList<Component> list, Component c)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], c)) return i;
        return -1;
    }
}

/// <summary>
/// Live components kept in the scene's depth-first order. A component that goes live waits in a
/// short list and is placed by a binary search when the list is next read; many at once (a scene
/// build) or a change of the tree's shape sort the whole list again. Leaving keeps the others' order.
/// </summary>
internal sealed class TreeOrderedList<T> where T : Component
{
    private readonly List<T> _items = new();
    private readonly List<T> _pending = new();
    private bool _resort;

    /// <summary>Bumped whenever the order or the members change, so views built on the list know to rebuild.</summary>
    public int Version { get; private set; }

    public void Add(T item)
    {
        _pending.Add(item);
        Version++;
    }

    public void Remove(T item)
    {
        int i = LastIndexOf(_pending, item);
        if (i >= 0) _pending.RemoveAt(i);
        else
        {
            i = LastIndexOf(_items, item);
            if (i < 0) return;
            _items.RemoveAt(i);
        }
        Version++;
    }

    /// <summary>The tree changed shape: the whole order is worked out again when next read.</summary>
    public void Resort()
    {
        _resort = true;
        Version++;
    }

    public void Clear()
    {
        _items.Clear();
        _pending.Clear();
        _resort = false;
        Version++;
    }

    /// <summary>The members in tree order.</summary>
    public List<T> Ordered
    {
        get
        {
            if (_pending.Count > 0 || _resort) Settle();
            return _items;
        }
    }

    private void Settle()
    {
        if (_resort || _pending.Count > 8)
        {
            _items.AddRange(_pending);
            _pending.Clear();
            _items.Sort(TreeOrder.Comparison);
            _resort = false;
            return;
        }
        foreach (var item in _pending)
        {
            int lo = 0, hi = _items.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (TreeOrder.Compare(_items[mid], item) < 0) lo = mid + 1;
                else hi = mid;
            }
            _items.Insert(lo, item);
        }
        _pending.Clear();
    }

    private static int LastIndexOf(List<T> list, T item)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }
}
