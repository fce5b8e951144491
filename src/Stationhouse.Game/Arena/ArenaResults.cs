namespace Stationhouse.Game.Arena;

/// <summary>
/// The final standings of the last arena round played in this process, best first; empty until a
/// round has finished. The one place reports (the run summary) read them from.
/// </summary>
public static class ArenaResults
{
    private static ArenaStanding[] _last = [];

    /// <summary>The last round's standings as (name, points, isPlayer), best first.</summary>
    public static IReadOnlyList<ArenaStanding> LastStandings => _last;

    /// <summary>Rounds finished in this process.</summary>
    public static int RoundsFinished { get; private set; }

    internal static void Publish(IReadOnlyList<ArenaStanding> standings)
    {
        _last = standings.ToArray();
        RoundsFinished++;
    }
}
