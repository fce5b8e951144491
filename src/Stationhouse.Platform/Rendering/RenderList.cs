namespace Stationhouse.Platform;

/// <summary>
/// The live components of one kind, in no particular order. Adding and removing are O(1) (the last
/// item moves into the hole), and iterating by index allocates nothing.
/// </summary>
public sealed class RenderList<T> where T : RenderComponent
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    internal void Add(T item)
    {
        if (item.RenderSlot >= 0) return;
        item.RenderSlot = _items.Count;
        _items.Add(item);
    }

    internal void Remove(T item)
    {
        int slot = item.RenderSlot;
        if (slot < 0 || slot >= _items.Count || !ReferenceEquals(_items[slot], item)) return;
        int last = _items.Count - 1;
        if (slot != last)
        {
            var moved = _items[last];
            _items[slot] = moved;
            moved.RenderSlot = slot;
        }
        _items.RemoveAt(last);
        item.RenderSlot = -1;
    }
}
