namespace Stationhouse.Platform.Services.Haptics;

/// <summary>How a preset feels on the desktop: a camera shake of <see cref="Strength"/> metres for <see cref="Seconds"/>, and a gamepad rumble.</summary>
public readonly record struct HapticFeel(float Strength, float Seconds, float Frequency, float LowMotor, float HighMotor)
{
    public static HapticFeel Of(HapticPreset preset) => preset switch
    {
        HapticPreset.Selection => new(0.015f, 0.05f, 40f, 0.0f, 0.25f),
        HapticPreset.LightImpact => new(0.04f, 0.10f, 35f, 0.15f, 0.35f),
        HapticPreset.SoftImpact => new(0.05f, 0.16f, 18f, 0.30f, 0.10f),
        HapticPreset.MediumImpact => new(0.08f, 0.15f, 28f, 0.45f, 0.45f),
        HapticPreset.RigidImpact => new(0.10f, 0.08f, 45f, 0.35f, 0.80f),
        HapticPreset.HeavyImpact => new(0.16f, 0.22f, 22f, 0.90f, 0.60f),
        HapticPreset.Success => new(0.06f, 0.25f, 30f, 0.30f, 0.50f),
        HapticPreset.Warning => new(0.09f, 0.30f, 25f, 0.50f, 0.50f),
        HapticPreset.Failure => new(0.14f, 0.35f, 20f, 0.80f, 0.70f),
        _ => default,
    };
}
