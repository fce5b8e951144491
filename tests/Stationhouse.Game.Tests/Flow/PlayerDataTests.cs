/*
 * Checks the saved player profile against an in-memory store: its defaults, the key and kind each
 * write lands under, level counting, spending and what a reset clears. Fresh gives each test its
 * own engine and store, and Create points the static PlayerData.Instance at them. Some tests go
 * around the properties and use the store directly, to plant raw values or to see exactly what was
 * written. The second class compares the KnownKeys table with the result of a reset.
 */
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Game.Tests.Flow;

public sealed class PlayerDataTests
{
    /// <summary>
    /// The scenes are empty; only their number matters, because it caps CurrentLevel in
    /// IncrementLevel.
    /// </summary>
    private static (Engine Engine, PlayerData Profile) Fresh(int scenes = 1)
    {
        var engine = new Engine(1, new MemoryKeyValueStore());
        for (int i = 0; i < scenes; i++) engine.RegisterScene(i, "S" + i, _ => { });
        PlayerData.Create(engine);
        return (engine, PlayerData.Instance);
    }

    [Fact]
    public void A_fresh_profile_reads_the_defaults()
    {
        var (_, p) = Fresh();
        Assert.Equal(0, p.EarnedPoints);
        Assert.Equal(4f, p.PlayerSpeed);
        Assert.Equal(3f, p.AttractorRadius);
        Assert.Equal(4f, p.CellPolicemanNavMeshSpeed);
        Assert.Equal(4f, p.DetectiveNavMeshSpeed);
        Assert.Equal(1, p.CurrentLevel);
        Assert.Equal(1, p.CurrentDisplayedLevel);
        Assert.Equal(1, p.EarnedPointsLevel);
        Assert.Equal("Player", p.PlayerName);
        Assert.True(p.IsVibrationActive);
        Assert.Equal("", p.LevelData);
        Assert.Equal(1, p.FootballTableSpeed);
        Assert.Equal(1, p.InterrogareMoneySpeed);
    }

    /// <summary>
    /// Saved keys do not always match the member that writes them: InterrogationRoomUpgradeCount is
    /// stored as InterrogationRoomUpgrade, and CellCopSpeedUpgrade writes
    /// CellPolicemanSpeedUpgradeCount. Renaming a key or changing its kind would lose touch with
    /// existing saves. The two speed upgrade counts are floats, and the vibration flag is an int.
    /// </summary>
    [Theory]
    [InlineData("InterrogationRoomUpgrade", ValueKind.Int)]
    [InlineData("PlayedLevelsCount", ValueKind.Int)]
    [InlineData("InterrogareMoneySpeed", ValueKind.Int)]
    [InlineData("CellPolicemanSpeedUpgradeCount", ValueKind.Float)]
    [InlineData("DetectiveSpeedUpgradeCount", ValueKind.Float)]
    [InlineData("PlayerSpeed", ValueKind.Float)]
    [InlineData("IsVibrationActive", ValueKind.Int)]
    [InlineData("PlayerName", ValueKind.String)]
    public void Writes_land_under_the_saved_key_with_its_kind(string key, ValueKind kind)
    {
        var (engine, p) = Fresh();
        p.InterrogationRoomUpgradeCount = 2;
        p.IncrementLevelsCount();
        p.InterrogareMoneySpeed = 3;
        p.CellCopSpeedUpgrade();
        p.DetectiveSpeedUpgrade();
        p.PlayerSpeed = 5f;
        p.IsVibrationActive = false;
        p.PlayerName = "Ann";
        // Single fails if the key was not written at all, so a misspelt key cannot pass unnoticed.
        var row = engine.Store.Snapshot().Single(kv => kv.Key == key);
        Assert.Equal(kind, row.Value.Kind);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(-1, true)]
    public void Vibration_flag_reads_any_non_zero_as_on(int stored, bool expected)
    {
        var (engine, p) = Fresh();
        engine.Store.SetInt("IsVibrationActive", stored);
        Assert.Equal(expected, p.IsVibrationActive);
    }

