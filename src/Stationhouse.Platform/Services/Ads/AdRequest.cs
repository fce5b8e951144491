namespace Stationhouse.Platform.Services.Ads;

/// <summary>
/// The (empty) request a load of the first ad network takes. A value: every load is handed a new
/// one, and a new one costs nothing.
/// </summary>
public readonly struct AdRequest;
