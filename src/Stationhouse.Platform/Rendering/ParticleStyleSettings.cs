/*
 * Holds one fixed tuning preset for each built-in particle burst and hands it out through For,
 * which maps a ParticleStyle to a shared static instance. Nothing is allocated per lookup, so
 * callers share the same Palette array, and writing to its elements would change later bursts too.
 * A style value outside the enum falls back to Puff.
 */
namespace Stationhouse.Platform;

/// <summary>How one <see cref="ParticleStyle"/> looks and moves.</summary>
public sealed record ParticleStyleSettings(
    string Sprite,
    int Count,
    float MinLife, float MaxLife,
    float MinSpeed, float MaxSpeed,
    float UpBias,
    float Gravity,
    float Drag,
    float MinSize, float MaxSize,
    float EndSizeFactor,
    float MaxSpin,
    float FadeFrom,
    Color[] Palette)
{
    /// <summary>
    /// The arguments are positional and mostly floats, so swapping two still compiles; here life is
    /// 1.6 to 2.4, speed 4 to 7, up bias 0.8, gravity -6 and drag 1.6.
    /// </summary>
    private static readonly ParticleStyleSettings Confetti = new("square", 40, 1.6f, 2.4f, 4f, 7f, 0.8f, -6f, 1.6f, 0.11f, 0.17f, 1f, 9f, 0.7f,
        [Color.Hex("#FF4D6D"), Color.Hex("#FFD23F"), Color.Hex("#3BCEAC"), Color.Hex("#4D96FF"), Color.Hex("#FF8C42"), Color.Hex("#C77DFF")]);
    /// <summary>
    /// The only preset with positive gravity (0.6) and an end size factor above 1 (2.2).
    /// </summary>
    private static readonly ParticleStyleSettings Puff = new("soft", 10, 0.5f, 0.8f, 0.8f, 1.6f, 0.3f, 0.6f, 2.5f, 0.35f, 0.5f, 2.2f, 1f, 0.2f,
        [Color.Hex("#FFFFFF"), Color.Hex("#E8ECF1")]);
    private static readonly ParticleStyleSettings Stars = new("star", 8, 0.7f, 1.0f, 2f, 3.5f, 0.7f, -4f, 0.8f, 0.25f, 0.35f, 0.6f, 4f, 0.6f,
        [Color.Hex("#FFD23F"), Color.Hex("#FFE66D")]);
    /// <summary>
    /// Gravity is zero here, unlike in the other presets.
    /// </summary>
    private static readonly ParticleStyleSettings Sparkles = new("sparkle", 14, 0.4f, 0.8f, 0.5f, 1.5f, 0.2f, 0f, 1.5f, 0.14f, 0.24f, 0.3f, 3f, 0.4f,
        [Color.Hex("#FFFFFF"), Color.Hex("#FFF3B0")]);
    private static readonly ParticleStyleSettings Splash = new("drop", 18, 0.5f, 0.8f, 2f, 4f, 0.8f, -9.8f, 0.4f, 0.1f, 0.16f, 0.7f, 0f, 0.6f,
        [Color.Hex("#5AB8FF"), Color.Hex("#9AD7FF")]);
    private static readonly ParticleStyleSettings Cash = new("cash", 12, 0.9f, 1.2f, 3f, 5f, 0.85f, -9f, 0.6f, 0.28f, 0.34f, 0.9f, 7f, 0.75f,
        [Color.Hex("#3FBF5F"), Color.Hex("#56D874")]);

    /// <summary>The settings of a style.</summary>
    public static ParticleStyleSettings For(ParticleStyle style) => style switch
    {
        ParticleStyle.Confetti => Confetti,
        ParticleStyle.Puff => Puff,
        ParticleStyle.Stars => Stars,
        ParticleStyle.Sparkles => Sparkles,
        ParticleStyle.Splash => Splash,
        ParticleStyle.CashBurst => Cash,
        _ => Puff,
    };
}
