namespace Stationhouse.Platform.Services.Ads;

/// <summary>Why the second network failed to show an ad unit.</summary>
public enum RegionalAdsShowError
{
    Unknown,
    NotInitialized,
    NotReady,
    AlreadyShowing,
    InternalError,
}
