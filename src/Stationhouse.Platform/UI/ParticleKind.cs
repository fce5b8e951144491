namespace Stationhouse.Platform.UI;

/// <summary>The looks a particle effect can have; each moves its particles in its own way.</summary>
public enum ParticleKind
{
    /// <summary>Coloured paper shot upwards, fluttering down.</summary>
    Confetti,

    /// <summary>A soft cloud that swells and fades where something vanished.</summary>
    Puff,

    /// <summary>Stars circling above a head.</summary>
    Stars,

    /// <summary>Twinkling points around the effect.</summary>
    Sparkles,

    /// <summary>Drops thrown out sideways and falling.</summary>
    Splash,

    /// <summary>Notes and coins jumping up and falling.</summary>
    CashBurst,
}
