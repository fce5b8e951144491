using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Stationhouse.Platform.Storage;

/// <summary>
/// The <c>profile.db</c> file: opening it (with the damage probe and moving a damaged file aside),
/// loading every row into a <see cref="PrefsMap"/>, and writing a map's pending changes in one
/// transaction through commands prepared once.
/// </summary>
internal sealed class PrefsDatabase : IDisposable
{
    public const string FileName = "profile.db";

    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqlitePerm = 3;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteIoErr = 10;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;
    private const int SqliteConstraint = 19;
    private const int SqliteMismatch = 20;
    private const int SqliteAuth = 23;

    // SQLite's own limit on a file name is 512 bytes; its -wal sibling must fit too.
    private const int MaxComfortablePath = 500;

    /// <summary>The key of the probe row written and removed at open; no game key starts with a control character.</summary>
    internal const string ProbeKey = "\u0001open-probe";

    // The CHECK is spelled with OR rather than kind IN ('int', 'float', 'string'): SQLite builds an
    // ephemeral index for an IN list each time an upsert evaluates it, which made a 100-write
    // commit about ten times slower (3-4 ms against 0.3 ms). Same rule, same schema otherwise.
    // The value column has no type, so each value keeps its own storage class (integer or text).
    private const string CreateTableSql = """
        CREATE TABLE prefs(
            key TEXT NOT NULL PRIMARY KEY,
            kind TEXT NOT NULL CHECK (kind = 'int' OR kind = 'float' OR kind = 'string'),
            value NOT NULL)
        """;

    private readonly SqliteFile _connection;
    private readonly SqliteStatement _select;
    private readonly SqliteStatement _begin;
    private readonly SqliteStatement _commit;
    private readonly SqliteStatement _rollback;
    private readonly SqliteStatement _upsert;
    private readonly SqliteStatement _delete;
    private readonly SqliteStatement _deleteAll;

