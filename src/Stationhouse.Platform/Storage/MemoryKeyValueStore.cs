namespace Stationhouse.Platform.Storage;

/// <summary>
/// An <see cref="IKeyValueStore"/> that lives in memory only, for tests and tools. It has the same
/// semantics as <see cref="SqliteKeyValueStore"/>; <see cref="Commit"/> only clears the pending state.
/// </summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly PrefsMap _map = new();

    public bool HasPendingWrites => _map.HasPendingWrites;

    public int GetInt(string key, int defaultValue = 0) => _map.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _map.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _map.GetString(key, defaultValue);

    public void SetInt(string key, int value) => _map.SetInt(key, value);

    public void SetFloat(string key, float value) => _map.SetFloat(key, value);

    public void SetString(string key, string value) => _map.SetString(key, value);

    public bool HasKey(string key) => _map.HasKey(key);

    public void DeleteKey(string key) => _map.Delete(key);

    public void DeleteAll() => _map.DeleteAll();

    public IReadOnlyList<KeyValuePair<string, (ValueKind Kind, object Value)>> Snapshot() => _map.Snapshot();

    public void Commit() => _map.MarkCommitted();

    public void Dispose()
    {
    }
}
