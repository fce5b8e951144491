using Stationhouse.Platform;

namespace Stationhouse.Game.Profile;

/// <summary>
/// Scene-wide tunables (buy zone pacing, arena drop timings, upgrade prices) and the effect templates
/// other components spawn. The scene may override any value.
/// </summary>
public sealed class WorldParametersManager : Component
{
    public static WorldParametersManager? Instance { get; private set; }

    public float BuyZoneSpendDelay = 0.15f;
    public float BuyZoneSpendSpeed = 1.0f;
    public float DropItemSpawnHeight = 15f;
    public float DropItemFallTime = 1.5f;
    public float DropItemFloorDestroyDelay = 0.75f;
    public float DropItemMagnetTime = 0.3f;
    public Color[] stickmanBaseColors = Array.Empty<Color>();
    public Color[] stickmanShadowColors = Array.Empty<Color>();
    public Template? ParticleConfettiTemplate;
    public Template? ParticleConfettiBlastTemplate;
    public Template? PuffTemplate;
    public Template? ParticleSpeedUp;
    public Template? ParticleStunStars;
    public Template? ParticleFreeze;
    public Template? ParticlePowerUp;
    public Template? ParticleDropItemDissapear;
    public Template? ParticleFruitSplash;
    public int baseSpeedUpgradePrice = 100;
    public int baseStrengthUpgradePrice = 100;
    public int baseMagnetPowerUpgradePrice = 100;
    public float baseSpeedMultiplierPerLevel = 1.05f;
    public float baseStrengthMultiplierPerLevel = 1.05f;
    public float baseMagnetPowerMultiplierPerLevel = 1.05f;
    public int baseSpeedStepPricePerLevel = 25;
    public int baseStrengthStepPricePerLevel = 25;
    public int baseMagnetStepPricePerLevel = 25;

    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    // The scene last told that it has no world parameters: told once, not every frame.
    private static WeakReference<Scene>? _reportedNoManager;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// The effect template held under the field named <paramref name="field"/> (nameof one of the
    /// template fields), for <paramref name="asker"/> to spawn. A template the scene never set is an
    /// error in the log, once per field, and the effect is skipped.
    /// </summary>
    public static Template? Effect(Component asker, string field)
    {
        var w = Instance;
        if (w is null || !ReferenceEquals(w.Scene, asker.Scene))
        {
            if (_reportedNoManager is null || !_reportedNoManager.TryGetTarget(out var told) || !ReferenceEquals(told, asker.Scene))
            {
                asker.Log.Error($"No WorldParametersManager in the scene: {asker.GetType().Name} on '{asker.GameObject.Path}' asked for {field}; effects are not shown.");
                _reportedNoManager = new WeakReference<Scene>(asker.Scene);
            }
            return null;
        }
        var template = field switch
        {
            nameof(ParticleConfettiTemplate) => w.ParticleConfettiTemplate,
            nameof(ParticleConfettiBlastTemplate) => w.ParticleConfettiBlastTemplate,
            nameof(PuffTemplate) => w.PuffTemplate,
            nameof(ParticleSpeedUp) => w.ParticleSpeedUp,
            nameof(ParticleStunStars) => w.ParticleStunStars,
            nameof(ParticleFreeze) => w.ParticleFreeze,
            nameof(ParticlePowerUp) => w.ParticlePowerUp,
            nameof(ParticleDropItemDissapear) => w.ParticleDropItemDissapear,
            nameof(ParticleFruitSplash) => w.ParticleFruitSplash,
            _ => null,
        };
        if (template is null && w._reportedMissing.Add(field))
            w.Log.Error($"WorldParametersManager on '{w.GameObject.Path}' has no {field} set; {asker.GetType().Name} on '{asker.GameObject.Path}' shows no effect.");
        return template;
    }
}
