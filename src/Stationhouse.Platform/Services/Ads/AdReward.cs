namespace Stationhouse.Platform.Services.Ads;

/// <summary>What a rewarded ad of the first network reports as earned.</summary>
public readonly record struct AdReward(string Type, double Amount);
