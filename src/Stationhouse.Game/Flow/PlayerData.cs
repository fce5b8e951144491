using Stationhouse.Platform;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Game.Flow;

/// <summary>
/// The player profile: the one place that knows the persistent keys, their kinds and defaults.
/// It holds no copies: every property read is a store read and every write a store write, so what one
/// component writes every other sees at once. Created once per run and kept across scene reloads.
/// </summary>
public sealed class PlayerData
{
    /// <summary>Above this a stored speed or radius is taken for damage, not for play.</summary>
    public const float MaxMeasure = 1000f;

    /// <summary>Above this a stored count or level is taken for damage (prices loop over levels).</summary>
    public const int MaxCount = 10_000;

    private readonly IKeyValueStore _store;
    private readonly Func<int> _sceneCount;
    private readonly Log? _log;
    private HashSet<string>? _reported;

    private PlayerData(IKeyValueStore store, Func<int> sceneCount, Log? log)
    {
        _store = store;
        _sceneCount = sceneCount;
        _log = log;
    }

    /// <summary>The profile, once created.</summary>
    public static PlayerData Instance { get; private set; } = null!;

    /// <summary>Creates the profile over the engine's store unless one already exists over it.</summary>
    public static void Create(Engine engine)
    {
        // A new engine (a test, a tool) brings a new store: the profile follows it.
        if (Instance is not null && ReferenceEquals(Instance._store, engine.Store)) return;
        Instance = new PlayerData(engine.Store, () => engine.SceneCount, engine.Log);
    }

    // ---- the keys ------------------------------------------------------------------------

    /// <summary>Every key the profile owns with its kind and the value a read of an absent key gives.</summary>
    public static readonly IReadOnlyList<(string Key, ValueKind Kind, object Default)> KnownKeys =
    [
        ("CellPolicemanCount", ValueKind.Int, 0),
        ("CellPolicemanSpeedUpgradeCount", ValueKind.Float, 0f),
        ("CellPolicemanNavMeshSpeed", ValueKind.Float, 4f),
        ("DetectiveNavMeshSpeed", ValueKind.Float, 4f),
        ("AttractorRadius", ValueKind.Float, 3f),
        ("PlayerSpeed", ValueKind.Float, 4f),
        ("DetectiveCount", ValueKind.Int, 0),
        ("DetectiveSpeedUpgradeCount", ValueKind.Float, 0f),
        ("PlayerSpeedUpgradeCount", ValueKind.Int, 0),
        ("PlayerMagnetRadiusUpgradeCount", ValueKind.Int, 0),
        ("FootballTableUpgradeCount", ValueKind.Int, 0),
        ("InterrogationRoomUpgrade", ValueKind.Int, 0),
        ("CurrentLevel", ValueKind.Int, 1),
        ("LevelData", ValueKind.String, ""),
        ("CurrentDisplayedLevel", ValueKind.Int, 1),
        ("EarnedPoints", ValueKind.Int, 0),
        ("EarnedPointsLevel", ValueKind.Int, 1),
        ("EarnedPointsTotal", ValueKind.Int, 0),
        ("IsVibrationActive", ValueKind.Int, 1),
        ("PlayedLevelsCount", ValueKind.Int, 0),
        ("PlayerName", ValueKind.String, "Player"),
        ("SpeedMultiplierLevel", ValueKind.Int, 0),
        ("StrengthMultiplierLevel", ValueKind.Int, 0),
        ("MagnetPowerMultiplierLevel", ValueKind.Int, 0),
        ("FootballTableSpeed", ValueKind.Int, 1),
        ("InterrogareMoneySpeed", ValueKind.Int, 1),
        (Audio.AudioSettings.MusicVolumeKey, ValueKind.Float, Audio.AudioSettings.DefaultMusicVolume),
        (Audio.AudioSettings.EffectsVolumeKey, ValueKind.Float, Audio.AudioSettings.DefaultEffectsVolume),
        (Audio.AudioSettings.MutedKey, ValueKind.Int, 0),
    ];

