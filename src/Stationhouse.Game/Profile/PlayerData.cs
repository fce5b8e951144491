using Stationhouse.Platform;
using Stationhouse.Platform.Storage;
using K = Stationhouse.Game.Profile.ProfileKeys;

namespace Stationhouse.Game.Profile;

/// <summary>
/// The player profile: typed reads and writes of the keys defined in <see cref="ProfileKeys"/>, each
/// read checked as its key says. It holds no copies: every property read is a store read and every write a store write, so what one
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
    public static readonly IReadOnlyList<(string Key, ValueKind Kind, object Default)> KnownKeys = ListedKeys();

    // A loop rather than LINQ: LINQ over a tuple is generic code the ahead-of-time image cannot
    // hold, so it was compiled on the spot (some forty methods) while the first scene woke.
    private static (string Key, ValueKind Kind, object Default)[] ListedKeys()
    {
        var all = ProfileKeys.All;
        int n = 0;
        for (int i = 0; i < all.Count; i++) if (all[i].Listed) n++;
        var keys = new (string Key, ValueKind Kind, object Default)[n];
        n = 0;
        for (int i = 0; i < all.Count; i++)
            if (all[i].Listed) keys[n++] = (all[i].Name, all[i].Kind, all[i].DefaultValue);
        return keys;
    }

    public int CellPolicemanCount { get => Get(K.CellPolicemanCount); set => Set(K.CellPolicemanCount, value); }
    public float CellPolicemanSpeedUpgradeCount { get => Get(K.CellPolicemanSpeedUpgradeCount); set => Set(K.CellPolicemanSpeedUpgradeCount, value); }
    public float CellPolicemanNavMeshSpeed { get => Get(K.CellPolicemanNavMeshSpeed); set => Set(K.CellPolicemanNavMeshSpeed, value); }
    public float DetectiveNavMeshSpeed { get => Get(K.DetectiveNavMeshSpeed); set => Set(K.DetectiveNavMeshSpeed, value); }
    public float AttractorRadius { get => Get(K.AttractorRadius); set => Set(K.AttractorRadius, value); }
    public float PlayerSpeed { get => Get(K.PlayerSpeed); set => Set(K.PlayerSpeed, value); }
    public int DetectiveCount { get => Get(K.DetectiveCount); set => Set(K.DetectiveCount, value); }
    public float DetectiveSpeedUpgradeCount { get => Get(K.DetectiveSpeedUpgradeCount); set => Set(K.DetectiveSpeedUpgradeCount, value); }
    public int PlayerSpeedUpgradeCount { get => Get(K.PlayerSpeedUpgradeCount); set => Set(K.PlayerSpeedUpgradeCount, value); }
    public int PlayerMagnetRadiusUpgradeCount { get => Get(K.PlayerMagnetRadiusUpgradeCount); set => Set(K.PlayerMagnetRadiusUpgradeCount, value); }
    public int FootballTableUpgradeCount { get => Get(K.FootballTableUpgradeCount); set => Set(K.FootballTableUpgradeCount, value); }

    /// <summary>Saved under "InterrogationRoomUpgrade" (without "Count"): the key is part of saved profiles.</summary>
    public int InterrogationRoomUpgradeCount { get => Get(K.InterrogationRoomUpgrade); set => Set(K.InterrogationRoomUpgrade, value); }

    public int CurrentLevel { get => Get(K.CurrentLevel); set => Set(K.CurrentLevel, value); }
    public string LevelData { get => K.LevelData.Read(_store); set => K.LevelData.Write(_store, value); }
    public int CurrentDisplayedLevel { get => Get(K.CurrentDisplayedLevel); set => Set(K.CurrentDisplayedLevel, value); }
    public int EarnedPoints { get => Get(K.EarnedPoints); set => Set(K.EarnedPoints, value); }
    public int EarnedPointsLevel { get => Get(K.EarnedPointsLevel); set => Set(K.EarnedPointsLevel, value); }
    public int EarnedPointsTotal { get => Get(K.EarnedPointsTotal); set => Set(K.EarnedPointsTotal, value); }

    /// <summary>Stored as an int: any non-zero value reads as on.</summary>
    public bool IsVibrationActive { get => Get(K.IsVibrationActive) != 0; set => Set(K.IsVibrationActive, value ? 1 : 0); }

    /// <summary>Entries into core play, saved under "PlayedLevelsCount".</summary>
    public int LevelsCount { get => Get(K.PlayedLevelsCount); set => Set(K.PlayedLevelsCount, value); }

    public string PlayerName { get => K.PlayerName.Read(_store); set => K.PlayerName.Write(_store, value); }
    public int SpeedMultiplierLevel { get => Get(K.SpeedMultiplierLevel); set => Set(K.SpeedMultiplierLevel, value); }
    public int StrengthMultiplierLevel { get => Get(K.StrengthMultiplierLevel); set => Set(K.StrengthMultiplierLevel, value); }
    public int MagnetPowerMultiplierLevel { get => Get(K.MagnetPowerMultiplierLevel); set => Set(K.MagnetPowerMultiplierLevel, value); }
    public int FootballTableSpeed { get => Get(K.FootballTableSpeed); set => Set(K.FootballTableSpeed, value); }
    public int InterrogareMoneySpeed { get => Get(K.InterrogareMoneySpeed); set => Set(K.InterrogareMoneySpeed, value); }

    /// <summary>Music level in [0, 1]; the sound settings write it and update the mix.</summary>
    public float MusicVolume => ReadSoundLevel(_store, K.MusicVolume);

    public float EffectsVolume => ReadSoundLevel(_store, K.EffectsVolume);

    /// <summary>Stored as an int: any non-zero value reads as muted.</summary>
    public bool IsSoundMuted => ReadMuted(_store);

    /// <summary>
    /// A sound level as the mix takes it: a stored value outside [0, 1] reads as the nearest end and one
    /// that is not a number as the key's default, so a hand-edited profile never deafens or throws.
    /// </summary>
    public static float ReadSoundLevel(IKeyValueStore store, FloatKey key)
    {
        float stored = key.Read(store);
        return float.IsFinite(stored) ? Math.Clamp(stored, 0f, 1f) : key.Default;
    }

    public static bool ReadMuted(IKeyValueStore store) => K.IsSoundMuted.Read(store) != 0;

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

    /// <summary>Writes the default of every key that resets, in the order they are defined; the money level, the total earned and the sound settings stay.</summary>
    public void ClearState()
    {
        foreach (var key in ProfileKeys.All)
            if (key.Resets) key.WriteDefault(_store);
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

    // Values read from the profile are outside input: one that would break play (a speed of NaN or
    // -4 freezes the officer, a level of a billion hangs the price loop) reads as its default. The
    // row stays as it is until the game writes the key; the problem is logged once per key.
    private int Get(IntKey key)
    {
        int v = key.Read(_store);
        if (key.Check == KeyCheck.None || (v >= key.Min && v <= MaxCount)) return v;
        return Refuse(key.Name, v, key.Default);
    }

    private float Get(FloatKey key)
    {
        float v = key.Read(_store);
        switch (key.Check)
        {
            case KeyCheck.Measure when v > 0f && v <= MaxMeasure: // false for NaN too
            case KeyCheck.Count when v >= 0f && v <= MaxCount:
            case KeyCheck.None:
                return v;
            default:
                return Refuse(key.Name, v, key.Default);
        }
    }

    private void Set(IntKey key, int value) => key.Write(_store, value);
    private void Set(FloatKey key, float value) => key.Write(_store, value);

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
}
