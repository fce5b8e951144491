namespace Stationhouse.Platform.Services.Haptics;

/// <summary>The named haptic patterns a phone haptics library offers.</summary>
public enum HapticPreset
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}
