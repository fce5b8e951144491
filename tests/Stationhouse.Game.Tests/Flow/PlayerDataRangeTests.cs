/*
 * Puts out-of-range numbers straight into the key-value store and reads them back through
 * PlayerData's properties. Profile supplies a new store, the profile over it and a memory log, so
 * a test can compare the value read, the value still stored and the warnings. Range checks happen
 * on reading: a bad value gives the default but is not overwritten. Money is the exception and
 * comes back as stored.
 */
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Game.Tests.Flow;

/// <summary>Values in an edited or damaged profile that would break play read as their defaults.</summary>
public sealed class PlayerDataRangeTests
{
    /// <summary>
    /// Columns are key, stored value and value read. The rows fix the edges: for speed, 0 and
    /// 1000.5 are refused and read as 4, while a radius of exactly 1000 is accepted. The last two
    /// rows are valid values and must come back unchanged.
    /// </summary>
    public static TheoryData<string, float, float> Measures => new()
    {
        { "PlayerSpeed", -4f, 4f },
        { "PlayerSpeed", 0f, 4f },
        { "PlayerSpeed", 1e30f, 4f },
        { "PlayerSpeed", 1000.5f, 4f },
        { "AttractorRadius", -0.1f, 3f },
        { "CellPolicemanNavMeshSpeed", 0f, 4f },
        { "DetectiveNavMeshSpeed", 5000f, 4f },
        { "CellPolicemanSpeedUpgradeCount", -1f, 0f },
        { "PlayerSpeed", 7.5f, 7.5f },
        { "AttractorRadius", 1000f, 1000f },
    };

    [Theory]
    [MemberData(nameof(Measures))]
    public void A_float_that_would_break_play_reads_as_its_default_and_is_logged_once(string key, float stored, float read)
    {
        var (data, store, log) = Profile();
        // Written through the store and not the property, as an edited save would be.
        store.SetFloat(key, stored);
        for (int i = 0; i < 3; i++) Assert.Equal(read, ReadFloat(data, key));
        int warnings = log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains(key, StringComparison.Ordinal));
        // The columns are equal only in the valid rows, so this expects no warning there and a
        // single one after three reads of a bad value.
        Assert.Equal(stored == read ? 0 : 1, warnings);
        // The stored value is left alone until the game writes the key.
        Assert.Equal(stored, store.GetFloat(key, float.NaN));
    }

    /// <summary>
    /// Counts fall back to 0, but CurrentLevel and FootballTableSpeed fall back to 1, so a stored 0
    /// is already out of range for the level. The last two rows are valid and pass through.
    /// </summary>
    [Theory]
    [InlineData("CellPolicemanCount", -1, 0)]
    [InlineData("DetectiveCount", 2_000_000_000, 0)]
    [InlineData("SpeedMultiplierLevel", 1_000_000_000, 0)]
    [InlineData("CurrentLevel", 0, 1)]
    [InlineData("CurrentLevel", -3, 1)]
    [InlineData("FootballTableSpeed", -5, 1)]
    [InlineData("CellPolicemanCount", 3, 3)]
    [InlineData("CurrentLevel", 2, 2)]
    public void A_count_that_is_negative_or_absurd_reads_as_its_default(string key, int stored, int read)
    {
        var (data, store, _) = Profile();
        store.SetInt(key, stored);
        int got = key switch
        {
            "CellPolicemanCount" => data.CellPolicemanCount,
            "DetectiveCount" => data.DetectiveCount,
            "SpeedMultiplierLevel" => data.SpeedMultiplierLevel,
            "CurrentLevel" => data.CurrentLevel,
            "FootballTableSpeed" => data.FootballTableSpeed,
            _ => throw new ArgumentException(key),
        };
        Assert.Equal(read, got);
    }

    [Fact]
    public void An_absurd_upgrade_level_gives_a_price_at_once_instead_of_looping_a_billion_times()
    {
        var (data, store, _) = Profile();
        store.SetInt("SpeedMultiplierLevel", int.MaxValue);
        // The level reads as 0, so the price is the base of 100 and the multiplier is 1, with no
        // steps to add up.
        Assert.Equal(100, data.GetUpgradePrice(Enums.UpgradeItem.Speed));
        Assert.Equal(1f, data.GetUpgradeMultiplier(Enums.UpgradeItem.Speed));
    }

    [Fact]
    public void Money_is_read_back_as_stored_even_below_zero()
    {
        var (data, store, log) = Profile();
        store.SetInt("EarnedPoints", -5);
        Assert.Equal(-5, data.EarnedPoints);
        // A negative balance is a legal value, since spending can take the points below zero, so
        // no warning is expected.
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Warning);
    }

    private static float ReadFloat(PlayerData d, string key) => key switch
    {
        "PlayerSpeed" => d.PlayerSpeed,
        "AttractorRadius" => d.AttractorRadius,
        "CellPolicemanNavMeshSpeed" => d.CellPolicemanNavMeshSpeed,
        "DetectiveNavMeshSpeed" => d.DetectiveNavMeshSpeed,
        "CellPolicemanSpeedUpgradeCount" => d.CellPolicemanSpeedUpgradeCount,
        _ => throw new ArgumentException(key),
    };

    /// <summary>
    /// PlayerData.Instance is static and shared by the tests; calling Create with an engine on a
    /// new store replaces it. Create must therefore run before Instance is read.
    /// </summary>
    private static (PlayerData, IKeyValueStore, MemoryLogSink) Profile()
    {
        var store = new MemoryKeyValueStore();
        var engine = new Engine(1, store);
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        PlayerData.Create(engine);
        return (PlayerData.Instance, store, log);
    }
}
