/*
 * Builds the scene that the hiring tests run in and gives them short ways to act on it and read
 * it. The constructor makes the officers' world first, sets the profile, attaches analytics, and
 * then wires the station, the buyer and the player before stepping three frames. Tests move the
 * player with Walk, advance time with Step, and read Funds and Events. Profile and analytics are
 * reached through static members, so an instance must be disposed to detach its client and remove
 * its folder.
 */
using System.Numerics;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Names;
using Stationhouse.Game.Prisoners.Hiring;
using Stationhouse.Game.Profile;
using Stationhouse.Game.Services;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.Services.Analytics;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Tests.Prisoners;

/// <summary>
/// The officers' world with a wallet, the officers' station (panel with a buy tab of hire buttons and
/// an upgrade tab with the speed upgrade), a single-offer buyer, a player with two volumes tagged
/// "MainCharacter", and the analytics events written to a temporary folder.
/// </summary>
internal sealed class HiringWorld : IDisposable
{
    /// <summary>
    /// Three metres from the station's centre on both axes. The station's trigger reaches 1 m and
    /// the player's sphere 0.7 m, so nothing overlaps here.
    /// </summary>
    public static readonly Vector3 Away = new(-15f, 0f, 15f);
    public readonly OfficerWorld Officers;
    public readonly CashManager Wallet;
    public readonly TabManager Tabs;
    public readonly CellCopSpawner Station;
    public readonly List<SpawnButton> BuyButtons = new();
    public readonly SpawnButton UpgradeButton;
    public readonly CellCopUpgrader Upgrader;
    public readonly CellCopBuyer Buyer;
    public readonly GameObject Player;
    public readonly Vector3 StationAt = new(-12f, 0f, 12f);
    private readonly string _dir = Directory.CreateTempSubdirectory("sh-hiring-").FullName;
    /// <summary>
    /// Kept so that Events can find the file the client writes; while that file does not exist,
    /// Events gives an empty array.
    /// </summary>
    private readonly AnalyticsClient _analytics;

