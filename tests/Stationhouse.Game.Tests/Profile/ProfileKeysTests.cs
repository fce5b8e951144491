/*
 * Holds the saved profile to a fixed contract: key names, value kinds, defaults and the order of
 * the profile dump. A handwritten table is checked against ProfileKeys one name at a time, and a
 * second test checks the whole set for duplicates, size and order. The last test goes through
 * storage instead, writing raw values to a memory store and reading them back through PlayerData.
 * Adding a key means changing both the table and the expected count.
 */
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Game.Tests.Profile;

public sealed class ProfileKeysTests
{
    // Saved profiles hold these names, kinds and defaults: a key renamed or stored as another kind
    // would read as its default and lose the player's progress. Listed: part of a profile dump.
    // Resets: the developer panel's reset writes the default back.
    [Theory]
    [InlineData("CellPolicemanCount", ValueKind.Int, 0, true, true)]
    [InlineData("CellPolicemanSpeedUpgradeCount", ValueKind.Float, 0f, true, true)]
    [InlineData("CellPolicemanNavMeshSpeed", ValueKind.Float, 4f, true, true)]
    [InlineData("DetectiveNavMeshSpeed", ValueKind.Float, 4f, true, true)]
    [InlineData("AttractorRadius", ValueKind.Float, 3f, true, true)]
    [InlineData("PlayerSpeed", ValueKind.Float, 4f, true, true)]
    [InlineData("DetectiveCount", ValueKind.Int, 0, true, true)]
    [InlineData("DetectiveSpeedUpgradeCount", ValueKind.Float, 0f, true, true)]
    [InlineData("PlayerSpeedUpgradeCount", ValueKind.Int, 0, true, true)]
    [InlineData("PlayerMagnetRadiusUpgradeCount", ValueKind.Int, 0, true, true)]
    [InlineData("FootballTableUpgradeCount", ValueKind.Int, 0, true, true)]
    [InlineData("InterrogationRoomUpgrade", ValueKind.Int, 0, true, true)]
    [InlineData("CurrentLevel", ValueKind.Int, 1, true, true)]
    [InlineData("LevelData", ValueKind.String, "", true, true)]
    [InlineData("CurrentDisplayedLevel", ValueKind.Int, 1, true, true)]
    [InlineData("EarnedPoints", ValueKind.Int, 0, true, true)]
    [InlineData("EarnedPointsLevel", ValueKind.Int, 1, true, false)]
    [InlineData("EarnedPointsTotal", ValueKind.Int, 0, true, false)]
    [InlineData("IsVibrationActive", ValueKind.Int, 1, true, true)]
    [InlineData("PlayedLevelsCount", ValueKind.Int, 0, true, true)]
    [InlineData("PlayerName", ValueKind.String, "Player", true, true)]
    [InlineData("SpeedMultiplierLevel", ValueKind.Int, 0, true, true)]
    [InlineData("StrengthMultiplierLevel", ValueKind.Int, 0, true, true)]
    [InlineData("MagnetPowerMultiplierLevel", ValueKind.Int, 0, true, true)]
    [InlineData("FootballTableSpeed", ValueKind.Int, 1, true, true)]
    [InlineData("InterrogareMoneySpeed", ValueKind.Int, 1, true, true)]
    [InlineData("MusicVolume", ValueKind.Float, 0.6f, true, false)]
    [InlineData("EffectsVolume", ValueKind.Float, 0.8f, true, false)]
    [InlineData("IsSoundMuted", ValueKind.Int, 0, true, false)]
    [InlineData("UiScale", ValueKind.Float, 1f, true, false)]
    [InlineData("Tutorial_1", ValueKind.Int, 0, false, true)]
    [InlineData("Tutorial_2", ValueKind.Int, 0, false, true)]
    [InlineData("Tutorial_3", ValueKind.Int, 0, false, true)]
    [InlineData("Tutorial_4", ValueKind.Int, 0, false, true)]
    [InlineData("FirstSessionGoals", ValueKind.Int, 0, false, false)]
    [InlineData("CellLegendShown", ValueKind.Int, 0, false, false)]
    [InlineData("LevelDataBackup", ValueKind.String, "", false, false)]
    public void Every_saved_key_keeps_its_name_kind_and_default(string name, ValueKind kind, object def, bool listed, bool resets)
    {
        var key = ProfileKeys.Find(name);
        Assert.NotNull(key);
        // The default is compared as a boxed object, so its type counts as well: an int 0 does not
        // equal a float 0f, even where the number is the same.
        Assert.Equal((kind, def, listed, resets), (key.Kind, key.DefaultValue, key.Listed, key.Resets));
    }

