namespace Stationhouse.Platform;

/// <summary>The built-in particle bursts.</summary>
public enum ParticleStyle
{
    Confetti,
    Puff,
    Stars,
    Sparkles,
    Splash,
    CashBurst,
}