    public int CellPolicemanCount { get => GetCount("CellPolicemanCount", 0, 0); set => SetInt("CellPolicemanCount", value); }
    public float CellPolicemanSpeedUpgradeCount { get => GetCountF("CellPolicemanSpeedUpgradeCount", 0f); set => SetFloat("CellPolicemanSpeedUpgradeCount", value); }
    public float CellPolicemanNavMeshSpeed { get => GetMeasure("CellPolicemanNavMeshSpeed", 4f); set => SetFloat("CellPolicemanNavMeshSpeed", value); }
    public float DetectiveNavMeshSpeed { get => GetMeasure("DetectiveNavMeshSpeed", 4f); set => SetFloat("DetectiveNavMeshSpeed", value); }
    public float AttractorRadius { get => GetMeasure("AttractorRadius", 3f); set => SetFloat("AttractorRadius", value); }
    public float PlayerSpeed { get => GetMeasure("PlayerSpeed", 4f); set => SetFloat("PlayerSpeed", value); }
    public int DetectiveCount { get => GetCount("DetectiveCount", 0, 0); set => SetInt("DetectiveCount", value); }
    public float DetectiveSpeedUpgradeCount { get => GetCountF("DetectiveSpeedUpgradeCount", 0f); set => SetFloat("DetectiveSpeedUpgradeCount", value); }
    public int PlayerSpeedUpgradeCount { get => GetCount("PlayerSpeedUpgradeCount", 0, 0); set => SetInt("PlayerSpeedUpgradeCount", value); }
    public int PlayerMagnetRadiusUpgradeCount { get => GetCount("PlayerMagnetRadiusUpgradeCount", 0, 0); set => SetInt("PlayerMagnetRadiusUpgradeCount", value); }
    public int FootballTableUpgradeCount { get => GetCount("FootballTableUpgradeCount", 0, 0); set => SetInt("FootballTableUpgradeCount", value); }

    /// <summary>Saved under "InterrogationRoomUpgrade" (without "Count"): the key is part of saved profiles.</summary>
    public int InterrogationRoomUpgradeCount { get => GetCount("InterrogationRoomUpgrade", 0, 0); set => SetInt("InterrogationRoomUpgrade", value); }

    public int CurrentLevel { get => GetCount("CurrentLevel", 1, 1); set => SetInt("CurrentLevel", value); }
    public string LevelData { get => _store.GetString("LevelData", ""); set => _store.SetString("LevelData", value); }
    public int CurrentDisplayedLevel { get => GetCount("CurrentDisplayedLevel", 1, 1); set => SetInt("CurrentDisplayedLevel", value); }
    public int EarnedPoints { get => GetInt("EarnedPoints", 0); set => SetInt("EarnedPoints", value); }
    public int EarnedPointsLevel { get => GetCount("EarnedPointsLevel", 1, 1); set => SetInt("EarnedPointsLevel", value); }
    public int EarnedPointsTotal { get => GetInt("EarnedPointsTotal", 0); set => SetInt("EarnedPointsTotal", value); }

    /// <summary>Stored as an int: any non-zero value reads as on.</summary>
    public bool IsVibrationActive { get => GetInt("IsVibrationActive", 1) != 0; set => SetInt("IsVibrationActive", value ? 1 : 0); }

    /// <summary>Entries into core play, saved under "PlayedLevelsCount".</summary>
    public int LevelsCount { get => GetCount("PlayedLevelsCount", 0, 0); set => SetInt("PlayedLevelsCount", value); }

    public string PlayerName { get => _store.GetString("PlayerName", "Player"); set => _store.SetString("PlayerName", value); }
    public int SpeedMultiplierLevel { get => GetCount("SpeedMultiplierLevel", 0, 0); set => SetInt("SpeedMultiplierLevel", value); }
    public int StrengthMultiplierLevel { get => GetCount("StrengthMultiplierLevel", 0, 0); set => SetInt("StrengthMultiplierLevel", value); }
    public int MagnetPowerMultiplierLevel { get => GetCount("MagnetPowerMultiplierLevel", 0, 0); set => SetInt("MagnetPowerMultiplierLevel", value); }
    public int FootballTableSpeed { get => GetCount("FootballTableSpeed", 1, 0); set => SetInt("FootballTableSpeed", value); }
    public int InterrogareMoneySpeed { get => GetCount("InterrogareMoneySpeed", 1, 0); set => SetInt("InterrogareMoneySpeed", value); }

