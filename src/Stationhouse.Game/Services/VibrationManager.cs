using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Services.Haptics;

namespace Stationhouse.Game.Services;

/// <summary>Plays the haptic preset of a game moment; the library's global flag decides whether it is felt.</summary>
public sealed class VibrationManager : Component
{
    /// <summary>The game moments with haptic feedback.</summary>
    public enum Vibration
    {
        Finish = 0,
        Death = 1,
        PowerUp = 2,
        MobCollection = 3,
        DestructibleObstacle = 4,
        FallingObstacle = 5,
        DeathObstacle = 6,
        DropCharsPoint = 7,
    }

    public static VibrationManager? instance { get; private set; }

    private HapticsClient? _haptics;

    protected override void OnEnable()
    {
        instance = this;
        _haptics = Engine.Services.Get<HapticsClient>();
        // The library's flag outlives scene reloads; the profile decides it, also after a reset.
        if (_haptics is not null) _haptics.HapticsEnabled = ProfileKeys.IsVibrationActive.Read(Engine.Store) != 0;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The preset a moment plays, or null for a value outside the table.</summary>
    public static HapticPreset? PresetOf(Vibration vibration) => vibration switch
    {
        Vibration.Finish => HapticPreset.HeavyImpact,
        Vibration.Death => HapticPreset.HeavyImpact,
        Vibration.PowerUp => HapticPreset.LightImpact,
        Vibration.MobCollection => HapticPreset.SoftImpact,
        Vibration.DestructibleObstacle => HapticPreset.MediumImpact,
        Vibration.FallingObstacle => HapticPreset.MediumImpact,
        Vibration.DeathObstacle => HapticPreset.Failure,
        Vibration.DropCharsPoint => HapticPreset.RigidImpact,
        _ => null,
    };

    public void PlayVibration(Vibration vibration)
    {
        if (PresetOf(vibration) is { } preset) _haptics?.Play(preset);
    }
}
