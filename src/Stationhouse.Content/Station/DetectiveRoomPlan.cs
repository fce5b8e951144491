using System.Numerics;
using Stationhouse.Game;

namespace Stationhouse.Content.Station;

/// <summary>What a row of the detective room's plan builds.</summary>
public enum DetectivePieceKind
{
    Room,
    InterviewTable,
    SupplyPoint,
    VictimsSpawner,
    DetectivesSpawner,
    HiringStation,
}

/// <summary>
/// One row of a room's plan: a saved-layout id and price for a buyable piece (0 for fixed ones), its
/// world position and turn, where its buy zone lies from it, and what it is.
/// </summary>
public readonly record struct PlanRow(int Id, string Name, int Price, Vector3 At, float Yaw, Vector3 ZoneOffset, DetectivePieceKind Kind,
    Enums.PickableSpawnerType Supply = Enums.PickableSpawnerType.Green)
{
    public bool IsBuyable => Id != 0;

    public Vector3 ZoneAt => At + ZoneOffset;
}

/// <summary>
/// The detective room as data: moving a table or a supply point is a change of one row. Ids 201 and
/// 211–214 and their prices are those the saved layouts already hold.
/// </summary>
public static class DetectiveRoomPlan
{
    /// <summary>Tables are ranked by their distance from here: victims are seated, and detectives serve, furthest first.</summary>
    public static readonly Vector3 RankOrigin = StationLayout.TablesRankPoint;

    public static readonly PlanRow[] Rows =
    [
        new(201, "Detective room", 450, new(-45.5f, 0f, -1f), 0f, new(8.5f, 0f, 2f), DetectivePieceKind.Room),
        new(211, "Interview table 1", 120, new(-42f, 0f, 3f), 0f, new(2.6f, 0f, 0f), DetectivePieceKind.InterviewTable),
        new(212, "Interview table 2", 200, new(-49f, 0f, 3f), 0f, new(2.6f, 0f, 0f), DetectivePieceKind.InterviewTable),
        new(213, "Interview table 3", 280, new(-42f, 0f, -5f), 0f, new(2.6f, 0f, 0f), DetectivePieceKind.InterviewTable),
        new(214, "Interview table 4", 360, new(-49f, 0f, -5f), 0f, new(2.6f, 0f, 0f), DetectivePieceKind.InterviewTable),
        new(0, "Supply green", 0, new(-38.5f, 0f, -9.5f), 0f, default, DetectivePieceKind.SupplyPoint, Enums.PickableSpawnerType.Green),
        new(0, "Supply red", 0, new(-52.5f, 0f, -9.5f), 0f, default, DetectivePieceKind.SupplyPoint, Enums.PickableSpawnerType.Red),
        // On the sidewalk in front of the victims' door; they leave 3 m further west.
        new(0, "Victims spawner", 0, new(-51.25f, 0f, 9.6f), 0f, default, DetectivePieceKind.VictimsSpawner),
        new(0, "Detectives spawner", 0, new(-45.5f, 0f, -1f), 0f, default, DetectivePieceKind.DetectivesSpawner),
        new(0, "Detectives station", 0, new(-37f, 0f, -4.5f), 0f, default, DetectivePieceKind.HiringStation),
    ];

    /// <summary>The buyable rows as the station's catalogue entries, in plan order.</summary>
    public static (int Id, string Name, int Price)[] Catalogue => Rows.Where(r => r.IsBuyable).Select(r => (r.Id, r.Name, r.Price)).ToArray();

    public static PlanRow Row(DetectivePieceKind kind) => Rows.First(r => r.Kind == kind);

    public static IEnumerable<PlanRow> RowsOf(DetectivePieceKind kind) => Rows.Where(r => r.Kind == kind);

    /// <summary>Prices of the five detective hires at the station, and of the first speed upgrade.</summary>
    public static readonly int[] HirePrices = [150, 300, 550, 900, 1400];
    public const int FirstUpgradePrice = 400;

    /// <summary>Seconds of standing on a supply point per item.</summary>
    public const float SecondsPerItem = 0.6f;
}
