using System.Runtime.InteropServices;

namespace Stationhouse.Platform.Storage;

/// <summary>
/// The in-memory side shared by both stores: the values, the keys written since the last commit,
/// and the keys of rows that exist in the file but could not be read. Not thread-safe: the game
/// uses the store from its main loop only.
/// </summary>
internal sealed class PrefsMap
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);

    // Rows in the file whose value does not fit their kind. They read as absent, but a commit
    // leaves them alone unless the game writes or deletes that key (or calls DeleteAll).
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);

    // Keys changed since the last commit; at commit each becomes an upsert of its current value,
    // or a delete when it no longer has one. Several writes to one key in a frame cost one row.
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);

    public bool DeleteAllPending { get; private set; }

    public bool HasPendingWrites => DeleteAllPending || _dirty.Count > 0;

    /// <summary>The keys to write at the next commit (a concrete set so iterating allocates nothing).</summary>
    public HashSet<string> DirtyKeys => _dirty;

    public int Count => _values.Count;

    public bool TryGet(string key, out StoredValue value) => _values.TryGetValue(key, out value);

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == ValueKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == ValueKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == ValueKind.String ? v.Text! : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));

    public void SetFloat(string key, float value)
    {
        // A non-finite float could not be read back (it is not a valid stored float), so refuse it
        // here rather than have it turn into the default after the next start.
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Profile value '{key}' must be a finite float.");
        }

        Set(key, StoredValue.Of(value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoredValue.Of(value));
    }

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key) | _unreadable.Remove(key))
        {
            _dirty.Add(key);
        }
    }

    public void DeleteAll()
    {
        _values.Clear();
        _unreadable.Clear();
        _dirty.Clear();
        DeleteAllPending = true;
    }

    public IReadOnlyList<KeyValuePair<string, (ValueKind Kind, object Value)>> Snapshot()
    {
        var list = new List<KeyValuePair<string, (ValueKind Kind, object Value)>>(_values.Count);
        foreach (var (key, value) in _values)
        {
            list.Add(new(key, (value.Kind, value.Boxed)));
        }

        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    /// <summary>Puts a row read from the file, without marking it as a pending write.</summary>
    public void Load(string key, StoredValue value) => _values[key] = value;

    /// <summary>Records a row read from the file whose value does not fit its kind.</summary>
    public void LoadUnreadable(string key) => _unreadable.Add(key);

    public void MarkCommitted()
    {
        _dirty.Clear();
        DeleteAllPending = false;
    }

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        if (existed && slot.SameAs(value))
        {
            return; // Unchanged: nothing to write at the next commit.
        }

        slot = value;
        if (_unreadable.Count > 0)
        {
            _unreadable.Remove(key);
        }

        _dirty.Add(key);
    }
}
