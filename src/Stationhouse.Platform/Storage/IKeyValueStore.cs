namespace Stationhouse.Platform.Storage;

/// <summary>The kind a stored value was written as; ints and floats are kept apart.</summary>
public enum ValueKind
{
    Int,
    Float,
    String,
}

/// <summary>
/// The player's persistent key-value store. Reads are served from memory and take a caller's
/// default; writes are buffered and made durable by <see cref="Commit"/>, which the engine calls
/// once at the end of every frame and on shutdown.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Every key with its kind and value, in key order (for dumps and tools).</summary>
    IReadOnlyList<KeyValuePair<string, (ValueKind Kind, object Value)>> Snapshot();

    /// <summary>True when writes are waiting for the next <see cref="Commit"/>.</summary>
    bool HasPendingWrites { get; }

    /// <summary>Makes every write since the last commit durable, in one transaction.</summary>
    void Commit();
}
