using System.Numerics;
using Stationhouse.Content.Kit;
using Stationhouse.Game.Player;
using Stationhouse.Game.Presentation;
using Stationhouse.Game.Prisoners.Hiring;
using Stationhouse.Game.Prisoners.Officers;
using Stationhouse.Platform;
using Stationhouse.Platform.Animation;
using Stationhouse.Platform.BehaviourTrees;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;
using static Stationhouse.Content.Kit.UiKit;

namespace Stationhouse.Content.Station;

/// <summary>Hired cell officers: their template, their spawner, and the officers' station in the hall.</summary>
public static class StationOfficers
{
    public static readonly Vector3 StationAt = new(10.5f, 0f, -4f);
    public static readonly Vector3 SpawnerAt = new(6f, 0f, -9f);

    /// <summary>Prices of the five hires at the station, and of the first speed upgrade.</summary>
    public static readonly int[] HirePrices = [100, 250, 500, 900, 1500];
    public const int FirstUpgradePrice = 150;

    private static readonly Color OfficerBlue = Color.FromBytes(0x4F, 0x86, 0xE0);

    public static readonly Template Officer = new("Cell officer", root =>
    {
        var animator = root.AddComponent<Animator>();
        root.AddComponent<StickFigure>(f =>
        {
            f.Material = SceneKit.Toon(OfficerBlue, Palette.PoliceShadow);
            f.HatColor = Palette.PoliceCap;
            f.Animator = animator;
            f.BlendParameter = "Magnitude";
        });
        root.AddComponent<NavAgent>(a => { a.Radius = 0.3f; a.StoppingDistance = 0.3f; a.Acceleration = 12f; });
        root.AddComponent<PlayerFollowersController>();
        root.AddComponent<CellsRoomPolicemanController>();
        root.AddComponent<NpcAnimationController>(a => a.animator = animator);
        root.AddComponent<BehaviourTree>(t => t.Root = CellsRoomPolicemanController.CreateWorkTree());
    });

