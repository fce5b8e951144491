using System.Numerics;
using Stationhouse.Game;

namespace Stationhouse.Content.Station;

/// <summary>
/// The cells room as data: small cells along the back wall with their doors on one line, large cells
/// against the front wall, and the two spawners that fill the room. Moving a cell is a change of one
/// row; ids 101–103 and 111–112 and their prices are those the saved layouts already hold.
/// </summary>
public static class CellsRoomPlan
{
    /// <summary>Small cells open toward the room; their door line is at this z.</summary>
    public const float SmallCellDoorZ = -10.2f;

    /// <summary>A small cell's buy zone lies this far in front of its door.</summary>
    private static readonly Vector3 SmallZone = new(0f, 0f, 2.2f);

    /// <summary>A large cell's buy zone lies in the room, in front of its door.</summary>
    private static readonly Vector3 LargeZone = new(0f, 0f, -4.2f);

    // A small cell is turned 90°: its local −X, out of its door, points toward the room (world +z).
    public static readonly PlanRow[] Rows =
    [
        new(0, "Small cell 1", 0, new(-9.5f, 0f, SmallCellDoorZ), 90f, default, PieceKind.SmallCell),
        new(101, "Small cell 2", 50, new(-13f, 0f, SmallCellDoorZ), 90f, SmallZone, PieceKind.SmallCell, Enums.DottedOverlayTypes.CellSmall),
        new(102, "Small cell 3", 90, new(-16.5f, 0f, SmallCellDoorZ), 90f, SmallZone, PieceKind.SmallCell, Enums.DottedOverlayTypes.CellSmall),
        new(103, "Small cell 4", 140, new(-20f, 0f, SmallCellDoorZ), 90f, SmallZone, PieceKind.SmallCell, Enums.DottedOverlayTypes.CellSmall),
        new(111, "Large cell 1", 220, new(-11f, 0f, 6f), 0f, LargeZone, PieceKind.LargeCell, Enums.DottedOverlayTypes.CellLarge),
        new(112, "Large cell 2", 320, new(-18f, 0f, 6f), 0f, LargeZone, PieceKind.LargeCell, Enums.DottedOverlayTypes.CellLarge),
        // It belongs to the cells room (it fills it) but stands on the street.
        new(0, "Prisoners spawner", 0, new(0f, 0f, 13f), 0f, default, PieceKind.PrisonersSpawner),
        // Hired officers appear in the hall, behind the officers' station.
        new(0, "Policemans spawner", 0, new(6f, 0f, -9f), 0f, default, PieceKind.OfficersSpawner),
    ];

    /// <summary>Cells are ranked by their distance from here: prisoners are led, and officers serve, furthest first.</summary>
    public static readonly Vector3 RankOrigin = new(-1.5f, 0f, 4f);

    /// <summary>The cell the station starts with.</summary>
    public static PlanRow FirstCell => Rows[0];

    /// <summary>The first cell on sale: its appearance starts the officers' tutorial shot.</summary>
    public static PlanRow FirstOnSale
    {
        get
        {
            foreach (var row in Rows) if (row.IsBuyable) return row;
            throw new InvalidOperationException("The cells room's plan has no piece on sale.");
        }
    }

    /// <summary>What the cell shot looks at: a point inside the first cell, behind its door.</summary>
    public static Vector3 CellShotPoint => FirstCell.At + new Vector3(0f, 0f, -1.6f);
}
