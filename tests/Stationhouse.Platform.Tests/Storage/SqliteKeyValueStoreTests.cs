/*
 * Tests the SQLite key-value store against real files: values and deletes across reopens, strict
 * kinds, refused floats, rows that do not fit their kind, and damaged databases. Most tests follow
 * one path: write through a store, dispose it, open the folder again and compare. Where the store
 * itself would hide or refuse something, the tests go around it with OpenRaw and RawRows. A store
 * must be disposed before the same folder is opened again, because an open profile is locked.
 */
using System.Text.RegularExpressions;
using Stationhouse.Platform.Storage;
using Xunit;

namespace Stationhouse.Platform.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case, as xUnit creates an instance per case, so no profile carries
    /// over.
    /// </summary>
    private readonly TempProfileFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ValuesDeletesAndDeleteAllSurviveAReopen()
    {
        (string Key, int Value)[] ints = [("EarnedPoints", 1234), ("Zero", 0), ("MinInt", int.MinValue), ("MaxInt", int.MaxValue)];
        (string Key, float Value)[] floats =
            [("Tenth", 0.1f), ("NegativeZero", -0f), ("Epsilon", float.Epsilon), ("MaxFloat", float.MaxValue), ("Pi", MathF.PI), ("Volume", -123.456f)];
        (string Key, string Value)[] strings =
            [("Empty", ""), ("apple", "lower-case key"), ("Unicode", "Ünïcødé ✓ 🚂"), ("Quote", "'; DROP TABLE prefs; --")];

        using (var store = _folder.Open())
        {
            foreach (var (key, value) in ints) store.SetInt(key, value);
            foreach (var (key, value) in floats) store.SetFloat(key, value);
            foreach (var (key, value) in strings) store.SetString(key, value);
            Assert.True(store.HasPendingWrites);
            store.Commit();
            Assert.False(store.HasPendingWrites);
            // Writing the value already stored must not mark the store as changed, or a game that
            // saves the same number each frame would keep causing disk writes.
            store.SetInt("EarnedPoints", 1234); // unchanged: nothing to write
            Assert.False(store.HasPendingWrites);
            // Left without a Commit on purpose; the next block expects to find it, so Dispose has
            // to flush pending writes.
            store.SetString("LastWords", "not committed, saved by Dispose");
        }

        using (var store = _folder.Open())
        {
            // The fallback -1 is not among the stored numbers, so a lost key cannot pass as a
            // correct read.
            foreach (var (key, value) in ints) Assert.Equal(value, store.GetInt(key, -1));
            // Compares bits because -0f == 0f is true, and a plain comparison would miss a lost
            // sign.
            foreach (var (key, value) in floats) Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(store.GetFloat(key, -1f)));
            foreach (var (key, value) in strings) Assert.Equal(value, store.GetString(key, "default"));
            Assert.Equal("not committed, saved by Dispose", store.GetString("LastWords"));
            string[] allKeys = [.. ints.Select(p => p.Key), .. floats.Select(p => p.Key), .. strings.Select(p => p.Key), "LastWords"];
            // Snapshot must come sorted by ordinal key order, where capitals precede small
            // letters: \"apple\" belongs after \"Zero\", not first.
            Assert.Equal(allKeys.Order(StringComparer.Ordinal), store.Snapshot().Select(p => p.Key));

            store.DeleteKey("Pi");
            // Set and deleted before the same Commit, so the two must cancel out and leave no row
            // behind.
            store.SetInt("Transient", 1);
            store.DeleteKey("Transient");
            store.Commit();
        }

        using (var store = _folder.Open())
        {
            Assert.False(store.HasKey("Pi"));
            Assert.False(store.HasKey("Transient"));
            Assert.Equal(1234, store.GetInt("EarnedPoints"));
            // Order matters within one batch: the wipe must take the older rows but spare
            // AfterReset, which is set after it and saved by Dispose.
            store.DeleteAll();
            store.SetString("AfterReset", "yes");
        }

        using (var store = _folder.Open())
        {
            var only = Assert.Single(store.Snapshot());
            Assert.Equal(new KeyValuePair<string, (ValueKind, object)>("AfterReset", (ValueKind.String, "yes")), only);
        }

        // Reads the table directly, so a leftover row that the store merely hides would be caught
        // as well.
        Assert.Equal(["AfterReset"], _folder.RawRows().Keys);
    }

    /// <summary>
    /// Pairs each store type with each written and each read kind: 2 stores x 3 x 3 kinds gives 18
    /// cases, so the memory store is held to the same rules as the SQLite one.
    /// </summary>
    public static TheoryData<string, ValueKind, ValueKind> KindPairs()
    {
        var data = new TheoryData<string, ValueKind, ValueKind>();
        foreach (string store in new[] { "memory", "sqlite" })
        {
            foreach (var written in Enum.GetValues<ValueKind>())
            {
                foreach (var read in Enum.GetValues<ValueKind>())
                {
                    data.Add(store, written, read);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(KindPairs))]
    public void AValueReadsOnlyAsTheKindItWasWrittenAs(string storeKind, ValueKind written, ValueKind read)
    {
        IKeyValueStore store = storeKind == "memory" ? new MemoryKeyValueStore() : _folder.Open();
        try
        {
            switch (written)
            {
                case ValueKind.Int: store.SetInt("Key", 7); break;
                case ValueKind.Float: store.SetFloat("Key", 2.5f); break;
                case ValueKind.String: store.SetString("Key", "seven"); break;
            }

            store.Commit();
            // Reopening forces the kind to come from disk and not from values held in memory. The
            // memory store would lose its content, so it is left open.
            if (storeKind == "sqlite")
            {
                store.Dispose();
                store = _folder.Open();
            }

            // The expected value hangs on the read kind and on whether it matches. Written as Int
            // and read as Float gives (Float, false), so the -1f fallback is expected, not 7
            // converted to 7f.
            object expected = (read, written == read) switch
            {
                (ValueKind.Int, true) => 7,
                (ValueKind.Int, false) => -1,
                (ValueKind.Float, true) => 2.5f,
                (ValueKind.Float, false) => -1f,
                (_, true) => "seven",
                (_, false) => "default",
            };
            object actual = read switch
            {
                ValueKind.Int => store.GetInt("Key", -1),
                ValueKind.Float => store.GetFloat("Key", -1f),
                _ => store.GetString("Key", "default"),
            };
            Assert.Equal(expected, actual);
            // A read of the wrong kind gives the default, yet the key still counts as present.
            Assert.True(store.HasKey("Key"));
        }
        finally
        {
            // The variable may point to the reopened store by now, so this closes whichever one is
            // current.
            store.Dispose();
        }
    }

    [Fact]
    public void NonFiniteFloatsAreRefused()
    {
        using var store = _folder.Open();
        foreach (float value in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("Speed", value));
        }

        // The refusal must come before anything is queued, so three failed calls leave nothing to
        // commit.
        Assert.False(store.HasPendingWrites);
    }

    [Fact]
    public void ARowNotFittingItsKindReadsAsDefaultIsLoggedAndIsKept()
    {
        _folder.Open().Dispose(); // creates the schema
        (string Key, string Kind, object Value)[] unfit =
        [
            ("IntWord", "int", "abc"), ("IntReal", "int", 1.5), ("IntTooBig", "int", 4294967296L), ("IntAsText", "int", "42"),
            ("FloatNaN", "float", "NaN"), ("FloatInfinity", "float", "Infinity"), ("FloatOverflow", "float", "1e39"),
            ("FloatReal", "float", 1.5), ("FloatWord", "float", "abc"),
            ("StringInt", "string", 42L), ("StringBlob", "string", new byte[] { 0, 255 }),
        ];
        // Goes around the store, whose setters would not produce such rows. Among them are
        // 4294967296, which is 2^32 and too big for an int, the text \"42\" under kind int, and
        // 1e39, beyond the largest float of about 3.4e38. A real number under kind float counts as
        // unfit too.
        using (var connection = _folder.OpenRaw())
        using (var insert = connection.CreateCommand())
        {
            insert.CommandText = "INSERT INTO prefs(key, kind, value) VALUES ($key, $kind, $value)";
            foreach (var (key, kind, value) in unfit)
            {
                // The command is reused for each row, so the old parameters must go before the
                // same names are added again.
                insert.Parameters.Clear();
                insert.Parameters.AddWithValue("$key", key);
                insert.Parameters.AddWithValue("$kind", kind);
                insert.Parameters.AddWithValue("$value", value);
                insert.ExecuteNonQuery();
            }
        }

        // Taken before the store opens, as the baseline for showing that unfit rows are left
        // alone.
        var before = _folder.RawRows();
        var log = new RecordingLog();
        using (var store = _folder.Open(log))
        {
            foreach (var (key, kind, _) in unfit)
            {
                // Unlike a read of the wrong kind, an unfit row makes the key count as absent.
                Assert.False(store.HasKey(key));
                switch (kind)
                {
                    case "int": Assert.Equal(-1, store.GetInt(key, -1)); break;
                    case "float": Assert.Equal(-1f, store.GetFloat(key, -1f)); break;
                    default: Assert.Equal("default", store.GetString(key, "default")); break;
                }

                // One warning per key, although both HasKey and a getter have asked for it by now.
                // The quotes around the key make the match exact.
                Assert.Single(log.Warnings, w => w.Contains($"'{key}'", StringComparison.Ordinal));
            }

            // Eleven rows are in the table, but none of them may show up here.
            Assert.Empty(store.Snapshot());
            store.SetInt("Unrelated", 1);
            store.SetInt("IntWord", 5); // the game overwrites one unfit key...
            store.DeleteKey("StringBlob"); // ...and deletes another
        }

        var after = _folder.RawRows();
        // The overwrite must replace the kind, the storage type and the value together. SQLite
        // hands integers back as long, hence 5L.
        Assert.Equal(("int", "integer", (object)5L), after["IntWord"]);
        Assert.False(after.ContainsKey("StringBlob"));
        foreach (var (key, _, _) in unfit.Where(u => u.Key is not ("IntWord" or "StringBlob")))
        {
            // The other nine unfit rows must be unchanged, even though this store committed other
            // writes to the same table.
            Assert.Equal(before[key], after[key]);
        }

        using var reopened = _folder.Open();
        Assert.Equal(5, reopened.GetInt("IntWord"));
    }

    public static TheoryData<string> DamagedFiles() => ["random bytes", "truncated database", "unusable prefs table", "foreign database"];

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsMovedAsideKeptAndReplacedByAFreshProfile(string damage)
    {
        byte[]? wal = null;
        switch (damage)
        {
            case "random bytes":
                var random = new Random(1234);
                File.WriteAllBytes(_folder.DatabasePath, RandomBytes(random, 8192));
                // A damaged -wal file is planted as well, to check that it is moved along with its
                // database. In the other cases wal stays null and that check is skipped.
                wal = RandomBytes(random, 1000);
                File.WriteAllBytes(_folder.DatabasePath + "-wal", wal);
                break;
            case "truncated database":
                using (var store = _folder.Open())
                {
                    // 2000 values of 100 characters make at least 200,000 bytes, so cutting the
                    // file in half removes real content. The store is closed before the file is
                    // read.
                    for (int i = 0; i < 2000; i++) store.SetString($"Key{i}", new string('x', 100));
                }

                byte[] whole = File.ReadAllBytes(_folder.DatabasePath);
                File.WriteAllBytes(_folder.DatabasePath, whole[..(whole.Length / 2)]);
                break;
            // Both remaining cases are valid SQLite files with the wrong content: a prefs table
            // with other columns, or no prefs table at all. An integrity check alone would pass
            // them.
            default:
                using (var connection = _folder.OpenRaw())
                using (var create = connection.CreateCommand())
                {
                    create.CommandText = damage == "foreign database"
                        ? "CREATE TABLE scores(name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1)"
                        : "CREATE TABLE prefs(name TEXT, data); INSERT INTO prefs VALUES ('EarnedPoints', 5)";
                    create.ExecuteNonQuery();
                }

                break;
        }

        // Read after the damage but before Open, which moves the file away; it is later compared
        // with the copy that was set aside.
        byte[] original = File.ReadAllBytes(_folder.DatabasePath);
        var log = new RecordingLog();
        using (var store = _folder.Open(log))
        {
            Assert.Empty(store.Snapshot());
            store.SetInt("EarnedPoints", 42);
        }

        // The wildcard also finds the -wal companion, so the pattern, which ends right after eight
        // digits, a dash and six digits, picks out the database itself.
        string aside = Assert.Single(
            Directory.GetFiles(_folder.Path, "profile.db.corrupt-*"),
            p => Regex.IsMatch(Path.GetFileName(p), @"^profile\.db\.corrupt-\d{8}-\d{6}$"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        if (wal is not null)
        {
            Assert.Equal(wal, File.ReadAllBytes(aside + "-wal"));
        }

        string error = Assert.Single(log.Errors);
        // The error must name the full path of the kept file, so that the old data can be found.
        Assert.Contains(aside, error, StringComparison.Ordinal);

        // The second open must find a healthy profile holding the 42 written above; a new error
        // here would mean that the replacement was rejected too.
        var secondLog = new RecordingLog();
        using (var reopened = _folder.Open(secondLog))
        {
            Assert.Equal(42, reopened.GetInt("EarnedPoints"));
        }

        Assert.Empty(secondLog.Errors);
        Assert.Equal("ok", _folder.QuickCheck());
    }

    /// <summary>
    /// Draws from the caller's seeded generator, so two calls in a row give different bytes but
    /// each run repeats them.
    /// </summary>
    private static byte[] RandomBytes(Random random, int count)
    {
        byte[] bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }
}
