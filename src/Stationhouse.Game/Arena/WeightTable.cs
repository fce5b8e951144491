namespace Stationhouse.Game.Arena;

/// <summary>
/// An ordered map from a kind to an integer weight. Entries keep the order they were added in, and
/// the roll depends on it: the first entry wins ties at zero and the last one loses a value.
/// </summary>
public sealed class WeightTable<TKey> where TKey : struct, Enum
{
    private readonly List<TKey> _keys = new(4);
    private readonly List<int> _weights = new(4);

    public int Count => _keys.Count;

    public TKey KeyAt(int index) => _keys[index];

    public int WeightAt(int index) => _weights[index];

    /// <summary>The weight of <paramref name="key"/>; setting a new key appends it at the end.</summary>
    public int this[TKey key]
    {
        get
        {
            int i = IndexOf(key);
            return i >= 0 ? _weights[i] : 0;
        }
        set
        {
            int i = IndexOf(key);
            if (i >= 0) _weights[i] = value;
            else Add(key, value);
        }
    }

    public void Add(TKey key, int weight)
    {
        if (IndexOf(key) >= 0) throw new ArgumentException($"{key} is already in the table.", nameof(key));
        _keys.Add(key);
        _weights.Add(weight);
    }

    public bool ContainsKey(TKey key) => IndexOf(key) >= 0;

    /// <summary>The sum of the weights.</summary>
    public int Total()
    {
        int t = 0;
        for (int i = 0; i < _weights.Count; i++) t += _weights[i];
        return t;
    }

    private int IndexOf(TKey key)
    {
        for (int i = 0; i < _keys.Count; i++)
            if (EqualityComparer<TKey>.Default.Equals(_keys[i], key)) return i;
        return -1;
    }
}
