using System.Globalization;
using Stationhouse.Platform.Services.Analytics;

namespace Stationhouse.Game.Services;

/// <summary>
/// The game's design events with their fixed id formats. Ids drop every ASCII space and nothing else.
/// The client is attached at start-up by <see cref="AnalyticsInit"/>; before that events go nowhere.
/// </summary>
public static class Analytics
{
    private static AnalyticsClient? _client;

    /// <summary>The client the events go to (set at start-up; tests set their own).</summary>
    public static void Attach(AnalyticsClient? client) => _client = client;

    public static void MoneyLevelReached(int levelNumber)
        => Send("MoneyLevelReached:" + levelNumber.ToString(CultureInfo.InvariantCulture));

    public static void Unlock(string itemId) => Send("ItemUnlocked:" + StripSpaces(itemId));

    public static void Upgrade(string itemId) => Send("ItemUpgraded:" + StripSpaces(itemId));

    public static void Error(string value) => Send("Error:" + StripSpaces(value));

    /// <summary>Removes U+0020 only; tabs and other spaces pass unchanged.</summary>
    public static string StripSpaces(string? id) => (id ?? "").Replace(" ", "", StringComparison.Ordinal);

    private static void Send(string eventId) => _client?.DesignEvent(eventId);
}