    [Fact]
    public void IncrementLevel_stops_the_real_level_at_the_scene_count_but_keeps_counting_the_displayed_one()
    {
        var (_, p) = Fresh(scenes: 3);
        var seen = new List<(int, int)>();
        for (int i = 0; i < 4; i++)
        {
            p.IncrementLevel();
            seen.Add((p.CurrentLevel, p.CurrentDisplayedLevel));
        }
        // Both levels start at 1. With three scenes the real level goes 2, 3 and then stays at 3,
        // while the displayed one goes on to 5.
        Assert.Equal(new[] { (2, 2), (3, 3), (3, 4), (3, 5) }, seen);
    }

    [Fact]
    public void ClearState_resets_the_listed_keys_and_keeps_the_money_level_and_total()
    {
        var (engine, p) = Fresh();
        // Every value set here differs from its default, so a key the reset skipped would show up
        // below.
        p.EarnedPoints = 999;
        p.EarnedPointsTotal = 1234;
        p.EarnedPointsLevel = 7;
        p.PlayerSpeed = 6f;
        p.PlayerName = "Ann";
        p.LevelData = "<items />";
        p.IsVibrationActive = false;
        engine.Store.SetInt(ProfileKeys.Tutorial3.Name, 1);
        p.ClearState();
        Assert.Equal(0, p.EarnedPoints);
        Assert.Equal(4f, p.PlayerSpeed);
        Assert.Equal("Player", p.PlayerName);
        Assert.Equal("", p.LevelData);
        Assert.True(p.IsVibrationActive);
        // The fallback of -1 tells a key written as 0 from a key that is missing; the reset must
        // write it.
        Assert.Equal(0, engine.Store.GetInt("Tutorial_3", -1));
        Assert.Equal(1234, p.EarnedPointsTotal);
        Assert.Equal(7, p.EarnedPointsLevel);
        // Every reset key is written, so a reset profile is explicit on disk.
        Assert.Equal(28, engine.Store.Snapshot().Count(kv => kv.Key is not ("EarnedPointsTotal" or "EarnedPointsLevel")));
    }

    [Fact]
    public void SpendPoints_goes_below_zero_without_a_check()
    {
        var (_, p) = Fresh();
        p.AddPoints(10);
        p.SpendPoints(25);
        // 10 minus 25 is stored as -15; callers that need a limit must compare the balance first.
        Assert.Equal(-15, p.EarnedPoints);
    }

    [Fact]
    public void Create_keeps_the_profile_for_the_same_store_and_follows_a_new_one()
    {
        var (engine, p) = Fresh();
        PlayerData.Create(engine);
        Assert.Same(p, PlayerData.Instance);
        // This Fresh brings a new store, so Create must build another profile instead of keeping
        // the old one.
        var (_, other) = Fresh();
        Assert.NotSame(p, other);
    }
}

/// <summary>
/// Keeps PlayerData.KnownKeys in step with ClearState: name, kind and default of a listed key must
/// equal what a reset writes to an empty store.
/// </summary>
public sealed class PlayerDataKnownKeysTests
{
    [Fact]
    public void The_key_table_matches_what_a_reset_writes()
    {
        var engine = new Engine(1, new MemoryKeyValueStore());
        PlayerData.Create(engine);
        PlayerData.Instance.ClearState();
        var stored = engine.Store.Snapshot().ToDictionary(kv => kv.Key, kv => kv.Value);
        // The walk goes from the table to the store. A key added to the table must either be
        // written by ClearState with the same kind and value, or be skipped here as one that
        // outlives a reset.
        foreach (var (key, kind, value) in PlayerData.KnownKeys)
        {
            if (key is "EarnedPointsLevel" or "EarnedPointsTotal") continue; // not reset
            if (key is "MusicVolume" or "EffectsVolume" or "IsSoundMuted" or "UiScale") continue; // the player's sound and interface settings outlive a reset
            Assert.True(stored.TryGetValue(key, out var row), key);
            Assert.Equal(kind, row.Kind);
            Assert.Equal(value, row.Value);
        }
        // Fails when a key is listed twice.
        Assert.Equal(PlayerData.KnownKeys.Count, PlayerData.KnownKeys.Select(k => k.Key).Distinct().Count());
    }
}
