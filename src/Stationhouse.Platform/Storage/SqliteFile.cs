using SQLitePCL;
using Microsoft.Data.Sqlite;

namespace Stationhouse.Platform.Storage;

/// <summary>
/// One SQLite connection on the raw library, with only what the profile store asks of it. The store used
/// to go through ADO.NET (<c>SqliteConnection</c>, commands, parameters, readers); that layer and its
/// connection-string parsing (System.Data.Common, a type converter, regular expressions) cost a player
/// some 20 ms of loading at every start for nothing the store needs. Failures are still raised as
/// <see cref="SqliteException"/> with the same codes and messages (<see cref="SqliteException.ThrowExceptionForRC"/>),
/// so everything that reads them is unchanged. Not thread-safe.
/// </summary>
internal sealed class SqliteFile : IDisposable
{
    // What ADO.NET waited on a database another program holds busy before it gave up (its default
    // command timeout): SQLite now waits the same itself.
    private const int BusyTimeoutMs = 30_000;

    private static readonly object InitGate = new();
    private static bool _initialised;

    private SqliteFile(sqlite3 handle, string path)
    {
        Handle = handle;
        Path = path;
    }

    public sqlite3 Handle { get; }

    /// <summary>The file name as opened.</summary>
    public string Path { get; }

    /// <summary>Opens (creating it if missing) the database at <paramref name="path"/>, read-write.</summary>
    public static SqliteFile Open(string path)
    {
        EnsureLibrary();
        int rc = raw.sqlite3_open_v2(path, out var db, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE, null);
        if (rc != raw.SQLITE_OK)
        {
            try { SqliteException.ThrowExceptionForRC(rc, db); }
            finally { db.Dispose(); }
        }
        raw.sqlite3_busy_timeout(db, BusyTimeoutMs);
        return new SqliteFile(db, path);
    }

    public SqliteStatement Prepare(string sql)
    {
        int rc = raw.sqlite3_prepare_v2(Handle, sql, out var statement);
        if (rc != raw.SQLITE_OK)
        {
            statement.Dispose();
            SqliteException.ThrowExceptionForRC(rc, Handle);
        }
        return new SqliteStatement(this, statement);
    }

    /// <summary>Runs one statement to its end, for statements run once (no result rows wanted).</summary>
    public void Execute(string sql)
    {
        using var statement = Prepare(sql);
        while (statement.Step()) { }
    }

    /// <summary>The first column of the first row as text, or null when there is no row.</summary>
    public string? Scalar(string sql)
    {
        using var statement = Prepare(sql);
        return statement.Step() ? statement.Text(0) : null;
    }

    public void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, Handle);
    }

    /// <summary>Closes the file (sqlite3_close_v2: statements not yet finalised keep it open until they are).</summary>
    public void Dispose() => Handle.Dispose();

    private static void EnsureLibrary()
    {
        lock (InitGate)
        {
            if (_initialised) return;
            Batteries_V2.Init();
            _initialised = true;
        }
    }
}

/// <summary>A prepared statement: bind by position (1-based), step, read columns (0-based), reset.</summary>
internal sealed class SqliteStatement : IDisposable
{
    private readonly SqliteFile _file;
    private readonly sqlite3_stmt _statement;

    internal SqliteStatement(SqliteFile file, sqlite3_stmt statement)
    {
        _file = file;
        _statement = statement;
    }

    public void Bind(int index, long value) => _file.Check(raw.sqlite3_bind_int64(_statement, index, value));

    public void Bind(int index, string value) => _file.Check(raw.sqlite3_bind_text(_statement, index, value));

    /// <summary>Advances to the next row: true on a row, false when done; an error is thrown (the statement is reset first).</summary>
    public bool Step()
    {
        int rc = raw.sqlite3_step(_statement);
        if (rc == raw.SQLITE_ROW) return true;
        if (rc == raw.SQLITE_DONE)
        {
            raw.sqlite3_reset(_statement);
            return false;
        }
        raw.sqlite3_reset(_statement);
        SqliteException.ThrowExceptionForRC(rc, _file.Handle);
        return false;
    }

    /// <summary>Runs the statement to its end (for statements with no rows), then leaves it ready to run again.</summary>
    public void Run()
    {
        while (Step()) { }
    }

    /// <summary>Ready to run again from the start (after a row was read and the rest is not wanted).</summary>
    public void Reset() => raw.sqlite3_reset(_statement);

    public bool IsNull(int column) => raw.sqlite3_column_type(_statement, column) == raw.SQLITE_NULL;

    public long Int64(int column) => raw.sqlite3_column_int64(_statement, column);

    public string Text(int column) => raw.sqlite3_column_text(_statement, column).utf8_to_string() ?? "";

    public void Dispose() => _statement.Dispose();
}
