using System.Numerics;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;

namespace Stationhouse.Game.Arena;

/// <summary>
/// Places the arena's bots when the scene starts (on a ring, at random in a square, or at listed
/// points), gives each a name, a colour pair, a body shape and a difficulty, and switches them, with
/// the player, on and off as a group.
/// </summary>
public sealed class UnitsSpawner : Component
{
    public const string ErrorPositionMode = "Units position should be either random or center";
    public const string ErrorPositionCount = "Amount of units and units positions should match";
    public const string ErrorColors = "Not enough colors for units";
    public const string ErrorPresets = "Not enough body presets for units";

    public Template? unitGO;
    public float mapSideLength = 5f;
    public int unitsAmount = 1;
    public bool isRandomBodyAppearance = true;
    public bool isRandomPosition;
    public bool isCenterPosition;
    public float centerSpawnRadius = 3f;
    public bool isBodyParamsFromPresets = true;
    public List<Vector3> unitsPositions = new();
    /// <summary>The names text: one name per line.</summary>
    public string? listOf5000Names;
    public List<Enums.BotDifficulty> botDifficulties =
        [Enums.BotDifficulty.Random, Enums.BotDifficulty.Random, Enums.BotDifficulty.Random, Enums.BotDifficulty.Random, Enums.BotDifficulty.Random];
    public List<UnitController> spawnedUnitControllers = new();
    /// <summary>The player's own unit, switched on and off with the bots and listed on both boards.</summary>
    public PlayerUnitController? playerCharacter;

    private Vector3 _spawnerPosition;
    private string[] _listOf5000NamesSplitted = [];
    private List<float[]> stickmanBodyPresets = new();
    private List<Enums.BotDifficulty> _internalBotDifficulties = new();
    private readonly List<string> _namePool = new();
    private readonly List<string> _allNames = new();

    /// <summary>The configuration error that stopped the spawner, or null.</summary>
    public string? ConfigurationError { get; private set; }

    /// <summary>Every unit and the player, for the group switches.</summary>
    public int CharacterCount => spawnedUnitControllers.Count + (playerCharacter is null ? 0 : 1);

    // The configured list is copied: dealing from it must not use it up for the next round.
    protected override void Awake() => _internalBotDifficulties = new List<Enums.BotDifficulty>(botDifficulties);

    protected override void Start()
    {
        ConfigurationError = Validate();
        if (ConfigurationError is not null)
        {
            Log.Error(ConfigurationError);
            Enabled = false;
            return;
        }
        _spawnerPosition = Transform.Position;
        _listOf5000NamesSplitted = (listOf5000Names ?? "").Split('\n');
        BuildNamePool();
        Spawn();
    }

    private string? Validate()
    {
        if (isRandomPosition && isCenterPosition) return ErrorPositionMode;
        if (!isRandomPosition && !isCenterPosition && unitsPositions.Count != unitsAmount) return ErrorPositionCount;
        var world = WorldParametersManager.Instance;
        int colors = Math.Min(world?.stickmanBaseColors.Length ?? 0, world?.stickmanShadowColors.Length ?? 0);
        if (colors < unitsAmount) return ErrorColors;
        stickmanBodyPresets = GetComponent<StickmanBodyPresets>()?.GetStickmanBodyPresets() ?? new List<float[]>();
        if (isBodyParamsFromPresets && stickmanBodyPresets.Count < unitsAmount) return ErrorPresets;
        return null;
    }

    private void Spawn()
    {
        if (unitGO is null)
        {
            Log.Error($"{this}: no unit template set; no unit spawned.");
            return;
        }
        var s = _spawnerPosition;
        if (isRandomPosition)
        {
            float half = mapSideLength / 2f;
            for (int i = 0; i < unitsAmount; i++)
            {
                float x = Random.Range(s.X - half, s.X + half);
                float z = Random.Range(s.Z - half, s.Z + half);
                SpawnUnit(new Vector3(x, s.Y, z), i);
            }
        }
        else if (isCenterPosition)
        {
            for (int i = 0; i < unitsAmount; i++) SpawnUnit(RingPoint(s, i, unitsAmount, Random.Range(1.5f, centerSpawnRadius)), i);
        }
        else
        {
            for (int i = 0; i < unitsPositions.Count; i++) SpawnUnit(unitsPositions[i], i);
        }
    }