    /// <summary>Prepares every statement; a prefs table we cannot use fails here with SQLITE_ERROR.</summary>
    private PrefsDatabase(SqliteFile connection)
    {
        _connection = connection;
        var prepared = new List<SqliteStatement>(7);
        try
        {
            _select = Prepare("SELECT key, kind, typeof(value), value FROM prefs");
            // BEGIN/COMMIT as statements prepared once: nothing is allocated per frame for them.
            _begin = Prepare("BEGIN IMMEDIATE");
            _commit = Prepare("COMMIT");
            _rollback = Prepare("ROLLBACK");
            // ON CONFLICT(key) also proves at open that key is the table's primary key (or unique).
            // Parameters: 1 key, 2 kind, 3 value (bound by its own type: integer for ints, text otherwise).
            _upsert = Prepare(
                "INSERT INTO prefs(key, kind, value) VALUES (?1, ?2, ?3) "
                + "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
            _delete = Prepare("DELETE FROM prefs WHERE key = ?1");
            _deleteAll = Prepare("DELETE FROM prefs");
        }
        catch
        {
            foreach (var statement in prepared) statement.Dispose();
            throw;
        }

        SqliteStatement Prepare(string sql)
        {
            var statement = connection.Prepare(sql);
            prepared.Add(statement);
            return statement;
        }
    }

    /// <summary>
    /// Opens (or creates) the database at <paramref name="path"/> and loads it. A file that is not
    /// a database, fails <c>PRAGMA quick_check</c> or has a schema we cannot use is moved aside
    /// with its -wal/-shm files and a fresh database is started in its place.
    /// </summary>
    public static PrefsDatabase Open(string path, IStoreLog log, out PrefsMap map)
    {
        for (int attempt = 0; ; attempt++)
        {
            SqliteFile? connection = null;
            PrefsDatabase? database = null;
            string? damage;
            try
            {
                connection = SqliteFile.Open(path);
                // Until the file passes the probe, closing must not checkpoint: SQLite would write
                // -wal frames into a damaged file, or delete a -wal it found unusable, and the
                // copy moved aside would no longer be what was on disk.
                SetCheckpointOnClose(connection, false);
                damage = CheckIntegrity(connection) ?? EnsureTable(connection);
                if (damage is null)
                {
                    try
                    {
                        database = new PrefsDatabase(connection);
                    }
                    catch (SqliteException e) when (e.SqliteErrorCode == SqliteError)
                    {
                        damage = $"its prefs table cannot be used: {e.Message}";
                    }
                }

                if (database is not null)
                {
                    var loaded = new PrefsMap();
                    database.Load(loaded, log);
                    database.Configure(log);
                    // A table that reads but refuses every write (an extra NOT NULL column, a
                    // trigger) would fail every frame's commit: it is damage, found here.
                    damage = database.ProbeWrite();
                    if (damage is null)
                    {
                        SetCheckpointOnClose(connection, true);
                        map = loaded;
                        return database;
                    }
                }
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
            {
                damage = e.Message;
            }
            catch (SqliteException e)
            {
                Close(database, connection);
                throw new ProfileUnusableException(Unusable(path, e), e);
            }
            catch
            {
                Close(database, connection);
                throw;
            }

            Close(database, connection);
            if (attempt > 0)
            {
                throw new ProfileUnusableException($"A fresh profile database at {path} could not be used: {damage}");
            }

            try
            {
                MoveAside(path, damage!, log);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ProfileUnusableException(
                    $"The profile database {path} is damaged ({damage}) and could not be moved aside: {e.Message}", e);
            }
        }
    }

    private static bool DiskIsFull(string folder)
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>What a player can make of an SQLite failure that moving the file aside would not mend.</summary>
    internal static string Unusable(string path, SqliteException e)
    {
        string folder = Path.GetDirectoryName(path) ?? path;
        string why = e.SqliteErrorCode switch
        {
            // A full disk often surfaces as a plain I/O error (the -shm or -wal could not grow).
            SqliteIoErr or SqliteCantOpen or SqliteFull when DiskIsFull(folder) => $"the disk holding {folder} is full",
            SqliteReadOnly => $"{path} or its folder is read-only, so nothing could be saved",
            SqliteFull => $"the disk holding {folder} is full",
            SqliteCantOpen when path.Length > MaxComfortablePath => $"{path} cannot be opened: its path is {path.Length} characters long, more than SQLite takes",
            SqliteCantOpen => $"{path} cannot be opened (its folder may not be writable, or it or its -wal or -shm may not be a plain file)",
            SqliteIoErr => $"reading or writing {path} failed (a disk error, or a -wal or -shm that is not a file)",
            SqlitePerm or SqliteAuth => $"{path} may not be opened (permission denied)",
            SqliteBusy or SqliteLocked => $"{path} is locked by another program",
            _ => $"{path} cannot be used",
        };
        return $"The profile cannot be used: {why}. ({e.Message.TrimEnd('.')})";
    }

    /// <summary>Writes the map's pending changes in one transaction; on failure nothing is written.</summary>
    public void Write(PrefsMap map)
    {
        _begin.Run();
        try
        {
            if (map.DeleteAllPending)
            {
                _deleteAll.Run();
            }

            foreach (string key in map.DirtyKeys)
            {
                if (map.TryGet(key, out var value))
                {
                    Upsert(key, value);
                }
                else
                {
                    _delete.Bind(1, key);
                    _delete.Run();
                }
            }

            _commit.Run();
        }
        catch
        {
            TryRollback();
            throw;
        }
    }

    // Each value bound by its own type: an integer for ints, text for floats (invariant round-trip) and strings.
    private void Upsert(string key, in StoredValue value)
    {
        _upsert.Bind(1, key);
        _upsert.Bind(2, KindText(value.Kind));
        switch (value.Kind)
        {
            case ValueKind.Int:
                _upsert.Bind(3, value.Int);
                break;
            case ValueKind.Float:
                _upsert.Bind(3, value.Float.ToString("R", CultureInfo.InvariantCulture));
                break;
            default:
                _upsert.Bind(3, value.Text!);
                break;
        }

        _upsert.Run();
    }

    // Closing the connection really closes the file (no pool), so the folder can be reopened at once,
    // or the file moved aside, in this same process.
    public void Dispose() => Close(this, _connection);

    private static void SetCheckpointOnClose(SqliteFile connection, bool enabled)
    {
        int rc = SQLitePCL.raw.sqlite3_db_config(
            connection.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, enabled ? 0 : 1, out _);
        connection.Check(rc);
    }

    private static string? CheckIntegrity(SqliteFile connection)
    {
        using var command = connection.Prepare("PRAGMA quick_check(3)");
        var lines = new List<string>();
        while (command.Step())
        {
            lines.Add(command.Text(0));
        }

        return lines is ["ok"] ? null : "PRAGMA quick_check: " + string.Join("; ", lines);
    }

    /// <summary>Creates the table in an empty database; a database holding something else is not ours.</summary>
    private static string? EnsureTable(SqliteFile connection)
    {
        using (var command = connection.Prepare("""
            SELECT (SELECT count(*) FROM sqlite_schema),
                   EXISTS (SELECT 1 FROM sqlite_schema WHERE type = 'table' AND name = 'prefs')
            """))
        {
            command.Step();
            bool hasPrefs = command.Int64(1) != 0;
            long objects = command.Int64(0);
            command.Reset();
            if (hasPrefs)
            {
                return null;
            }

            if (objects > 0)
            {
                return "it has no prefs table";
            }
        }

        connection.Execute(CreateTableSql);
        return null;
    }

    private static void MoveAside(string path, string damage, IStoreLog log)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal") || File.Exists(target + "-shm"); n++)
        {
            target = $"{path}.corrupt-{stamp}-{n}";
        }

        // The siblings keep SQLite's naming (<file>-wal), so the kept copy opens with its journal.
        File.Move(path, target);
        foreach (string suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, target + suffix);
            }
        }