    public HiringWorld(int savedOfficers = 0, int funds = 0, int[]? buyPrices = null, int firstUpgradePrice = 50,
        float upgrades = 0f, float speed = 4f)
    {
        // Must come first: it builds the prison, which creates the profile, so PlayerData.Instance
        // below belongs to this world. The saved officer count and the speed go in here because
        // the officer spawner gets its first frame inside this call.
        Officers = new OfficerWorld(savedOfficers, speed: speed);
        var p = PlayerData.Instance;
        // Cash and upgrade level are set before the station and buyer exist, so those components
        // find the final values on their first frame.
        p.EarnedPoints = funds;
        p.CellPolicemanSpeedUpgradeCount = upgrades;
        _analytics = new AnalyticsClient(_dir, Engine.Log);
        Analytics.Attach(_analytics);
        var s = Officers.World.Scene;
        Wallet = s.CreateObject("Wallet").AddComponent<CashManager>();

        var station = s.CreateObject("OfficersStation", StationAt);
        station.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2f, 1f, 2f); });
        var canvas = station.CreateChild("Canvas");
        canvas.AddComponent<Canvas>();
        var buyPanel = canvas.CreateChild("BuyPanel");
        var upgradePanel = canvas.CreateChild("UpgradePanel");
        var bar = canvas.CreateChild("Bar").AddComponent<ProgressBar>();
        var buyTab = canvas.CreateChild("BuyTab").AddComponent<Button>();
        var upgradeTab = canvas.CreateChild("UpgradeTab").AddComponent<Button>();
        // The default prices are 100, 200 and 300. The order matters, as the tests take the first
        // button to stand for the first officer hired.
        foreach (int price in buyPrices ?? [100, 200, 300])
            BuyButtons.Add(Offer(buyPanel, "Hire", price, upgrade: false));
        UpgradeButton = Offer(upgradePanel, "Speed", firstUpgradePrice, upgrade: true);
        var upgradeLabel = upgradePanel.CreateChild("SpeedLabel").AddComponent<TextLabel>(l => l.Text = "Speed Upgrade");
        // On the station itself, not in the panel, so the ladder is set from the first frame.
        Upgrader = station.AddComponent<CellCopUpgrader>(u => { u.speedUpgradeButton = UpgradeButton; u.speedUpgradeLabel = upgradeLabel; });
        Tabs = station.AddComponent<TabManager>(t =>
        {
            t.buyPanel = buyPanel;
            t.upgradePanel = upgradePanel;
            t.canvasUI = canvas;
            t.buyTabButton = buyTab;
            t.upgradeTabButton = upgradeTab;
            t.progressBar = bar.GameObject;
            t.progressBarControl = bar;
        });
        // The spawner is handed the same list that tests index as BuyButtons, already filled at
        // this point.
        Station = station.AddComponent<CellCopSpawner>(c => { c.buyButtons = BuyButtons; c.upgradeButtons = [UpgradeButton]; });
        // Hidden only after the whole panel is built and wired; tests expect it closed until the
        // player walks in.
        canvas.SetActive(false);

        var buyer = s.CreateObject("Buyer", new Vector3(-12f, 0f, -12f));
        buyer.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2f, 1f, 2f); });
        var label = buyer.CreateChild("Label").AddComponent<TextLabel>();
        var priceText = buyer.CreateChild("Price").AddComponent<TextLabel>();
        var buyButtonObj = buyer.CreateChild("BuyButton");
        var buyButton = buyButtonObj.AddComponent<Button>();
        var hired = buyer.CreateChild("Hired");
        hired.SetActive(false);
        Buyer = buyer.AddComponent<CellCopBuyer>(b =>
        {
            // One price for each officer up to the cap of five, indexed by the number already
            // hired.
            b.prices = [10, 20, 30, 40, 50];
            b.buyCopLabel = label;
            b.buyCopPriceText = priceText;
            b.buyCopButton = buyButton;
            b.buyCopButtonObj = buyButtonObj;
            b.buyCopHired = hired;
        });

        Player = s.CreateObject("Player", Away);
        Player.Tag = Tags.Player;
        // The solid box and the trigger sphere sit on one object and share its tag, so a single
        // walk can bring two tagged volumes into the station's trigger.
        Player.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.8f, 1.7f, 0.8f));
        Player.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.7f; });
        Step(3);
    }

    private static SpawnButton Offer(GameObject panel, string name, int price, bool upgrade)
    {
        var go = panel.CreateChild(name + price);
        var button = go.AddComponent<Button>();
        var text = go.CreateChild("Price").AddComponent<TextLabel>();
        // The badge hangs under the panel and not under the button, so it can stay visible when
        // the button's own object is switched off after a purchase.
        var hired = panel.CreateChild(name + price + "Hired");
        hired.SetActive(false);
        return go.AddComponent<SpawnButton>(b =>
        {
            b.price = price;
            b.isUpgrade = upgrade;
            b.button = button;
            b.buttonPriceText = text;
            b.buttonHired = hired;
        });
    }

    public Engine Engine => Officers.World.Engine;

    public int Funds => PlayerData.Instance.EarnedPoints;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(PrisonWorld.Dt);
    }

    /// <summary>
    /// The player is placed at the target in one jump, without crossing the ground between. The
    /// three frames that follow let trigger entry and exit, and the reactions to them, take place.
    /// </summary>
    public void Walk(Vector3 to)
    {
        Player.Transform.Position = to;
        Step(3);
    }

    /// <summary>The analytics ids sent so far, in order.</summary>
    public string[] Events => File.Exists(_analytics.FilePath)
        ? File.ReadAllLines(_analytics.FilePath).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("id").GetString()!).ToArray()
        : [];

    /// <summary>
    /// The client is detached before its folder is deleted, so later events are not sent to a file
    /// that is gone, and the next test does not inherit this client.
    /// </summary>
    public void Dispose()
    {
        Analytics.Attach(null);
        Directory.Delete(_dir, recursive: true);
    }
}
