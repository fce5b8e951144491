using System.Numerics;
using Stationhouse.Content.Kit;
using Stationhouse.Game;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Player;
using Stationhouse.Game.Prisoners.Hiring;
using Stationhouse.Game.Victims;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;
using Stationhouse.Game.Names;

namespace Stationhouse.Content.Station;

/// <summary>What the detective room's builder hands back to the rest of the station.</summary>
public sealed class DetectiveRoomHandles
{
    public required DetectiveRoomController Room { get; init; }
    public required GameObject RoomPiece { get; init; }
    public required List<SingleTableController> Tables { get; init; }
    public required List<PickableItemsSpawner> SupplyPoints { get; init; }
    public required VictimsSpawner Victims { get; init; }
    public required DetectivesSpawner Detectives { get; init; }
    public required GameObject HiringStation { get; init; }
}

/// <summary>
/// Builds the detective room from its plan rows: the room itself (bought), its four interview tables
/// (each bought in turn), two supply points, the victims' spawner on the street, and the detectives'
/// spawner and tabbed hiring station inside the room.
/// </summary>
public static class StationDetectives
{
    /// <summary>Where the player carries his stack: in front of his chest, turning with him.</summary>
    public static readonly Vector3 StackOffset = new(0f, 0.95f, 0.42f);

    private static readonly Color Rug = Color.FromBytes(0xB5, 0xD9, 0xA8);
    private static readonly Color Crate = Color.FromBytes(0xC9, 0x9A, 0x62);
    private static readonly Vector3 TowardCamera = Vector3.Normalize(StationLayout.CameraOffset) * 0.08f;
    private static readonly Color ZoneColor = Color.FromBytes(0xFF, 0xFF, 0xFF);

    public static DetectiveRoomHandles Build(Transform station, Game.Services.AdsManager? ads)
    {
        var area = station.GameObject.CreateChild("Detective room area");
        area.AddComponent<RoomEnvironment>();
        var roomRow = DetectiveRoomPlan.Room;
        var roomPiece = StationPieces.Piece(area.Transform, roomRow, ads, parent => RoomShell(parent, roomRow));

        // Table zones live inside the room, so they appear once the room is bought.
        var tables = new List<SingleTableController>();
        foreach (var row in DetectiveRoomPlan.Rows.Of(PieceKind.InterviewTable))
            tables.Add(StationPieces.Piece(roomPiece.Transform, row, ads, parent => InterviewTable(parent, row).GameObject).GetComponent<SingleTableController>()!);
        var supplies = new List<PickableItemsSpawner>();
        foreach (var row in DetectiveRoomPlan.Rows.Of(PieceKind.SupplyPoint)) supplies.Add(SupplyPoint(roomPiece.Transform, row));

        var victimsRow = DetectiveRoomPlan.Rows.OneOf(PieceKind.VictimsSpawner);
        var victimsObject = area.CreateChild(victimsRow.Name);
        victimsObject.Transform.Position = victimsRow.At;
        var victims = victimsObject.AddComponent<VictimsSpawner>(v => v.CivilVictimTemplates = DetectiveRoomContent.Victims);

        var detectivesRow = DetectiveRoomPlan.Rows.OneOf(PieceKind.DetectivesSpawner);
        var detectivesObject = roomPiece.CreateChild(detectivesRow.Name);
        detectivesObject.Transform.Position = detectivesRow.At;
        var detectives = detectivesObject.AddComponent<DetectivesSpawner>(d => { d.detectiveTemplate = DetectiveRoomContent.Detective; d.minRadius = 0.5f; d.maxRadius = 1.8f; });

        var station2 = HiringStation(roomPiece.Transform, DetectiveRoomPlan.Rows.OneOf(PieceKind.HiringStation), detectives, ads);
        // Added last: it finds its spawner among the children on creation.
        var room = area.AddComponent<DetectiveRoomController>(r => r.victimsSpawner = victims);
        return new DetectiveRoomHandles
        {
            Room = room, RoomPiece = roomPiece, Tables = tables, SupplyPoints = supplies, Victims = victims,
            Detectives = detectives, HiringStation = station2,
        };
    }

    /// <summary>The player's stack of supply items, carried in front of him; its carrying layer drives his arms.</summary>
    public static CharacterPickupController EquipPlayer(GameObject player, GameObject model, StickmanAnimationsController? animations)
    {
        var stack = model.CreateChild("Stack", StackOffset);
        return player.AddComponent<CharacterPickupController>(c => { c.stackContainer = stack.Transform; c.playerAnimations = animations; });
    }