        log.Error($"The profile database {path} is damaged ({damage}). It was kept as {target} and a fresh profile was started.");
    }

    private static void Close(PrefsDatabase? database, SqliteFile? connection)
    {
        if (database is not null)
        {
            foreach (var command in (ReadOnlySpan<SqliteStatement>)[database._select, database._begin, database._commit,
                         database._rollback, database._upsert, database._delete, database._deleteAll])
            {
                command.Dispose();
            }
        }

        connection?.Dispose();
    }

    private static string KindText(ValueKind kind) => kind switch
    {
        ValueKind.Int => "int",
        ValueKind.Float => "float",
        _ => "string",
    };

    private void Load(PrefsMap map, IStoreLog log)
    {
        var reader = _select;
        while (reader.Step())
        {
            if (reader.IsNull(0))
            {
                log.Warning("The profile has a row without a key; it is ignored and kept as it is.");
                continue;
            }

            string key = reader.Text(0);
            if (TryReadValue(reader, out var value))
            {
                map.Load(key, value);
            }
            else
            {
                map.LoadUnreadable(key);
                log.Warning($"Profile value '{key}' does not fit its kind ({Describe(reader)}); "
                    + "it reads as the default and the row is kept until the game writes that key.");
            }
        }
    }

    private static bool TryReadValue(SqliteStatement reader, out StoredValue value)
    {
        string? kind = reader.IsNull(1) ? null : reader.Text(1);
        string storage = reader.Text(2);
        value = default;
        switch (kind, storage)
        {
            case ("int", "integer"):
                long number = reader.Int64(3);
                if (number is < int.MinValue or > int.MaxValue)
                {
                    return false;
                }

                value = StoredValue.Of((int)number);
                return true;
            case ("float", "text"):
                if (!float.TryParse(reader.Text(3), NumberStyles.Float, CultureInfo.InvariantCulture, out float real)
                    || !float.IsFinite(real))
                {
                    return false;
                }

                value = StoredValue.Of(real);
                return true;
            case ("string", "text"):
                value = StoredValue.Of(reader.Text(3));
                return true;
            default:
                return false;
        }
    }

    private static string Describe(SqliteStatement reader)
    {
        string kind = reader.IsNull(1) ? "null" : $"'{reader.Text(1)}'";
        string storage = reader.Text(2);
        if (storage is "blob" or "null")
        {
            return $"kind {kind}, {storage} value";
        }

        string text = reader.Text(3);
        return $"kind {kind}, {storage} value '{(text.Length > 40 ? text[..40] + "…" : text)}'";
    }

    // synchronous=NORMAL in WAL mode: a commit appends to the -wal file without fsync; the WAL is
    // fsynced at each checkpoint. A committed transaction is then in the OS page cache, which
    // survives the process being killed (kill -9, a crash), so a killed game loses at most the
    // frame it was writing. Only a power loss or OS crash can drop the last few commits, and even
    // then the database stays consistent (no torn frame). FULL would fsync every frame's commit,
    // costing milliseconds on many disks, for a guarantee a casual game profile does not need.
    private void Configure(IStoreLog log)
    {
        if (_connection.Scalar("PRAGMA journal_mode = WAL") is not "wal")
        {
            log.Warning($"The profile database {_connection.Path} could not be put in WAL mode.");
        }

        _connection.Execute("PRAGMA synchronous = NORMAL");
    }

    /// <summary>
    /// Commits one write that leaves the table as it was (the probe row is added and removed): null when
    /// the table takes writes, else why it is damaged. A full disk or a read-only file throws instead.
    /// </summary>
    private string? ProbeWrite()
    {
        _begin.Run();
        try
        {
            Upsert(ProbeKey, StoredValue.Of(0));
            _delete.Bind(1, ProbeKey);
            _delete.Run();
            _commit.Run();
            return null;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteConstraint or SqliteError or SqliteMismatch)
        {
            TryRollback();
            return $"its prefs table does not take a write: {e.Message}";
        }
        catch
        {
            TryRollback();
            throw;
        }
    }

    private void TryRollback()
    {
        try
        {
            _rollback.Run();
        }
        catch (SqliteException)
        {
            // SQLite may already have rolled the transaction back itself (e.g. on SQLITE_FULL).
        }
    }
}
