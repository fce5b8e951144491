using System.Numerics;
using Stationhouse.Game;

namespace Stationhouse.Content.Station;

/// <summary>
/// The detective room as data: moving a table or a supply point is a change of one row. Ids 201 and
/// 211–214 and their prices are those the saved layouts already hold.
/// </summary>
public static class DetectiveRoomPlan
{
    /// <summary>Tables are ranked by their distance from here: victims are seated, and detectives serve, furthest first.</summary>
    public static readonly Vector3 RankOrigin = new(-45f, 0f, 4f);

    public static readonly PlanRow[] Rows =
    [
        new(201, "Detective room", 450, new(-45.5f, 0f, -1f), 0f, new(8.5f, 0f, 2f), PieceKind.Room),
        new(211, "Interview table 1", 120, new(-42f, 0f, 3f), 0f, new(2.6f, 0f, 0f), PieceKind.InterviewTable),
        new(212, "Interview table 2", 200, new(-49f, 0f, 3f), 0f, new(2.6f, 0f, 0f), PieceKind.InterviewTable),
        new(213, "Interview table 3", 280, new(-42f, 0f, -5f), 0f, new(2.6f, 0f, 0f), PieceKind.InterviewTable),
        new(214, "Interview table 4", 360, new(-49f, 0f, -5f), 0f, new(2.6f, 0f, 0f), PieceKind.InterviewTable),
        new(0, "Supply green", 0, new(-38.5f, 0f, -9.5f), 0f, default, PieceKind.SupplyPoint, Supply: Enums.PickableSpawnerType.Green),
        new(0, "Supply red", 0, new(-52.5f, 0f, -9.5f), 0f, default, PieceKind.SupplyPoint, Supply: Enums.PickableSpawnerType.Red),
        // On the sidewalk in front of the victims' door; they leave 3 m further west.
        new(0, "Victims spawner", 0, new(-51.25f, 0f, 9.6f), 0f, default, PieceKind.VictimsSpawner),
        new(0, "Detectives spawner", 0, new(-45.5f, 0f, -1f), 0f, default, PieceKind.DetectivesSpawner),
        new(0, "Detectives station", 0, new(-37f, 0f, -4.5f), 0f, default, PieceKind.HiringStation),
    ];

    public static PlanRow Room => Rows.OneOf(PieceKind.Room);

    /// <summary>Prices of the five detective hires at the station, and of the first speed upgrade.</summary>
    public static readonly int[] HirePrices = [150, 300, 550, 900, 1400];
    public const int FirstUpgradePrice = 400;

    /// <summary>Seconds of standing on a supply point per item.</summary>
    public const float SecondsPerItem = 0.6f;
}
