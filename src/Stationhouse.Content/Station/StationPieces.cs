using System.Numerics;
using Stationhouse.Content.Kit;
using Stationhouse.Game;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Presentation;
using Stationhouse.Game.Prisoners;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;
using Stationhouse.Game.Names;

namespace Stationhouse.Content.Station;

/// <summary>What the cells room's builder hands to the builders that fill it.</summary>
public sealed class CellsRoomHandles
{
    public required GameObject Room { get; init; }
    public required CellsRoomController Controller { get; init; }
    /// <summary>The cell the station starts with.</summary>
    public required SmallCellContoller FirstCell { get; init; }
    /// <summary>The piece of the first cell on sale (still locked on a fresh profile).</summary>
    public required GameObject FirstOnSale { get; init; }
}

/// <summary>What <see cref="StationPieces.Build"/> hands back to the rest of the station.</summary>
public sealed class StationPiecesHandles
{
    public required CellsRoomHandles CellsRoom { get; init; }
    public required DetectiveRoomHandles DetectiveRoom { get; init; }
    public required GameObject IncomeRooms { get; init; }
}

/// <summary>
/// The station's buyable pieces, built from the rooms' plan rows: each a locked entity with a buy
/// zone on the floor in front of it. The first small cell and the hall are there from the start.
/// Prices follow docs/price-curve.md; ids are fixed so a saved layout keeps meaning the same pieces
/// whatever is renamed or moved.
/// </summary>
public static class StationPieces
{
    /// <summary>Saved-layout ids and prices; never renumber an id that has shipped.</summary>
    public static (int Id, string Name, int Price)[] Catalogue => StationPlan.Catalogue;

    private static readonly Color Bars = Color.FromBytes(0x55, 0x5F, 0x6E);
    private static readonly Color CellFloor = Color.FromBytes(0xA9, 0xB4, 0xC2);
    private static readonly Color Bench = Color.FromBytes(0x8A, 0x6A, 0x4E);
    private static readonly Color ZoneFill = Color.FromBytes(0x8F, 0xA8, 0xC9);

    public static StationPiecesHandles Build(Transform station, Game.Services.AdsManager? ads)
    {
        var cells = BuildCellsRoom(station, ads);
        var detectives = StationDetectives.Build(station, ads);

        var income = station.GameObject.CreateChild("Income rooms");
        foreach (var row in IncomeRoomsPlan.Rows)
        {
            Func<Transform, GameObject> contents = row.Kind switch
            {
                PieceKind.InterrogationRoom => parent => InterrogationRoom(parent, row),
                PieceKind.FootballTable => parent => FootballTable(parent, row),
                _ => throw new InvalidOperationException($"The income rooms' plan has a {row.Kind} row, which they do not build."),
            };
            Piece(income.Transform, row, ads, contents);
        }
        return new StationPiecesHandles { CellsRoom = cells, DetectiveRoom = detectives, IncomeRooms = income };
    }

    private static CellsRoomHandles BuildCellsRoom(Transform station, Game.Services.AdsManager? ads)
    {
        var cellsRoom = station.GameObject.CreateChild("Cells room");
        cellsRoom.AddComponent<RoomEnvironment>();
        var built = new Dictionary<string, GameObject>();
        foreach (var row in CellsRoomPlan.Rows)
        {
            Func<Transform, GameObject>? contents = row.Kind switch
            {
                PieceKind.SmallCell => parent => SmallCell(parent, row),
                PieceKind.LargeCell => parent => LargeCell(parent, row),
                // The spawners are built with what they spawn.
                _ => null,
            };
            if (contents is null) continue;
            built[row.Name] = row.IsBuyable ? Piece(cellsRoom.Transform, row, ads, contents) : contents(cellsRoom.Transform);
        }
        var controller = cellsRoom.AddComponent<CellsRoomController>();
        return new CellsRoomHandles
        {
            Room = cellsRoom, Controller = controller,
            FirstCell = built[CellsRoomPlan.FirstCell.Name].GetComponent<SmallCellContoller>()!,
            FirstOnSale = built[CellsRoomPlan.FirstOnSale.Name],
        };
    }