    /// <summary>Music level in [0, 1]; the settings write it through <see cref="Audio.AudioSettings"/>, which also updates the mix.</summary>
    public float MusicVolume => Audio.AudioSettings.ReadMusic(_store);

    public float EffectsVolume => Audio.AudioSettings.ReadEffects(_store);

    /// <summary>Stored as an int: any non-zero value reads as muted.</summary>
    public bool IsSoundMuted => Audio.AudioSettings.ReadMuted(_store);

    // ---- operations ----------------------------------------------------------------------

    public void AddPoints(int points) => EarnedPoints += points;

    /// <summary>Takes money without a check; the wallet is the checked way to spend.</summary>
    public void SpendPoints(int points) => EarnedPoints -= points;

    public void IncrementLevelsCount() => LevelsCount += 1;
    public void IncrementRealLevel() => CurrentLevel += 1;
    public void IncrementDisplayedLevel() => CurrentDisplayedLevel += 1;

    /// <summary>The displayed level always counts on; the real level stops at the number of scenes.</summary>
    public void IncrementLevel()
    {
        CurrentDisplayedLevel += 1;
        if (_sceneCount() - 1 >= CurrentLevel) CurrentLevel += 1;
    }

    public void CellCopSpeedUpgrade() => CellPolicemanSpeedUpgradeCount += 1f;
    public void DetectiveSpeedUpgrade() => DetectiveSpeedUpgradeCount += 1f;

    /// <summary>Writes every reset value in the fixed order; the money level and the total earned stay.</summary>
    public void ClearState()
    {
        SetInt("CellPolicemanCount", 0);
        SetFloat("CellPolicemanSpeedUpgradeCount", 0f);
        SetFloat("CellPolicemanNavMeshSpeed", 4f);
        SetInt("DetectiveCount", 0);
        SetFloat("DetectiveSpeedUpgradeCount", 0f);
        SetFloat("DetectiveNavMeshSpeed", 4f);
        SetInt("PlayerSpeedUpgradeCount", 0);
        SetFloat("PlayerSpeed", 4f);
        SetInt("PlayerMagnetRadiusUpgradeCount", 0);
        SetFloat("AttractorRadius", 3f);
        SetInt("CurrentLevel", 1);
        SetInt("CurrentDisplayedLevel", 1);
        SetInt("IsVibrationActive", 1);
        SetInt("PlayedLevelsCount", 0);
        SetInt("EarnedPoints", 0);
        SetInt("SpeedMultiplierLevel", 0);
        SetInt("StrengthMultiplierLevel", 0);
        SetInt("MagnetPowerMultiplierLevel", 0);
        _store.SetString("PlayerName", "Player");
        _store.SetString("LevelData", "");
        SetInt("FootballTableSpeed", 1);
        SetInt("FootballTableUpgradeCount", 0);
        SetInt("InterrogareMoneySpeed", 1);
        SetInt("InterrogationRoomUpgrade", 0);
        SetInt("Tutorial_1", 0);
        SetInt("Tutorial_2", 0);
        SetInt("Tutorial_3", 0);
        SetInt("Tutorial_4", 0);
    }

    // ---- upgrade pricing -----------------------------------------------------------------

    /// <summary>The item's stored level; 1 for a value outside the enumeration.</summary>
    public int GetUpgradeLevel(Enums.UpgradeItem item) => item switch
    {
        Enums.UpgradeItem.Speed => SpeedMultiplierLevel,
        Enums.UpgradeItem.Strength => StrengthMultiplierLevel,
        Enums.UpgradeItem.MagnetPower => MagnetPowerMultiplierLevel,
        _ => 1,
    };

