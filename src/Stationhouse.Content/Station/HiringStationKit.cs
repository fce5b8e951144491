using System.Globalization;
using System.Numerics;
using Stationhouse.Content.Kit;
using Stationhouse.Game.Prisoners.Hiring;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;
using static Stationhouse.Content.Kit.UiKit;

namespace Stationhouse.Content.Station;

/// <summary>What a tabbed hiring station is made of, for the station's components to be wired to.</summary>
internal sealed class HiringStationParts
{
    public required GameObject Desk { get; init; }
    public required GameObject CanvasObject { get; init; }
    public required TabManager Tabs { get; init; }
    public required List<SpawnButton> BuyButtons { get; init; }
    public required SpawnButton UpgradeButton { get; init; }
    /// <summary>The speed upgrade's cash button and its video button; the station's upgrader listens to both.</summary>
    public required Button UpgradeControl { get; init; }
    public required Button UpgradeForAdControl { get; init; }
    public required TextLabel UpgradeLabel { get; init; }
    public required GameObject UpgradeMaxed { get; init; }
    public required TextLabel AdLabel { get; init; }
    /// <summary>The video offer's button; the station's buyer listens to it.</summary>
    public required Button AdButton { get; init; }
    public required GameObject AdButtonObject { get; init; }
    public required GameObject AdHired { get; init; }
}