    [Fact]
    public void Each_key_is_defined_once_and_the_dump_lists_the_profile_in_its_saved_order()
    {
        var names = ProfileKeys.All.Select(k => k.Name).ToList();
        // A repeated name would make the distinct count smaller, for instance 36 against 37. The
        // ordinal comparison is case-sensitive, so names differing only in case count as two.
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        // The table test looks up only the names it already knows, so it cannot notice a new key;
        // this count does. The 37 are the table's 30 listed rows and 7 unlisted ones.
        Assert.Equal(37, names.Count); // a key added or lost shows here and in the table above
        // Both sequences are compared element by element, so a changed order fails as surely as a
        // missing key.
        Assert.Equal(ProfileKeys.All.Where(k => k.Listed).Select(k => k.Name), PlayerData.KnownKeys.Select(k => k.Key));
        // The check above would still pass if both lists moved together, so the first and last
        // names are also held to literals.
        Assert.Equal("CellPolicemanCount", PlayerData.KnownKeys[0].Key);
        Assert.Equal("UiScale", PlayerData.KnownKeys[^1].Key);
    }

    // A profile written before the keys moved reads the same through the profile: every key written
    // under its old name with a value other than the default comes back.
    [Fact]
    public void A_profile_saved_under_the_old_names_reads_the_same()
    {
        // The names below are written as literals rather than taken from ProfileKeys, so renaming
        // a key there makes its value read as the default and fails the test.
        var store = new MemoryKeyValueStore();
        store.SetInt("CellPolicemanCount", 3);
        // The setter has to follow the kind in the table, not the sound of the name: this upgrade
        // count is stored as a float, while CellPolicemanCount is an int.
        store.SetFloat("CellPolicemanSpeedUpgradeCount", 2f);
        store.SetFloat("PlayerSpeed", 6f);
        store.SetInt("InterrogationRoomUpgrade", 2);
        store.SetInt("PlayedLevelsCount", 9);
        store.SetInt("EarnedPoints", 1234);
        store.SetString("PlayerName", "Ann");
        store.SetString("LevelData", "<items />");
        // Flags are stored as ints. This one defaults to 1 and is written as 0, and IsSoundMuted
        // goes the other way, so neither can pass by falling back to its default.
        store.SetInt("IsVibrationActive", 0);
        store.SetFloat("MusicVolume", 0.3f);
        store.SetInt("IsSoundMuted", 1);
        var engine = new Engine(1, store);
        // The store is filled before the profile is created, so the values are there however early
        // it reads them. Create also has to come before the static Instance is used.
        PlayerData.Create(engine);
        var p = PlayerData.Instance;
        // Values are matched by position, so both tuples must keep one order. Some properties
        // differ from their keys: InterrogationRoomUpgrade is read as
        // InterrogationRoomUpgradeCount, and PlayedLevelsCount as LevelsCount.
        Assert.Equal((3, 2f, 6f, 2, 9, 1234, "Ann", "<items />", false, 0.3f, true),
            (p.CellPolicemanCount, p.CellPolicemanSpeedUpgradeCount, p.PlayerSpeed, p.InterrogationRoomUpgradeCount, p.LevelsCount,
             p.EarnedPoints, p.PlayerName, p.LevelData, p.IsVibrationActive, p.MusicVolume, p.IsSoundMuted));
    }
}
