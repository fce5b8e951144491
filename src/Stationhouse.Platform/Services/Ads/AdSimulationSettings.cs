namespace Stationhouse.Platform.Services.Ads;

/// <summary>How the in-process ad networks behave: delays, show lengths and how often they fail. Tests set them.</summary>
public sealed class AdSimulationSettings
{
    /// <summary>Seconds from an initialise call to its completion.</summary>
    public float InitializeDelay { get; set; } = 0.5f;

    /// <summary>Seconds from a load to its answer.</summary>
    public float LoadDelay { get; set; } = 1f;

    /// <summary>Share of loads in [0, 1] answered with "no fill".</summary>
    public float FillFailureRate { get; set; }

    /// <summary>Share of shows in [0, 1] that fail to start.</summary>
    public float ShowFailureRate { get; set; }

    /// <summary>Seconds an interstitial stays up unless closed earlier.</summary>
    public float InterstitialSeconds { get; set; } = 5f;

    /// <summary>Seconds a rewarded video counts down; only watching to the end earns the reward.</summary>
    public float RewardedSeconds { get; set; } = 10f;

    /// <summary>Makes the second network's initialisation fail.</summary>
    public bool FailInitialization { get; set; }

    /// <summary>Seed of the draws that decide the failures.</summary>
    public int Seed { get; set; } = 1;
}
