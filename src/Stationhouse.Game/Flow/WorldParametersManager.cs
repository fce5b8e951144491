/*
 * Holds tuning values as plain public fields, whose initializers apply wherever the scene sets
 * nothing else. Awake publishes the component through a static reference and OnDestroy withdraws
 * it, so readers must expect null outside that span.
 */
using Stationhouse.Platform;

namespace Stationhouse.Game.Flow;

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
    /// <summary>
    /// Both colour arrays start empty, not null: looping over them is harmless, but indexing needs
    /// a length check first.
    /// </summary>
    public Color[] stickmanBaseColors = Array.Empty<Color>();
    public Color[] stickmanShadowColors = Array.Empty<Color>();
    /// <summary>
    /// A template stays null until one is assigned, so code that spawns effects has to cope with a
    /// missing one, as the football table's payout does by skipping its confetti.
    /// </summary>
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

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so a later instance stays published.
        if (Instance == this) Instance = null;
    }
}
