namespace Stationhouse.Game.Services;

/// <summary>Two fixed event names kept for the death screen's flow.</summary>
public static class AnalyticsEvent
{
    public static string Death => "Death";
    public static string TryAgainAfterDeath => "TryAgainAfterDeath";
}
