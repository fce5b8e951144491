namespace Stationhouse.Game.Profile;

/// <summary>
/// Every persistent key of the game, each defined once: name, kind (by its type), default and check.
/// Adding a key is one line here; a profile dump lists it unless it says <c>listed: false</c>, and the
/// profile reset writes its default back unless it says <c>resets: false</c>. The saved names are kept
/// exactly as old profiles have them, odd spellings included.
/// </summary>
public static class ProfileKeys
{
    // First, so that every key below finds it made when it adds itself.
    private static readonly List<ProfileKey> _all = new();

    /// <summary>Every key, in the order defined here.</summary>
    public static IReadOnlyList<ProfileKey> All => _all;

    // ---- staff ---------------------------------------------------------------------------
    public static readonly IntKey CellPolicemanCount = Int("CellPolicemanCount", 0, KeyCheck.Count);
    public static readonly FloatKey CellPolicemanSpeedUpgradeCount = Float("CellPolicemanSpeedUpgradeCount", 0f, KeyCheck.Count);
    public static readonly FloatKey CellPolicemanNavMeshSpeed = Float("CellPolicemanNavMeshSpeed", 4f, KeyCheck.Measure);
    public static readonly FloatKey DetectiveNavMeshSpeed = Float("DetectiveNavMeshSpeed", 4f, KeyCheck.Measure);

    // ---- the player ----------------------------------------------------------------------
    public static readonly FloatKey AttractorRadius = Float("AttractorRadius", 3f, KeyCheck.Measure);
    public static readonly FloatKey PlayerSpeed = Float("PlayerSpeed", 4f, KeyCheck.Measure);
    public static readonly IntKey DetectiveCount = Int("DetectiveCount", 0, KeyCheck.Count);
    public static readonly FloatKey DetectiveSpeedUpgradeCount = Float("DetectiveSpeedUpgradeCount", 0f, KeyCheck.Count);
    public static readonly IntKey PlayerSpeedUpgradeCount = Int("PlayerSpeedUpgradeCount", 0, KeyCheck.Count);
    public static readonly IntKey PlayerMagnetRadiusUpgradeCount = Int("PlayerMagnetRadiusUpgradeCount", 0, KeyCheck.Count);

    // ---- income rooms --------------------------------------------------------------------
    public static readonly IntKey FootballTableUpgradeCount = Int("FootballTableUpgradeCount", 0, KeyCheck.Count);

    /// <summary>The interrogation room's upgrade count, saved without "Count".</summary>
    public static readonly IntKey InterrogationRoomUpgrade = Int("InterrogationRoomUpgrade", 0, KeyCheck.Count);

    // ---- levels, the layout and money ----------------------------------------------------
    public static readonly IntKey CurrentLevel = Int("CurrentLevel", 1, KeyCheck.Count, min: 1);
    public static readonly StringKey LevelData = Text("LevelData", "");
    public static readonly IntKey CurrentDisplayedLevel = Int("CurrentDisplayedLevel", 1, KeyCheck.Count, min: 1);
    public static readonly IntKey EarnedPoints = Int("EarnedPoints", 0);
    public static readonly IntKey EarnedPointsLevel = Int("EarnedPointsLevel", 1, KeyCheck.Count, min: 1, resets: false);
    public static readonly IntKey EarnedPointsTotal = Int("EarnedPointsTotal", 0, resets: false);

    /// <summary>Stored as an int: any non-zero value reads as on.</summary>
    public static readonly IntKey IsVibrationActive = Int("IsVibrationActive", 1);

    /// <summary>Entries into core play.</summary>
    public static readonly IntKey PlayedLevelsCount = Int("PlayedLevelsCount", 0, KeyCheck.Count);

    public static readonly StringKey PlayerName = Text("PlayerName", "Player");

    // ---- arena upgrades ------------------------------------------------------------------
    public static readonly IntKey SpeedMultiplierLevel = Int("SpeedMultiplierLevel", 0, KeyCheck.Count);
    public static readonly IntKey StrengthMultiplierLevel = Int("StrengthMultiplierLevel", 0, KeyCheck.Count);
    public static readonly IntKey MagnetPowerMultiplierLevel = Int("MagnetPowerMultiplierLevel", 0, KeyCheck.Count);

    // ---- income room speeds --------------------------------------------------------------
    public static readonly IntKey FootballTableSpeed = Int("FootballTableSpeed", 1, KeyCheck.Count);
    public static readonly IntKey InterrogareMoneySpeed = Int("InterrogareMoneySpeed", 1, KeyCheck.Count);

    // ---- sound settings: the player's, so a reset leaves them --------------------------------
    public static readonly FloatKey MusicVolume = Float("MusicVolume", 0.6f, resets: false);
    public static readonly FloatKey EffectsVolume = Float("EffectsVolume", 0.8f, resets: false);

    /// <summary>Stored as an int: any non-zero value reads as muted.</summary>
    public static readonly IntKey IsSoundMuted = Int("IsSoundMuted", 0, resets: false);

    /// <summary>The interface scale picked in the settings; the window reads and checks it through <see cref="Platform.UI.UiScaleSetting"/>.</summary>
    public static readonly FloatKey UiScale = Float(Platform.UI.UiScaleSetting.Key, Platform.UI.UiScaleSetting.Default, resets: false);

    // ---- kept by single components, outside a dump ---------------------------------------
    /// <summary>The tutorial camera shots shown (1) or not (0): the first prisoner, the first cell, the officers' point, the first table.</summary>
    public static readonly IntKey Tutorial1 = Int("Tutorial_1", 0, listed: false);
    public static readonly IntKey Tutorial2 = Int("Tutorial_2", 0, listed: false);
    public static readonly IntKey Tutorial3 = Int("Tutorial_3", 0, listed: false);
    public static readonly IntKey Tutorial4 = Int("Tutorial_4", 0, listed: false);

    /// <summary>The first session's goal reached (0 … 4); past the last once every goal is met.</summary>
    public static readonly IntKey FirstSessionGoals = Int("FirstSessionGoals", 0, listed: false, resets: false);

    /// <summary>1 once the legend of which prisoners go into which cells has been shown.</summary>
    public static readonly IntKey CellLegendShown = Int("CellLegendShown", 0, listed: false, resets: false);

    /// <summary>A saved layout that could not be read, kept word for word.</summary>
    public static readonly StringKey LevelDataBackup = Text("LevelDataBackup", "", listed: false, resets: false);

    /// <summary>The key saved under <paramref name="name"/>, or null for a name the game does not keep.</summary>
    public static ProfileKey? Find(string name)
    {
        foreach (var k in _all)
            if (string.Equals(k.Name, name, StringComparison.Ordinal)) return k;
        return null;
    }

    private static IntKey Int(string name, int def, KeyCheck check = KeyCheck.None, int min = 0, bool listed = true, bool resets = true)
        => Add(new IntKey(name, def, check, min, listed, resets));

    private static FloatKey Float(string name, float def, KeyCheck check = KeyCheck.None, bool listed = true, bool resets = true)
        => Add(new FloatKey(name, def, check, listed, resets));

    private static StringKey Text(string name, string def, bool listed = true, bool resets = true)
        => Add(new StringKey(name, def, listed, resets));

    private static T Add<T>(T key) where T : ProfileKey
    {
        _all.Add(key);
        return key;
    }
}