/// <summary>
/// Builds a tabbed hiring station: a marked spot with a sign, and a world-space panel with a "Hire"
/// tab (one price button per hire, a "Hired" mark in its place once bought, and a video offer) and an
/// "Upgrade" tab (the speed upgrade for cash or for a video). Officers and detectives use the same one.
/// </summary>
internal static class HiringStationKit
{
    /// <param name="hireName">The hire's name as the offers show it: "Policeman" gives "Policeman 1" … "Policeman 5".</param>
    /// <param name="hire">What a buy button's press runs.</param>
    public static HiringStationParts Build(Transform parent, string name, Vector3 at, string sign, Color signColor,
        string hireName, int[] prices, int firstUpgradePrice, bool detectiveUpgrade, Action<SpawnButton> hire)
    {
        var desk = parent.GameObject.CreateChild(name);
        desk.Transform.Position = at;
        desk.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2f, 1f, 2f); b.Center = new Vector3(0f, 0.5f, 0f); });
        desk.CreateChild("Marking", new Vector3(0f, 0.02f, 0f))
            .AddComponent<DottedOutline>(d => { d.Size = new Vector2(2.2f, 2.2f); d.Color = signColor; });
        SceneKit.Box(desk.Transform, "Sign post", new Vector3(1.4f, 0.9f, 0f), new Vector3(0.12f, 1.8f, 0.12f), Palette.LampPost);
        SceneKit.Box(desk.Transform, "Sign", new Vector3(1.4f, 1.8f, 0f), new Vector3(0.9f, 0.5f, 0.08f), signColor);
        desk.CreateChild("Sign label", new Vector3(0f, 2.4f, 0f))
            .AddComponent<WorldTextLabel>(l => { l.Text = sign; l.FontSize = 0.45f; l.Color = Color.White; l.OutlineColor = Palette.UiOutline; });

        var canvasObject = desk.CreateChild("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>(c => c.SortOrder = 25);
        var panel = Panel(canvas, "Station panel", Middle, new Vector2(0f, -40f), new Vector2(640f, 470f), Palette.UiPanel);
        var buyTab = Button(panel, "Buy tab", "Hire", TopLeft, new Vector2(24f, 18f), new Vector2(280f, 60f));
        var upgradeTab = Button(panel, "Upgrade tab", "Upgrade", TopRight, new Vector2(-24f, 18f), new Vector2(280f, 60f));
        // The tab colours are navy and light blue; white captions read on both.
        buyTab.TextColor = Color.White;
        upgradeTab.TextColor = Color.White;

        var buyPanel = panel.GameObject.CreateChild("Buy panel").AddComponent<Image>(i => { i.Stretch = true; i.Color = Color.Clear; });
        var buyButtons = new List<SpawnButton>();
        for (int i = 0; i < prices.Length; i++)
        {
            var row = new Vector2(0f, 96f + i * 62f);
            string offer = hireName + " " + (i + 1).ToString(CultureInfo.InvariantCulture);
            Label(buyPanel, offer + " label", offer, TopLeft, row + new Vector2(40f, 0f), new Vector2(260f, 54f), 30f, align: TextAlignment.Left);
            int index = i;
            var button = Button(buyPanel, offer, "", TopRight, new Vector2(-200f, row.Y), new Vector2(170f, 54f), () => hire(buyButtons[index]));
            var price = Label(button, "Price", prices[i].ToString(CultureInfo.InvariantCulture), Middle, Vector2.Zero, new Vector2(160f, 50f), 28f, Palette.UiButtonText);
            // A sibling of the button, not a child: a bought button's object is switched off.
            var hired = Label(buyPanel, "Hired " + (i + 1), "Hired", TopRight, new Vector2(-200f, row.Y), new Vector2(170f, 54f), 28f, Palette.UiAccent);
            hired.GameObject.SetActive(false);
            int hirePrice = prices[i];
            buyButtons.Add(button.GameObject.AddComponent<SpawnButton>(b =>
            {
                b.price = hirePrice; b.button = button; b.buttonPriceText = price; b.buttonHired = hired.GameObject;
            }));
        }

        // The video offer: one more hire for watching a video; its label names the next hire.
        var adLabel = Label(buyPanel, "Ad offer label", hireName + " 1", TopLeft, new Vector2(40f, 412f), new Vector2(300f, 44f), 26f, align: TextAlignment.Left);
        var adButtonObject = buyPanel.GameObject.CreateChild("Ad offer").AddComponent<Image>(i => { i.Stretch = true; i.Color = Color.Clear; });
        var adButton = Button(adButtonObject, "Watch", "Watch", TopRight, new Vector2(-24f, 408f), new Vector2(170f, 50f), color: Palette.UiAccent);
        var adHired = Label(buyPanel, "Ad offer hired", "Max", TopRight, new Vector2(-24f, 408f), new Vector2(170f, 50f), 26f, Palette.UiAccent);
        adHired.GameObject.SetActive(false);

        var upgradePanel = panel.GameObject.CreateChild("Upgrade panel").AddComponent<Image>(i => { i.Stretch = true; i.Color = Color.Clear; });
        var upgradeLabel = Label(upgradePanel, "Speed label", "Speed Upgrade", Top, new Vector2(0f, 110f), new Vector2(560f, 60f), 36f);
        var upgradeButton = Button(upgradePanel, "Speed upgrade", "", Top, new Vector2(-110f, 200f), new Vector2(200f, 70f));
        var upgradePrice = Label(upgradeButton, "Price", firstUpgradePrice.ToString(CultureInfo.InvariantCulture), Middle, Vector2.Zero, new Vector2(190f, 60f), 30f, Palette.UiButtonText);
        var upgradeMaxed = Label(upgradePanel, "Speed maxed", "Max", Top, new Vector2(-110f, 200f), new Vector2(200f, 70f), 30f, Palette.UiAccent);
        upgradeMaxed.GameObject.SetActive(false);
        var upgradeOffer = upgradeButton.GameObject.AddComponent<SpawnButton>(b =>
        {
            b.price = firstUpgradePrice; b.isUpgrade = true; b.isDetectieveUpgrade = detectiveUpgrade;
            b.button = upgradeButton; b.buttonPriceText = upgradePrice; b.buttonHired = upgradeMaxed.GameObject;
        });
        var upgradeForAd = Button(upgradePanel, "Speed for a video", "Watch", Top, new Vector2(110f, 200f), new Vector2(200f, 70f), color: Palette.UiAccent);

        var tabs = desk.AddComponent<TabManager>(t =>
        {
            t.buyPanel = buyPanel.GameObject; t.upgradePanel = upgradePanel.GameObject; t.canvasUI = canvasObject;
            t.buyTabButton = buyTab; t.upgradeTabButton = upgradeTab;
        });
        buyTab.OnClick.AddListener(() => tabs.SwitchTabs(false));
        upgradeTab.OnClick.AddListener(() => tabs.SwitchTabs(true));
        return new HiringStationParts
        {
            Desk = desk, CanvasObject = canvasObject, Tabs = tabs, BuyButtons = buyButtons, UpgradeButton = upgradeOffer,
            UpgradeControl = upgradeButton, UpgradeForAdControl = upgradeForAd,
            UpgradeLabel = upgradeLabel, UpgradeMaxed = upgradeMaxed.GameObject, AdLabel = adLabel, AdButton = adButton,
            AdButtonObject = adButtonObject.GameObject, AdHired = adHired.GameObject,
        };
    }
}
