namespace Stationhouse.Platform.Storage;

/// <summary>placeholder until the store lands</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, (ValueKind Kind, object Value)> _map = new(StringComparer.Ordinal);
    public int GetInt(string key, int defaultValue = 0) => _map.TryGetValue(key, out var v) && v.Kind == ValueKind.Int ? (int)v.Value : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _map.TryGetValue(key, out var v) && v.Kind == ValueKind.Float ? (float)v.Value : defaultValue;
    public string GetString(string key, string defaultValue = "") => _map.TryGetValue(key, out var v) && v.Kind == ValueKind.String ? (string)v.Value : defaultValue;
    public void SetInt(string key, int value) => _map[key] = (ValueKind.Int, value);
    public void SetFloat(string key, float value) => _map[key] = (ValueKind.Float, value);
    public void SetString(string key, string value) => _map[key] = (ValueKind.String, value);
    public bool HasKey(string key) => _map.ContainsKey(key);
    public void DeleteKey(string key) => _map.Remove(key);
    public void DeleteAll() => _map.Clear();
    public IReadOnlyList<KeyValuePair<string, (ValueKind Kind, object Value)>> Snapshot() => _map.OrderBy(k => k.Key, StringComparer.Ordinal).ToList();
    public bool HasPendingWrites => false;
    public void Commit() { }
    public void Dispose() { }
}
