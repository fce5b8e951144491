namespace Stationhouse.Platform.Services.Ads;

/// <summary>How a shown ad unit of the second network ended.</summary>
public enum RegionalAdsShowCompletionState
{
    /// <summary>Closed before its end.</summary>
    Skipped,

    /// <summary>Watched to its end.</summary>
    Completed,

    /// <summary>The network could not tell.</summary>
    Undetermined,
}