    private static GameObject RoomShell(Transform parent, PlanRow row)
    {
        var room = parent.GameObject.CreateChild(row.Name);
        room.Transform.Position = row.At;
        room.AddComponent<Game.Presentation.UnlockPopIn>();
        var t = room.Transform;
        SceneKit.Box(t, "Rug", new Vector3(0f, 0.01f, 0f), new Vector3(14f, 0.02f, 14f), Rug);
        SceneKit.Box(t, "Shelf west", new Vector3(-9.5f, 0.8f, -11.8f), new Vector3(4f, 1.6f, 0.8f), Palette.Wood, solid: true);
        SceneKit.Box(t, "Shelf east", new Vector3(7.5f, 0.8f, -11.8f), new Vector3(4f, 1.6f, 0.8f), Palette.Wood, solid: true);
        SceneKit.Plant(t, "Plant", new Vector3(10f, 0f, -11.5f));
        return room;
    }

    /// <summary>
    /// A table with the victim's chair behind it (he sits facing the camera), the drop zone in front,
    /// his request icons above the chair, and the arrow the first-time shot shows.
    /// </summary>
    private static SingleTableController InterviewTable(Transform parent, PlanRow row)
    {
        var table = parent.GameObject.CreateChild(row.Name);
        table.Transform.Position = row.At;
        table.AddComponent<Game.Presentation.UnlockPopIn>();
        table.Transform.EulerAngles = new Vector3(0f, row.Yaw, 0f);
        var t = table.Transform;
        SceneKit.Box(t, "Top", new Vector3(0f, 0.75f, 0f), new Vector3(1.6f, 0.08f, 1f), Palette.Wood, solid: true);
        SceneKit.Box(t, "Leg", new Vector3(0f, 0.37f, 0f), new Vector3(0.2f, 0.74f, 0.2f), Palette.WallTrim);
        SceneKit.Box(t, "Papers", new Vector3(0.35f, 0.8f, 0.1f), new Vector3(0.35f, 0.02f, 0.25f), Color.White);
        var seatAt = new Vector3(0f, 0f, 1.05f);
        SceneKit.Box(t, "Chair victim", seatAt + new Vector3(0f, 0.22f, 0.05f), new Vector3(0.6f, 0.08f, 0.6f), Palette.PoliceBlue);
        SceneKit.Box(t, "Chair back", seatAt + new Vector3(0f, 0.5f, 0.33f), new Vector3(0.6f, 0.5f, 0.06f), Palette.PoliceBlue);

        var seat = table.CreateChild("Seat", seatAt);
        // Yaw 180 faces −z: the victim sits looking across the table toward the camera.
        seat.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        var sit = seat.CreateChild("Seat volume", new Vector3(0f, 0.9f, 0f));
        sit.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.3f; });
        var place = sit.AddComponent<NpcPlace>(p => p.cellPlaceType = Enums.CellPlaceType.Seat);
        var turn = table.CreateChild("Turn volume", seatAt + new Vector3(0f, 0.9f, 0f));
        turn.Tag = VictimInterraction.RotateTag;
        turn.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(0.9f, 1.8f, 0.9f); });

        var drop = table.CreateChild("Drop zone", new Vector3(0f, 0.5f, -1.35f));
        drop.Tag = CharacterPickupController.DropZoneTag;
        var dropVolume = drop.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(1.8f, 1f, 1.1f); });
        table.CreateChild("Drop marking", new Vector3(0f, 0.02f, -1.35f))
            .AddComponent<DottedOutline>(d => { d.Size = new Vector2(1.6f, 1f); d.Color = ZoneColor; });

        var first = RequestIcon(table, "Request first", seatAt, DetectiveRoomContent.FirstSprite, DetectiveRoomContent.FirstColor);
        var second = RequestIcon(table, "Request second", seatAt, DetectiveRoomContent.SecondSprite, DetectiveRoomContent.SecondColor);
        SceneKit.Arrow(table, height: 3.4f);

        return table.AddComponent<SingleTableController>(c =>
        {
            c.labelImage1 = first; c.labelImage2 = second; c.triggerZone = dropVolume; c.victimPoint = place; c.npcPlace = place;
            c.particles = DetectiveRoomContent.ServedConfetti; c.rankOrigin = DetectiveRoomPlan.RankOrigin;
        });
    }

    /// <summary>A speech bubble above the victim's head with the item he wants.</summary>
    private static GameObject RequestIcon(GameObject table, string name, Vector3 seatAt, string sprite, Color color)
    {
        var icon = table.CreateChild(name, seatAt + new Vector3(0f, 2.35f, 0f));
        icon.AddComponent<SpriteRenderer>(r => { r.Sprite = SpriteNames.Circle; r.Size = new Vector2(0.95f, 0.95f); r.Color = Color.White; r.SortOrder = 1; });
        // A little toward the camera, so the symbol is drawn over its bubble.
        icon.CreateChild("Symbol", TowardCamera).AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.Size = new Vector2(0.6f, 0.6f); r.Color = color; r.SortOrder = 2; });
        icon.SetActive(false);
        return icon;
    }

    /// <summary>A supply point: a marked pad, a crate behind it that shakes, the kind's sign and a fill bar.</summary>
    private static PickableItemsSpawner SupplyPoint(Transform parent, PlanRow row)
    {
        var point = parent.GameObject.CreateChild(row.Name);
        point.Transform.Position = row.At;
        bool green = row.Supply == Enums.PickableSpawnerType.Green;
        var color = green ? DetectiveRoomContent.FirstColor : DetectiveRoomContent.SecondColor;
        point.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(1.6f, 1f, 1.6f); b.Center = new Vector3(0f, 0.5f, 0f); });
        point.CreateChild("Pad", new Vector3(0f, 0.02f, 0f)).AddComponent<DottedOutline>(d => { d.Size = new Vector2(1.7f, 1.7f); d.Color = color; });
        SceneKit.Box(point.Transform, "Pad fill", new Vector3(0f, 0.012f, 0f), new Vector3(1.5f, 0.01f, 1.5f), new Color(0.55f + 0.45f * color.R, 0.55f + 0.45f * color.G, 0.55f + 0.45f * color.B, 1f));

        // The shaking box sits at the point's origin; the crate stands beside the pad, toward the
        // room's side wall, so it never blocks a walk onto the pad from the tables.
        float side = row.At.X > DetectiveRoomPlan.Room.At.X ? 1.35f : -1.35f;
        var box = point.CreateChild("Box");
        SceneKit.Box(box.Transform, "Crate", new Vector3(side, 0.4f, 0f), new Vector3(0.7f, 0.8f, 1.1f), Crate, solid: true);
        // A few of the point's items lie on the crate, so its kind reads from afar.
        for (int i = 0; i < 3; i++)
            SceneKit.Box(box.Transform, "Stock", new Vector3(side, 0.87f + (i % 2) * 0.12f, -0.3f + i * 0.3f), new Vector3(0.34f, 0.12f, 0.28f), color);
        var signObject = point.CreateChild("Sign", new Vector3(side, 1.5f, 0f));
        signObject.AddComponent<SpriteRenderer>(r => { r.Sprite = SpriteNames.Circle; r.Size = new Vector2(0.85f, 0.85f); r.Color = Color.White; r.SortOrder = 1; });
        var slot = signObject.CreateChild("Kind", TowardCamera).AddComponent<SpriteRenderer>(r => { r.Size = new Vector2(0.55f, 0.55f); r.Color = color; r.SortOrder = 2; });

        var bar = point.CreateChild("Fill bar", new Vector3(0f, 2.4f, 0f));
        var control = bar.AddComponent<ProgressBar>(b => { b.WorldSize = new Vector2(1.3f, 0.2f); b.Color = color; });
        bar.SetActive(false);

        return point.AddComponent<PickableItemsSpawner>(s =>
        {
            s.PickableSpawnerType = row.Supply; s.TypeSpriteSlot = slot;
            s.FirstTypeSprite = DetectiveRoomContent.FirstSprite; s.SecondTypeSprite = DetectiveRoomContent.SecondSprite;
            s.increaseTime = 1f; s.targetTime = DetectiveRoomPlan.SecondsPerItem;
            s.progressBar = bar; s.progressBarControl = control; s.item = DetectiveRoomContent.Item; s.subBox = box;
        });
    }

    private static GameObject HiringStation(Transform parent, PlanRow row, DetectivesSpawner detectives, Game.Services.AdsManager? ads)
    {
        var parts = HiringStationKit.Build(parent, row.Name, row.At, "Detectives", DetectiveRoomContent.FirstColor,
            "Detective", DetectiveRoomPlan.HirePrices, DetectiveRoomPlan.FirstUpgradePrice, detectiveUpgrade: true, b => b.BuyDetectiveItem());
        var desk = parts.Desk;
        foreach (var b in parts.BuyButtons) b.detectivesSpawner = detectives;
        var upgrader = desk.AddComponent<DetectiveUpgrader>(u =>
        {
            u.speedUpgradeButton = parts.UpgradeButton; u.speedUpgradeLabel = parts.UpgradeLabel; u.hiredButton = parts.UpgradeMaxed; u.adsManager = ads;
        });
        desk.AddComponent<DetectiveSpawner>(c =>
        {
            c.buyButtons = parts.BuyButtons; c.upgradeButtons = [parts.UpgradeButton]; c.detectivesSpawner = detectives; c.tabManager = parts.Tabs;
        });
        var buyer = desk.AddComponent<DetectiveBuyer>(b =>
        {
            b.prices = [.. DetectiveRoomPlan.HirePrices];
            b.buyDetectiveLabel = parts.AdLabel; b.buyDetectiveButton = parts.AdButton; b.buyDetectiveButtonObj = parts.AdButtonObject;
            b.buyDetectiveHired = parts.AdHired; b.adsManager = ads; b.detectiveSpawner = detectives;
        });
        parts.UpgradeControl.OnClick.AddListener(upgrader.SpeedUpgradeMethod);
        parts.UpgradeForAdControl.OnClick.AddListener(upgrader.SpeedUpgradeMethodAd);
        parts.AdButton.OnClick.AddListener(buyer.BuyDetectiveAd);
        parts.CanvasObject.SetActive(false);
        return desk;
    }
}
