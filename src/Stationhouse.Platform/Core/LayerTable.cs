namespace Stationhouse.Platform;

/// <summary>The 32 named physics layers; names unknown so far are given the next free index.</summary>
public sealed class LayerTable
{
    private readonly string?[] _names = new string?[32];

    public LayerTable()
    {
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    /// <summary>Index of a layer name, registering it when new.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _names.Length; i++)
            if (_names[i] == name) return i;
        for (int i = 6; i < _names.Length; i++)
        {
            if (_names[i] is not null) continue;
            _names[i] = name;
            return i;
        }
        throw new InvalidOperationException($"No free layer for '{name}': all 32 are named.");
    }

    public string NameOf(int index) => (uint)index < 32 ? _names[index] ?? "" : "";

    /// <summary>A bit mask of the named layers.</summary>
    public int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names) mask |= 1 << IndexOf(n);
        return mask;
    }
}