    /// <summary>The multiplier per level raised to the level, in single precision; never 0.</summary>
    public float GetUpgradeMultiplier(Enums.UpgradeItem item)
    {
        var p = WorldParametersManager.Instance;
        float perLevel;
        switch (item)
        {
            case Enums.UpgradeItem.Speed: perLevel = p?.baseSpeedMultiplierPerLevel ?? 1.05f; break;
            case Enums.UpgradeItem.Strength: perLevel = p?.baseStrengthMultiplierPerLevel ?? 1.05f; break;
            case Enums.UpgradeItem.MagnetPower: perLevel = p?.baseMagnetPowerMultiplierPerLevel ?? 1.05f; break;
            default: return 1f;
        }
        int level = GetUpgradeLevel(item);
        float m = 1f;
        for (int i = 0; i < level; i++) m *= perLevel;
        return m == 0f ? 1f : m;
    }

    /// <summary>The price of the item's next level; 0 for a value outside the enumeration.</summary>
    public int GetUpgradePrice(Enums.UpgradeItem item)
    {
        var p = WorldParametersManager.Instance;
        return item switch
        {
            Enums.UpgradeItem.Speed => MultiPrice(p?.baseSpeedUpgradePrice ?? 100, p?.baseSpeedStepPricePerLevel ?? 25, SpeedMultiplierLevel),
            Enums.UpgradeItem.Strength => MultiPrice(p?.baseStrengthUpgradePrice ?? 100, p?.baseStrengthStepPricePerLevel ?? 25, StrengthMultiplierLevel),
            Enums.UpgradeItem.MagnetPower => MultiPrice(p?.baseMagnetPowerUpgradePrice ?? 100, p?.baseMagnetStepPricePerLevel ?? 25, MagnetPowerMultiplierLevel),
            _ => 0,
        };
    }

    /// <summary>Adds one level to the item; nothing for a value outside the enumeration.</summary>
    public void UpgradeLevel(Enums.UpgradeItem item)
    {
        switch (item)
        {
            case Enums.UpgradeItem.Speed: SpeedMultiplierLevel += 1; break;
            case Enums.UpgradeItem.Strength: StrengthMultiplierLevel += 1; break;
            case Enums.UpgradeItem.MagnetPower: MagnetPowerMultiplierLevel += 1; break;
        }
    }

    /// <summary>base + step·1 + step·2 + … + step·n, one 32-bit addition per step (wrapping as ints do).</summary>
    internal static int MultiPrice(int basePrice, int stepPrice, int numberOfSteps)
    {
        int price = basePrice;
        unchecked
        {
            for (int i = 1; i <= numberOfSteps; i++) price += stepPrice * i;
        }
        return price;
    }

    // ---- store access --------------------------------------------------------------------

    private int GetInt(string key, int def) => _store.GetInt(key, def);
    private void SetInt(string key, int value) => _store.SetInt(key, value);
    private float GetFloat(string key, float def) => _store.GetFloat(key, def);

    // Values read from the profile are outside input: one that would break play (a speed of NaN or
    // -4 freezes the officer, a level of a billion hangs the price loop) reads as its default. The
    // row stays as it is until the game writes the key; the problem is logged once per key.
    private float GetMeasure(string key, float def)
    {
        float v = _store.GetFloat(key, def);
        if (v > 0f && v <= MaxMeasure) return v; // false for NaN too
        return Refuse(key, v, def);
    }

    private float GetCountF(string key, float def)
    {
        float v = _store.GetFloat(key, def);
        if (v >= 0f && v <= MaxCount) return v;
        return Refuse(key, v, def);
    }

    private int GetCount(string key, int def, int min)
    {
        int v = _store.GetInt(key, def);
        if (v >= min && v <= MaxCount) return v;
        return Refuse(key, v, def);
    }

    private T Refuse<T>(string key, T value, T def) where T : IFormattable
    {
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reported.Add(key))
        {
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            _log?.Warning($"Profile value \"{key}\" is {value.ToString(null, inv)}, which the game cannot play with; it reads as {def.ToString(null, inv)} (the stored value is kept until the game writes that key).");
        }
        return def;
    }
    private void SetFloat(string key, float value) => _store.SetFloat(key, value);
}