    /// <summary>
    /// A locked entity built by <paramref name="contents"/> from <paramref name="row"/>, and its zone
    /// under <paramref name="parent"/> at the row's zone position.
    /// </summary>
    internal static GameObject Piece(Transform parent, PlanRow row, Game.Services.AdsManager? ads, Func<Transform, GameObject> contents)
    {
        var entity = contents(parent);
        var purchasable = entity.AddComponent<PurchasableEntity>(p => { p.id = row.Id; p.price = row.Price; });
        entity.SetActive(false);

        // Rooms are not turned, so the zone's place in its parent is an offset from the parent's origin.
        var zoneObject = parent.GameObject.CreateChild("Zone " + row.Name.ToLowerInvariant(), row.ZoneAt - parent.Position);
        var small = Outline(zoneObject, "Outline small", new Vector2(2.6f, 2.6f));
        var large = Outline(zoneObject, "Outline large", new Vector2(3.4f, 2.6f));
        // A faint pad shows the zone even for pieces without a cell outline.
        SceneKit.Box(zoneObject.Transform, "Pad", new Vector3(0f, 0.012f, 0f), new Vector3(2.2f, 0.01f, 2.2f), ZoneFill);
        var price = zoneObject.CreateChild("Price", new Vector3(0f, 0.05f, 0f));
        price.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        price.AddComponent<WorldTextLabel>(l => { l.FaceCamera = false; l.FontSize = 0.7f; l.Color = Color.White; l.OutlineColor = Palette.UiOutline; });
        var zone = zoneObject.AddComponent<BuyZone>(z =>
        {
            z.Purchasable = purchasable;
            z.dottedOverlayType = row.Outline ?? (Enums.DottedOverlayTypes)(-1);
            z.dottedOverlays = [small, large];
            z.adsManager = ads;
        });
        purchasable.buyZone = zone;
        StationZoneFx.Add(zoneObject, zone);
        var trigger = zoneObject.CreateChild("Trigger", new Vector3(0f, 0.5f, 0f));
        trigger.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2.2f, 1f, 2.2f); });
        trigger.AddComponent<BuyZoneTrigger>();
        return entity;
    }

    private static GameObject Outline(GameObject zone, string name, Vector2 size)
    {
        var o = zone.CreateChild(name);
        o.AddComponent<DottedOutline>(d => { d.Size = size; d.Color = Color.White; });
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// A wall of cell bars: a solid, invisible block for walking and the navigation surface, drawn as a
    /// bottom rail, a top rail and upright bars about every 0.25 m, so the inside reads as a cell.
    /// </summary>
    private static void BarWall(Transform parent, string name, Vector3 center, Vector3 size)
    {
        var wall = parent.GameObject.CreateChild(name, center);
        wall.AddComponent<Stationhouse.Platform.Physics.BoxCollider>(b => b.Size = size);
        bool alongX = size.X >= size.Z;
        float length = alongX ? size.X : size.Z;
        float thick = MathF.Min(size.X, size.Z);
        var railSize = alongX ? new Vector3(length, 0.08f, thick) : new Vector3(thick, 0.08f, length);
        SceneKit.Box(wall.Transform, "Rail bottom", new Vector3(0f, -size.Y * 0.5f + 0.06f, 0f), railSize, Bars);
        SceneKit.Box(wall.Transform, "Rail top", new Vector3(0f, size.Y * 0.5f - 0.04f, 0f), railSize, Bars);
        int bars = Math.Max(2, (int)MathF.Round(length / 0.25f) + 1);
        float step = (length - 0.06f) / (bars - 1);
        var barSize = new Vector3(0.05f, size.Y - 0.1f, 0.05f);
        for (int i = 0; i < bars; i++)
        {
            float along = -length * 0.5f + 0.03f + i * step;
            var at = alongX ? new Vector3(along, -0.03f, 0f) : new Vector3(0f, -0.03f, along);
            SceneKit.Box(wall.Transform, "Bar", at, barSize, Bars);
        }
    }

    /// <summary>A barred door standing open beside a doorway, hinged at <paramref name="hinge"/>, swung <paramref name="yaw"/> degrees.</summary>
    private static void OpenDoor(Transform parent, Vector3 hinge, float width, float yaw)
    {
        var door = parent.GameObject.CreateChild("Door", hinge);
        door.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        SceneKit.Box(door.Transform, "Frame", new Vector3(width * 0.5f, 1.36f, 0f), new Vector3(width, 0.07f, 0.06f), DoorColor);
        SceneKit.Box(door.Transform, "Frame low", new Vector3(width * 0.5f, 0.1f, 0f), new Vector3(width, 0.07f, 0.06f), DoorColor);
        for (int i = 0; i <= 4; i++)
            SceneKit.Box(door.Transform, "Bar", new Vector3(0.03f + i * (width - 0.06f) / 4f, 0.73f, 0f), new Vector3(0.05f, 1.26f, 0.05f), DoorColor);
        SceneKit.Box(door.Transform, "Lock", new Vector3(width - 0.08f, 0.75f, 0f), new Vector3(0.12f, 0.18f, 0.1f), Palette.Lamp);
    }

    private static readonly Color DoorColor = Color.FromBytes(0x3E, 0x47, 0x55);

    /// <summary>
    /// A small cell with one seat. Its origin is on the door line and its local −X points out of the
    /// door (the cell is turned 90°), because a released prisoner is let out 1 m along local −X.
    /// </summary>
    private static GameObject SmallCell(Transform parent, PlanRow row)
    {
        var cell = parent.GameObject.CreateChild(row.Name, row.At - parent.Position);
        cell.Transform.EulerAngles = new Vector3(0f, row.Yaw, 0f);
        var t = cell.Transform;
        // Local +X runs into the cell (world −z); local ±Z are its side walls (world ±x).
        SceneKit.Box(t, "Floor", new Vector3(1.8f, 0.01f, 0f), new Vector3(3.6f, 0.02f, 3f), CellFloor);
        BarWall(t, "Bars side A", new Vector3(1.8f, 0.7f, -1.5f), new Vector3(3.6f, 1.4f, 0.12f));
        BarWall(t, "Bars side B", new Vector3(1.8f, 0.7f, 1.5f), new Vector3(3.6f, 1.4f, 0.12f));
        BarWall(t, "Bars front A", new Vector3(0f, 0.7f, -1.05f), new Vector3(0.12f, 1.4f, 0.9f));
        BarWall(t, "Bars front B", new Vector3(0f, 0.7f, 1.05f), new Vector3(0.12f, 1.4f, 0.9f));
        SceneKit.Box(t, "Bench", new Vector3(3.1f, 0.25f, 0f), new Vector3(0.7f, 0.5f, 2.4f), Bench, solid: true);
        // The door stands open, folded back against the front bars on the room side.
        OpenDoor(t, new Vector3(-0.12f, 0f, 0.6f), 0.85f, -90f);
        var seat = cell.CreateChild("Seat", new Vector3(2.6f, 0f, 0f)).AddComponent<NpcPlace>(p => p.cellPlaceType = Enums.CellPlaceType.Seat);
        var marker = cell.CreateChild("Marker", new Vector3(-0.6f, 0.03f, 0f));
        marker.AddComponent<DottedOutline>(d => { d.Shape = OutlineShape.Circle; d.Size = new Vector2(0.9f, 0.9f); d.Color = Color.FromBytes(0x5C, 0xC2, 0x5A); });
        var entrance = cell.CreateChild("Entrance", new Vector3(0f, 0.9f, 0f));
        entrance.Tag = Tags.SingleCell;
        entrance.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(0.8f, 1.8f, 1.2f); });
        cell.AddComponent<SmallCellContoller>(c => { c.sitPoint = seat; c.Marker = marker; c.rankOrigin = CellsRoomPlan.RankOrigin; });
        cell.AddComponent<UnlockPopIn>();
        return cell;
    }

    /// <summary>A large cell with six places, its door on its room side (world −z), cash dropped outside.</summary>
    private static GameObject LargeCell(Transform parent, PlanRow row)
    {
        var cell = parent.GameObject.CreateChild(row.Name, row.At - parent.Position);
        cell.Transform.EulerAngles = new Vector3(0f, row.Yaw, 0f);
        var t = cell.Transform;
        SceneKit.Box(t, "Floor", new Vector3(0f, 0.01f, 0f), new Vector3(6f, 0.02f, 3.4f), CellFloor);
        BarWall(t, "Bars west", new Vector3(-3f, 0.7f, 0f), new Vector3(0.12f, 1.4f, 3.4f));
        BarWall(t, "Bars east", new Vector3(3f, 0.7f, 0f), new Vector3(0.12f, 1.4f, 3.4f));
        BarWall(t, "Bars front west", new Vector3(-1.9f, 0.7f, -1.7f), new Vector3(2.2f, 1.4f, 0.12f));
        BarWall(t, "Bars front east", new Vector3(1.9f, 0.7f, -1.7f), new Vector3(2.2f, 1.4f, 0.12f));
        SceneKit.Box(t, "Bench west", new Vector3(-1.6f, 0.25f, 1.25f), new Vector3(2.2f, 0.5f, 0.6f), Bench, solid: true);
        OpenDoor(t, new Vector3(0.8f, 0f, -1.82f), 1.3f, 0f);
        SceneKit.Box(t, "Bench east", new Vector3(1.6f, 0.25f, 1.25f), new Vector3(2.2f, 0.5f, 0.6f), Bench, solid: true);
        var places = new List<NpcPlace>();
        foreach (float x in new[] { -2.2f, -1.0f, 1.0f, 2.2f })
            places.Add(cell.CreateChild("Seat", new Vector3(x, 0f, 0.7f)).AddComponent<NpcPlace>(p => p.cellPlaceType = Enums.CellPlaceType.Seat));
        foreach (float x in new[] { -1.6f, 1.6f })
            places.Add(cell.CreateChild("Stand", new Vector3(x, 0f, -0.5f)).AddComponent<NpcPlace>(p => p.cellPlaceType = Enums.CellPlaceType.Stand));
        var entrance = cell.CreateChild("Main entrance", new Vector3(0f, 0f, -2.6f));
        var money = cell.CreateChild("Money point", new Vector3(0f, 0f, -3.4f));
        var doorway = cell.CreateChild("Entrance", new Vector3(0f, 0.9f, -1.7f));
        doorway.Tag = Tags.PublicCell;
        doorway.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(1.4f, 1.8f, 0.8f); });
        cell.AddComponent<LargeCellController>(c => { c.mainEntrance = entrance; c.moneySpawnPoints = [money]; c.cellPlaces = places; c.rankOrigin = CellsRoomPlan.RankOrigin; });
        cell.AddComponent<UnlockPopIn>();
        return cell;
    }

    private static GameObject InterrogationRoom(Transform parent, PlanRow row)
    {
        var room = parent.GameObject.CreateChild(row.Name, row.At - parent.Position);
        var t = room.Transform;
        SceneKit.Box(t, "Table", new Vector3(0f, 0.4f, 0f), new Vector3(2.2f, 0.8f, 1.2f), Color.FromBytes(0x6D, 0x6F, 0x78), solid: true);
        SceneKit.Box(t, "Chair suspect", new Vector3(0f, 0.25f, -1.3f), new Vector3(0.6f, 0.5f, 0.6f), Color.FromBytes(0xE0, 0x8A, 0x3C));
        SceneKit.Box(t, "Chair detective", new Vector3(0f, 0.25f, 1.3f), new Vector3(0.6f, 0.5f, 0.6f), Palette.PoliceBlue);
        SceneKit.Box(t, "Lamp", new Vector3(0f, 1.3f, 0f), new Vector3(0.5f, 0.12f, 0.5f), Palette.Lamp);
        StationIncome.InterrogationPile(t);
        room.AddComponent<UnlockPopIn>();
        return room;
    }

    private static GameObject FootballTable(Transform parent, PlanRow row)
    {
        var game = parent.GameObject.CreateChild(row.Name, row.At - parent.Position);
        var t = game.Transform;
        SceneKit.Box(t, "Table", new Vector3(0f, 0.45f, 0f), new Vector3(2.4f, 0.9f, 1.3f), Color.FromBytes(0x3F, 0x8F, 0x4F), solid: true);
        SceneKit.Box(t, "Rim", new Vector3(0f, 0.92f, 0f), new Vector3(2.5f, 0.06f, 1.4f), Palette.Wood);
        for (int i = 0; i < 4; i++)
            SceneKit.Box(t, "Rod", new Vector3(-0.9f + i * 0.6f, 1.0f, 0f), new Vector3(0.05f, 0.05f, 1.8f), Color.FromBytes(0xC0, 0xC0, 0xC8));
        StationIncome.FootballPile(t);
        game.AddComponent<UnlockPopIn>();
        return game;
    }
}