    /// <summary>Unit <paramref name="i"/> of <paramref name="count"/> on the ring: evenly spread, the first on the +x side.</summary>
    public static Vector3 RingPoint(Vector3 center, int i, int count, float radius)
    {
        double a = 2.0 * Math.PI * i / count;
        return new Vector3(center.X + radius * (float)Math.Cos(a), center.Y, center.Z + radius * (float)Math.Sin(a));
    }

    private void SpawnUnit(Vector3 p, int i)
    {
        int yaw = Random.Range(0, 360);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var go = Instantiate(unitGO!, p, rotation, Transform);
        var unit = go.GetComponent<UnitController>();
        if (unit is null)
        {
            Log.Error($"{this}: the unit template '{unitGO!.Name}' has no UnitController.");
            Destroy(go);
            return;
        }
        unit.InterractionsEnabled = false;
        unit.SetDifficulty(GetAvailableDifficulty());

        var body = go.Transform.ChildCount > 0 ? go.Transform.GetChild(0) : null;
        var customizer = body?.GameObject.GetComponent<StickmanBodyCustomizer>();
        var text = body?.GameObject.GetComponent<StickmanTextController>();
        var world = WorldParametersManager.Instance!;
        // The preset slot is read only when presets are on, so a spawner without them is not limited to seven.
        var preset = isBodyParamsFromPresets && i < stickmanBodyPresets.Count ? stickmanBodyPresets[i] : null;
        customizer?.Initialize(isRandomBodyAppearance, world.stickmanBaseColors[i], world.stickmanShadowColors[i], preset, 0f, 0f, 0f, 0f, 0f);
        text?.SetNameText(DrawName(i));
        spawnedUnitControllers.Add(unit);
        unit.Points = 0;
    }

    /// <summary>The next difficulty, dealt at random without repetition; Random once the list is used up.</summary>
    public Enums.BotDifficulty GetAvailableDifficulty()
    {
        if (_internalBotDifficulties.Count == 0) return Enums.BotDifficulty.Random;
        int i = Random.Range(0, _internalBotDifficulties.Count);
        var d = _internalBotDifficulties[i];
        _internalBotDifficulties.RemoveAt(i);
        return d;
    }

    // Names are trimmed (a CR before the line feed goes too), blank lines are skipped, and the player's
    // own name is left out, so a bot never shows it.
    private void BuildNamePool()
    {
        _allNames.Clear();
        string? player = playerCharacter is null ? null : PlayerUnitController.NameFrom(PlayerData.Instance.PlayerName);
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var raw in _listOf5000NamesSplitted)
        {
            var n = raw.Trim();
            if (n.Length == 0) continue;
            if (player is not null && string.Equals(n, player, StringComparison.OrdinalIgnoreCase)) continue;
            if (seen.Add(n)) _allNames.Add(n);
        }
        if (_allNames.Count == 0) Log.Warning($"{this}: the names list holds no usable name; units are numbered instead.");
        _namePool.Clear();
        _namePool.AddRange(_allNames);
    }

    /// <summary>A name drawn without repetition; the pool is refilled only once every name has been used.</summary>
    private string DrawName(int i)
    {
        if (_allNames.Count == 0) return "Bot " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_namePool.Count == 0) _namePool.AddRange(_allNames);
        int k = Random.Range(0, _namePool.Count);
        var name = _namePool[k];
        _namePool[k] = _namePool[^1];
        _namePool.RemoveAt(_namePool.Count - 1);
        return name;
    }

    public void ActivateInterractions()
    {
        for (int i = 0; i < spawnedUnitControllers.Count; i++)
            if (!spawnedUnitControllers[i].IsDestroyed) spawnedUnitControllers[i].InterractionsEnabled = true;
        if (playerCharacter is { IsDestroyed: false } p) p.InterractionsEnabled = true;
    }

    /// <summary>Ends every unit's condition (restoring its speed and size), then switches it off; the player too.</summary>
    public void DisableInterractions()
    {
        for (int i = 0; i < spawnedUnitControllers.Count; i++)
        {
            var u = spawnedUnitControllers[i];
            if (u.IsDestroyed) continue;
            u.UnitConditionsManager?.RemoveActiveCondition();
            u.InterractionsEnabled = false;
        }
        if (playerCharacter is { IsDestroyed: false } p)
        {
            p.UnitConditionsManager?.RemoveActiveCondition();
            p.InterractionsEnabled = false;
        }
    }
}
