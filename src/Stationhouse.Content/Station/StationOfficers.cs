/*
 * Sets up hired cell officers and the desk in the hall where they are bought and sped up. The
 * Officer template describes one officer, and Build hands it to a spawner placed in the cells
 * room. Build then puts three components on the desk, for upgrading, hiring and the video offer,
 * and they share that spawner. It needs the finished cells room, because the spawner hangs under
 * the room and the tutorial volume under its first cell on sale.
 */
using System.Numerics;
using Stationhouse.Content.Kit;
using Stationhouse.Game.Player;
using Stationhouse.Game.Presentation;
using Stationhouse.Game.Prisoners.Hiring;
using Stationhouse.Game.Prisoners.Officers;
using Stationhouse.Game.Prisoners;
using Stationhouse.Platform;
using Stationhouse.Platform.Animation;
using Stationhouse.Platform.BehaviourTrees;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;
using static Stationhouse.Content.Kit.UiKit;
using Stationhouse.Game.Profile;
using Stationhouse.Game.Names;

namespace Stationhouse.Content.Station;

/// <summary>Hired cell officers: their template, their spawner, and the officers' station in the hall.</summary>
public static class StationOfficers
{
    /// <summary>Prices of the five hires at the station, and of the first speed upgrade.</summary>
    public static readonly int[] HirePrices = [100, 250, 500, 900, 1500];
    public const int FirstUpgradePrice = 150;

    private static readonly Color OfficerBlue = Color.FromBytes(0x4F, 0x86, 0xE0);

    public static readonly Template Officer = new("Cell officer", root =>
    {
        // One animator is shared by the figure, which is drawn from it, and the animation
        // controller, so it is added before both.
        var animator = root.AddComponent<Animator>();
        root.AddComponent<StickFigure>(f =>
        {
            f.Material = SceneKit.Toon(OfficerBlue, Palette.PoliceShadow);
            f.HatColor = Palette.PoliceCap;
            f.Animator = animator;
            f.BlendParameter = AnimatorNames.Magnitude;
        });
        // The radius stays below the 0.35 m that the scene's NavSurface keeps clear round solid
        // pieces, which leaves 0.05 m to spare. A wider officer could brush against walls and
        // bars.
        root.AddComponent<NavAgent>(a => { a.Radius = 0.3f; a.StoppingDistance = 0.3f; a.Acceleration = 12f; });
        root.AddComponent<PlayerFollowersController>();
        root.AddComponent<CellsRoomPolicemanController>();
        root.AddComponent<NpcAnimationController>(a => a.animator = animator);
        root.AddComponent<BehaviourTree>(t => t.Root = CellsRoomPolicemanController.CreateWorkTree());
    });

    public static void Build(Transform station, CellsRoomHandles cells, Game.Services.AdsManager ads)
    {
        var spawnerRow = CellsRoomPlan.Rows.OneOf(PieceKind.OfficersSpawner);
        var spawnerObject = cells.Room.CreateChild(spawnerRow.Name);
        // Plan rows hold world positions, so this is set as one and does not depend on where the
        // room's origin lies.
        spawnerObject.Transform.Position = spawnerRow.At;
        var spawner = spawnerObject.AddComponent<PolicemansSpawner>(p => { p.policemanTemplate = Officer; p.minRadius = 0.5f; p.maxRadius = 2f; });

        var stationRow = HallPlan.OfficersStation;
        // The desk gets the same HirePrices that the buyer below copies, so both work from one
        // list.
        var parts = HiringStationKit.Build(station, stationRow.Name, stationRow.At, "Officers", Palette.UiAccent,
            "Policeman", HirePrices, FirstUpgradePrice, detectiveUpgrade: false, b => b.BuyItem());
        var desk = parts.Desk;
        var upgrader = desk.AddComponent<CellCopUpgrader>(u =>
        {
            u.speedUpgradeButton = parts.UpgradeButton; u.speedUpgradeLabel = parts.UpgradeLabel; u.adsManager = ads; u.policemansSpawner = spawner;
        });
        var hiring = desk.AddComponent<CellCopSpawner>(c =>
        {
            c.buyButtons = parts.BuyButtons; c.upgradeButtons = [parts.UpgradeButton]; c.policemansSpawner = spawner; c.tabManager = parts.Tabs;
        });
        var buyer = desk.AddComponent<CellCopBuyer>(b =>
        {
            // The spread makes a separate copy, so a change to the component's prices cannot alter
            // the shared static array.
            b.prices = [.. HirePrices];
            // The video offer is free: no cash price is shown beside it.
            b.buyCopLabel = parts.AdLabel; b.buyCopButton = parts.AdButton;
            b.buyCopButtonObj = parts.AdButtonObject; b.buyCopHired = parts.AdHired; b.adsManager = ads; b.policemansSpawner = spawner;
        });
        // Only the upgrade and video buttons are wired here; buying for cash goes through the
        // BuyItem callback passed to the kit.
        parts.UpgradeControl.OnClick.AddListener(upgrader.SpeedUpgradeMethod);
        parts.UpgradeForAdControl.OnClick.AddListener(upgrader.SpeedUpgradeMethodAd);
        parts.AdButton.OnClick.AddListener(buyer.BuyCopAd);
        // Despite its name, this field takes the CellCopSpawner, not the CellCopUpgrader. It is
        // set last because the two refer to each other and the spawner had to exist first.
        spawner.cellCopUpgrader = hiring;
        parts.CanvasObject.SetActive(false);

        // What the officers' tutorial shot looks at: a marker with its arrow beside the station.
        var marker = desk.CreateChild("Tutorial point", HallPlan.OfficersTutorialPoint - stationRow.At);
        marker.Tag = Tags.TutorialPoint;
        marker.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.4f; });
        SceneKit.Arrow(marker, height: 2.4f);

        // The shot plays once the first bought cell appears: a volume inside that piece meets the marker.
        var volume = cells.FirstOnSale.CreateChild("Tutorial officers");
        // A world position, because the cell is turned by its row's yaw and a local offset would
        // turn with it. The cell stays inactive until bought, and the volume with it.
        volume.Transform.Position = HallPlan.OfficersTutorialPoint;
        volume.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(0.5f, 0.5f, 0.5f); });
        volume.AddComponent<TutorialTrigger>(t => { t.colliderName = Tags.TutorialPoint; t.tutorialName = ProfileKeys.Tutorial3.Name; });
    }
}