    public static void Build(Scene scene, Transform station, Game.Services.AdsManager ads)
    {
        var cellsRoom = station.Find("Cells room")!;
        var spawnerObject = cellsRoom.GameObject.CreateChild("Policemans spawner");
        spawnerObject.Transform.Position = SpawnerAt;
        var spawner = spawnerObject.AddComponent<PolicemansSpawner>(p => { p.policemanTemplate = Officer; p.minRadius = 0.5f; p.maxRadius = 2f; });

        var desk = station.GameObject.CreateChild("Officers station", StationAt);
        desk.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2f, 1f, 2f); b.Center = new Vector3(0f, 0.5f, 0f); });
        desk.CreateChild("Marking", new Vector3(0f, 0.02f, 0f))
            .AddComponent<DottedOutline>(d => { d.Size = new Vector2(2.2f, 2.2f); d.Color = Palette.UiAccent; });
        SceneKit.Box(desk.Transform, "Sign post", new Vector3(1.4f, 0.9f, 0f), new Vector3(0.12f, 1.8f, 0.12f), Palette.LampPost);
        SceneKit.Box(desk.Transform, "Sign", new Vector3(1.4f, 1.8f, 0f), new Vector3(0.9f, 0.5f, 0.08f), Palette.UiAccent);
        desk.CreateChild("Sign label", new Vector3(0f, 2.4f, 0f))
            .AddComponent<WorldTextLabel>(l => { l.Text = "Officers"; l.FontSize = 0.45f; l.Color = Color.White; l.OutlineColor = Palette.UiOutline; });

        var canvasObject = desk.CreateChild("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>(c => c.SortOrder = 25);
        var panel = Panel(canvas, "Station panel", Middle, new Vector2(0f, -40f), new Vector2(640f, 470f), Palette.UiPanel);
        TabManager tabs = null!;
        var buyTab = Button(panel, "Buy tab", "Hire", TopLeft, new Vector2(24f, 18f), new Vector2(280f, 60f), () => tabs.SwitchTabs(false));
        var upgradeTab = Button(panel, "Upgrade tab", "Upgrade", TopRight, new Vector2(-24f, 18f), new Vector2(280f, 60f), () => tabs.SwitchTabs(true));
        // The tab colours are navy and light blue; white captions read on both.
        buyTab.TextColor = Color.White;
        upgradeTab.TextColor = Color.White;

        var buyPanel = panel.GameObject.CreateChild("Buy panel");
        var buyButtons = new List<SpawnButton>();
        for (int i = 0; i < HirePrices.Length; i++)
        {
            var offset = new Vector2(0f, 96f + i * 62f);
            Label(panel, "Officer " + (i + 1), "Officer " + (i + 1), TopLeft, offset + new Vector2(40f, 0f), new Vector2(220f, 54f), 30f, align: TextAlignment.Left)
                .GameObject.Transform.SetParent(buyPanel.Transform, worldPositionStays: false);
            SpawnButton offer = null!;
            var button = Button(panel, "Policeman " + (i + 1), "", TopRight, new Vector2(-200f, offset.Y), new Vector2(170f, 54f), () => offer.BuyItem());
            button.Transform.SetParent(buyPanel.Transform, worldPositionStays: false);
            var price = Label(button, "Price", HirePrices[i].ToString(System.Globalization.CultureInfo.InvariantCulture), Middle, Vector2.Zero, new Vector2(160f, 50f), 28f, Palette.UiButtonText);
            var hired = Label(panel, "Hired " + (i + 1), "Hired", TopRight, new Vector2(-200f, offset.Y), new Vector2(170f, 54f), 28f, Palette.UiAccent);
            hired.Transform.SetParent(buyPanel.Transform, worldPositionStays: false);
            hired.GameObject.SetActive(false);
            int hirePrice = HirePrices[i];
            offer = button.GameObject.AddComponent<SpawnButton>(b => { b.price = hirePrice; b.button = button; b.buttonPriceText = price; b.buttonHired = hired.GameObject; });
            buyButtons.Add(offer);
        }
        // The rewarded-ad offer: one more officer for watching a video.
        CellCopBuyer buyer = null!;
        var adLabel = Label(panel, "Ad offer label", "Officer for a video", TopLeft, new Vector2(40f, 412f), new Vector2(300f, 44f), 26f, align: TextAlignment.Left);
        adLabel.Transform.SetParent(buyPanel.Transform, worldPositionStays: false);
        var adButtonObject = buyPanel.CreateChild("Ad offer");
        var adButton = Button(panel, "Watch", "Watch", TopRight, new Vector2(-24f, 408f), new Vector2(170f, 50f), () => buyer.BuyCopAd(), Palette.UiAccent);
        adButton.Transform.SetParent(adButtonObject.Transform, worldPositionStays: false);
        var adHired = Label(panel, "Ad offer hired", "Max", TopRight, new Vector2(-24f, 408f), new Vector2(170f, 50f), 26f, Palette.UiAccent);
        adHired.Transform.SetParent(buyPanel.Transform, worldPositionStays: false);
        adHired.GameObject.SetActive(false);

        var upgradePanel = panel.GameObject.CreateChild("Upgrade panel");
        var upgradeLabel = Label(panel, "Speed label", "Speed Upgrade", Top, new Vector2(0f, 110f), new Vector2(560f, 60f), 36f);
        upgradeLabel.Transform.SetParent(upgradePanel.Transform, worldPositionStays: false);
        CellCopUpgrader upgrader = null!;
        var upgradeButton = Button(panel, "Speed upgrade", "", Top, new Vector2(-110f, 200f), new Vector2(200f, 70f), () => upgrader.SpeedUpgradeMethod());
        upgradeButton.Transform.SetParent(upgradePanel.Transform, worldPositionStays: false);
        var upgradePrice = Label(upgradeButton, "Price", FirstUpgradePrice.ToString(System.Globalization.CultureInfo.InvariantCulture), Middle, Vector2.Zero, new Vector2(190f, 60f), 30f, Palette.UiButtonText);
        var upgradeHired = Label(panel, "Speed maxed", "Max", Top, new Vector2(-110f, 200f), new Vector2(200f, 70f), 30f, Palette.UiAccent);
        upgradeHired.Transform.SetParent(upgradePanel.Transform, worldPositionStays: false);
        upgradeHired.GameObject.SetActive(false);
        var upgradeOffer = upgradeButton.GameObject.AddComponent<SpawnButton>(b =>
        {
            b.price = FirstUpgradePrice; b.isUpgrade = true; b.button = upgradeButton; b.buttonPriceText = upgradePrice; b.buttonHired = upgradeHired.GameObject;
        });
        var upgradeAd = Button(panel, "Speed for a video", "Watch", Top, new Vector2(110f, 200f), new Vector2(200f, 70f), () => upgrader.SpeedUpgradeMethodAd(), Palette.UiAccent);
        upgradeAd.Transform.SetParent(upgradePanel.Transform, worldPositionStays: false);

        upgrader = desk.AddComponent<CellCopUpgrader>(u => { u.speedUpgradeButton = upgradeOffer; u.speedUpgradeLabel = upgradeLabel; u.adsManager = ads; u.policemansSpawner = spawner; });
        tabs = desk.AddComponent<TabManager>(t =>
        {
            t.buyPanel = buyPanel; t.upgradePanel = upgradePanel; t.canvasUI = canvasObject;
            t.buyTabButton = buyTab; t.upgradeTabButton = upgradeTab;
        });
        var hiring = desk.AddComponent<CellCopSpawner>(c => { c.buyButtons = buyButtons; c.upgradeButtons = [upgradeOffer]; c.policemansSpawner = spawner; c.tabManager = tabs; });
        buyer = desk.AddComponent<CellCopBuyer>(b =>
        {
            b.prices = [.. HirePrices];
            // The video offer is free: no cash price is shown beside it.
            b.buyCopLabel = adLabel; b.buyCopButton = adButton;
            b.buyCopButtonObj = adButtonObject; b.buyCopHired = adHired.GameObject; b.adsManager = ads; b.policemansSpawner = spawner;
        });
        spawner.cellCopUpgrader = hiring;
        canvasObject.SetActive(false);

        // What the officers' tutorial shot looks at: a marker with its arrow over the station.
        // Beside the station's own volume (whatever a tutorial volume meets first spends it).
        var marker = desk.CreateChild("Tutorial point", new Vector3(1.7f, 0.5f, 0f));
        marker.Tag = "TutorialPoint";
        marker.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.4f; });
        SceneKit.Arrow(marker, height: 2.4f);

        // The shot plays once the first bought cell appears: a volume inside that piece meets the marker.
        var firstBuy = station.Find("Cells room/" + StationPieces.Catalogue[0].Name)!;
        var volume = firstBuy.GameObject.CreateChild("Tutorial officers");
        volume.Transform.Position = StationAt + new Vector3(1.7f, 0.5f, 0f);
        volume.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(0.5f, 0.5f, 0.5f); });
        volume.AddComponent<TutorialTrigger>(t => { t.colliderName = "TutorialPoint"; t.tutorialName = "Tutorial_3"; });
    }
}
