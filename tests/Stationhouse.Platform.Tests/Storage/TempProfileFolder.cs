using Microsoft.Data.Sqlite;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Platform.Tests.Storage;

/// <summary>A fresh profile folder under the temp directory, deleted afterwards.</summary>
internal sealed class TempProfileFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("stationhouse-store-").FullName;

    public string DatabasePath => System.IO.Path.Combine(Path, "profile.db");

    public SqliteKeyValueStore Open(RecordingLog? log = null) => SqliteKeyValueStore.Open(Path, log ?? new RecordingLog());

    /// <summary>A plain connection to profile.db, bypassing the store (pooling off so it really closes).</summary>
    public SqliteConnection OpenRaw()
    {
        var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        return connection;
    }

    public string QuickCheck()
    {
        using var connection = OpenRaw();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        return (string)command.ExecuteScalar()!;
    }

    /// <summary>Every row as (kind, typeof(value), value), by key.</summary>
    public Dictionary<string, (string Kind, string Storage, object Value)> RawRows()
    {
        using var connection = OpenRaw();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, typeof(value), value FROM prefs";
        using var reader = command.ExecuteReader();
        var rows = new Dictionary<string, (string, string, object)>();
        while (reader.Read())
        {
            rows[reader.GetString(0)] = (reader.GetString(1), reader.GetString(2), reader.GetValue(3));
        }

        return rows;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Best effort: a leftover temp folder is harmless.
        }
    }
}
