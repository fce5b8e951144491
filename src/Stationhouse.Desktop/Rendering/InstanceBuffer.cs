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

    public void Add(in Matrix4x4 m)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = m;
    }
}
