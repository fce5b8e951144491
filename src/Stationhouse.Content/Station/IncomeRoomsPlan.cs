using System.Numerics;

namespace Stationhouse.Content.Station;

/// <summary>
/// The income rooms as data, between the cells room and the detective room: the interrogation room at
/// the back and the football table in the front corner, each bought as one piece (ids 301 and 302).
/// </summary>
public static class IncomeRoomsPlan
{
    public static readonly PlanRow[] Rows =
    [
        // Its zone is outside the room's door, in the corridor of the front corner.
        new(301, "Interrogation room", 600, new(-28f, 0f, -8.5f), 0f, new(0f, 0f, 7.7f), PieceKind.InterrogationRoom),
        new(302, "Football table", 800, new(-29f, 0f, 4f), 0f, new(4.5f, 0f, 1.5f), PieceKind.FootballTable),
    ];
}
