namespace Stationhouse.Platform;

/// <summary>
/// The live components of one kind, in no particular order. Adding and removing are O(1) (the last
/// item moves into the hole), and iterating by index or with foreach allocates nothing.
/// </summary>
public sealed class RenderList<T> where T : Component
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    internal void Add(T item)
    {
        if (item.DrawSlot >= 0) return;
        item.DrawSlot = _items.Count;
        _items.Add(item);
    }

    internal void Remove(T item)
    {
        int slot = item.DrawSlot;
        if (slot < 0 || slot >= _items.Count || !ReferenceEquals(_items[slot], item)) return;
        int last = _items.Count - 1;
        if (slot != last)
        {
            var moved = _items[last];
            _items[slot] = moved;
            moved.DrawSlot = slot;
        }
        _items.RemoveAt(last);
        item.DrawSlot = -1;
    }

    internal void Clear()
    {
        foreach (var item in _items) item.DrawSlot = -1;
        _items.Clear();
    }
}

/// <summary>A list the registry fills and keeps; read it by index or with foreach (neither allocates).</summary>
public sealed class DrawList<T>
{
    internal readonly List<T> Items = new();

    public int Count => Items.Count;

    public T this[int index] => Items[index];

    public List<T>.Enumerator GetEnumerator() => Items.GetEnumerator();
}
