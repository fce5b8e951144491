using System.Numerics;
using Stationhouse.Game;

namespace Stationhouse.Content.Station;

/// <summary>What a row of a room's plan builds.</summary>
public enum PieceKind
{
    /// <summary>A room bought as one piece; the pieces inside it appear with it.</summary>
    Room,
    SmallCell,
    LargeCell,
    InterrogationRoom,
    FootballTable,
    InterviewTable,
    SupplyPoint,
    PrisonersSpawner,
    OfficersSpawner,
    VictimsSpawner,
    DetectivesSpawner,
    /// <summary>A tabbed station where officers or detectives are hired and upgraded.</summary>
    HiringStation,
    PlayerUpgrader,
    RewardPack,
    HoldPoint,
    WaitingChair,
    MainDoor,
    FrontDesk,
}

/// <summary>
/// One row of a room's plan: a saved-layout id and price for a buyable piece (0 for fixed ones), its
/// world position and turn, where its buy zone lies from it and which floor outline the zone shows,
/// and what it is. Builders make the piece's object under the row's name at <see cref="At"/>.
/// </summary>
public readonly record struct PlanRow(int Id, string Name, int Price, Vector3 At, float Yaw, Vector3 ZoneOffset, PieceKind Kind,
    Enums.DottedOverlayTypes? Outline = null, Enums.PickableSpawnerType Supply = Enums.PickableSpawnerType.Green)
{
    public bool IsBuyable => Id != 0;

    public Vector3 ZoneAt => At + ZoneOffset;

    /// <summary>The row as an entry of the saved layout's catalogue.</summary>
    public (int Id, string Name, int Price) Entry => (Id, Name, Price);
}

/// <summary>
/// Looking rows up by what they build. A room's table is an array and is searched with plain loops:
/// LINQ over a struct row is generic code the ahead-of-time image cannot hold, so every such call was
/// compiled on the spot while the station was first built.
/// </summary>
public static class PlanRows
{
    public static IEnumerable<PlanRow> Of(this IEnumerable<PlanRow> rows, PieceKind kind) => rows.Where(r => r.Kind == kind);

    /// <summary>The rows of <paramref name="kind"/>, in the table's order.</summary>
    public static PlanRow[] Of(this PlanRow[] rows, PieceKind kind)
    {
        int n = 0;
        foreach (var row in rows) if (row.Kind == kind) n++;
        var found = new PlanRow[n];
        n = 0;
        foreach (var row in rows) if (row.Kind == kind) found[n++] = row;
        return found;
    }

    /// <summary>The one row of <paramref name="kind"/>; a plan with none or several is a mistake in the plan.</summary>
    public static PlanRow OneOf(this IEnumerable<PlanRow> rows, PieceKind kind) => rows.Single(r => r.Kind == kind);

    /// <inheritdoc cref="OneOf(IEnumerable{PlanRow}, PieceKind)"/>
    public static PlanRow OneOf(this PlanRow[] rows, PieceKind kind)
    {
        var found = rows.Of(kind);
        return found.Length == 1
            ? found[0]
            : throw new InvalidOperationException(found.Length == 0 ? $"The plan has no {kind} row." : $"The plan has {found.Length} {kind} rows, where one belongs.");
    }
}
