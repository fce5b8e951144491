namespace Stationhouse.Platform.Services.Ads;

/// <summary>The (empty) request a load of the first ad network takes.</summary>
public sealed class AdRequest;
