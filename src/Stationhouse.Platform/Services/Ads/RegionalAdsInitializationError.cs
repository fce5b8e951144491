namespace Stationhouse.Platform.Services.Ads;

/// <summary>Why the second network failed to initialise.</summary>
public enum RegionalAdsInitializationError
{
    Unknown,
    InternalError,
    InvalidArgument,
}
