namespace Stationhouse.Platform.Storage;

/// <summary>
/// The player's profile: an <see cref="IKeyValueStore"/> kept in <c>profile.db</c> (SQLite, WAL)
/// in a profile folder. Every row is loaded at open and reads never touch SQL; writes go to memory
/// at once and reach the file at the next <see cref="Commit"/>, all in one transaction. A second
/// process opening the same folder gets a <see cref="ProfileLockedException"/>. Not thread-safe:
/// use it from the game loop.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore
{
    private readonly FileStream _lock;
    private readonly PrefsDatabase _database;
    private readonly PrefsMap _map;
    private readonly IStoreLog _log;
    private bool _disposed;

    private SqliteKeyValueStore(string databasePath, FileStream lockFile, PrefsDatabase database, PrefsMap map, IStoreLog log)
    {
        DatabasePath = databasePath;
        _lock = lockFile;
        _database = database;
        _map = map;
        _log = log;
    }

    /// <summary>Full path of the <c>profile.db</c> file.</summary>
    public string DatabasePath { get; }

    public bool HasPendingWrites => _map.HasPendingWrites;

    /// <summary>
    /// Opens the profile in <paramref name="profileFolder"/> (created if missing). A damaged
    /// <c>profile.db</c> is moved aside, logged, and replaced by a fresh one.
    /// </summary>
    /// <exception cref="ProfileLockedException">Another process has this profile open.</exception>
    /// <exception cref="ProfileUnusableException">The profile's files cannot be used (see its message); nothing was changed.</exception>
    public static SqliteKeyValueStore Open(string profileFolder, IStoreLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(profileFolder);
        ArgumentNullException.ThrowIfNull(log);
        string folder = Path.GetFullPath(profileFolder);
        Directory.CreateDirectory(folder);
        ProfileFiles.CheckKinds(folder);
        var lockFile = ProfileLock.Acquire(folder);
        try
        {
            string path = Path.Combine(folder, PrefsDatabase.FileName);
            var database = PrefsDatabase.Open(path, log, out var map);
            log.Info($"Opened the profile {path} ({map.Count} values).");
            return new SqliteKeyValueStore(path, lockFile, database, map, log);
        }
        catch
        {
            lockFile.Dispose();
            throw;
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _map.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _map.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _map.GetString(key, defaultValue);

    public bool HasKey(string key) => _map.HasKey(key);

    public void SetInt(string key, int value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _map.SetInt(key, value);
    }

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="value"/> is NaN or infinite.</exception>
    public void SetFloat(string key, float value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _map.SetFloat(key, value);
    }

    public void SetString(string key, string value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _map.SetString(key, value);
    }

    public void DeleteKey(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _map.Delete(key);
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _map.DeleteAll();
    }

    public IReadOnlyList<KeyValuePair<string, (ValueKind Kind, object Value)>> Snapshot() => _map.Snapshot();

    /// <summary>
    /// Writes every change since the last commit in one transaction; does nothing when there is
    /// none. If it throws (disk full, I/O error) nothing was written and the changes stay pending
    /// for the next commit.
    /// </summary>
    public void Commit()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_map.HasPendingWrites)
        {
            return;
        }

        _database.Write(_map);
        _map.MarkCommitted();
    }

    /// <summary>Commits what is pending, then closes the file and releases the profile lock.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        try
        {
            Commit();
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
        {
            _log.Error($"The last changes to the profile {DatabasePath} could not be saved ({e.Message}); what was saved before is kept.");
        }
        finally
        {
            _disposed = true;
            _database.Dispose();
            _lock.Dispose();
        }
    }
}
