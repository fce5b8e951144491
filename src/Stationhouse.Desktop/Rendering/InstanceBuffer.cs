using System.Numerics;

namespace Stationhouse.Desktop.Rendering;

/// <summary>A growing array of instance matrices, cleared each frame and reused.</summary>
public sealed class InstanceBuffer
{
    private Matrix4x4[] _items = new Matrix4x4[64];

    public int Count { get; private set; }

    public Matrix4x4[] Items => _items;

    public void Clear() => Count = 0;

    /// <summary>Grows the array to hold <paramref name="count"/> items now, keeping what it holds.</summary>
    public void Reserve(int count)
    {
        if (count <= _items.Length) return;
        int cap = _items.Length;
        while (cap < count) cap *= 2;
        Array.Resize(ref _items, cap);
    }

    /// <summary>True when this buffer holds the same items, bit for bit, as <paramref name="other"/>.</summary>
    public bool SameAs(InstanceBuffer other) =>
        Count == other.Count && _items.AsSpan(0, Count).SequenceEqual(other._items.AsSpan(0, Count));

    /// <summary>Makes this buffer hold what <paramref name="source"/> holds.</summary>
    public void CopyFrom(InstanceBuffer source)
    {
        Reserve(source.Count);
        Array.Copy(source._items, _items, source.Count);
        Count = source.Count;
    }

    public void Add(in Matrix4x4 m)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = m;
    }
}
