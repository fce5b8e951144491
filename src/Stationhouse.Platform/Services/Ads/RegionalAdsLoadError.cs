namespace Stationhouse.Platform.Services.Ads;

/// <summary>Why the second network failed to load an ad unit.</summary>
public enum RegionalAdsLoadError
{
    Unknown,
    NotInitialized,
    InvalidArgument,
    NoFill,
}
