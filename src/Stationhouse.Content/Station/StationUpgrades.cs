/*
 * Builds the upgrade desk: a trigger area with a floor marking and a sign, and a canvas with one
 * row for speed and one for the magnet. Build places the desk from the hall plan, has Row make
 * each line of widgets, and hands them with the prices to a PlayerUpgrader. Button handlers come
 * last, since they are methods of that component.
 */
using System.Numerics;
using Stationhouse.Content.Kit;
using Stationhouse.Game.Upgrades;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;
using static Stationhouse.Content.Kit.UiKit;

namespace Stationhouse.Content.Station;

/// <summary>The player upgrader in the hall: the officer's walking speed and money magnet, five levels each.</summary>
public static class StationUpgrades
{
    /// <summary>Cash prices of levels 1 to 5.</summary>
    public static readonly int[] SpeedPrices = [60, 180, 400, 800, 1500];
    /// <summary>
    /// Index 0 holds the price of level 1, here 50, and index 4 that of level 5, 1300. The readonly
    /// keyword fixes the array reference, not the elements.
    /// </summary>
    public static readonly int[] MagnetPrices = [50, 150, 350, 700, 1300];

    public static PlayerUpgrader Build(Transform station)
    {
        var row = HallPlan.Rows.OneOf(PieceKind.PlayerUpgrader);
        // Turns the plan's position into an offset from the station by subtraction alone, so it
        // holds while the station is neither rotated nor scaled. A station at x 10 and a row at x
        // 12 give an offset of 2.
        var desk = station.GameObject.CreateChild(row.Name, row.At - station.Position);
        // The centre at half the height makes the box stand on the desk's base, from 0 to 1. As a
        // trigger it detects the player without blocking the way.
        desk.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2f, 1f, 2f); b.Center = new Vector3(0f, 0.5f, 0f); });
        // Reaches 0.1 beyond the trigger on each side, and is raised by 0.02 to keep it from
        // flickering against a floor at the same height.
        desk.CreateChild("Marking", new Vector3(0f, 0.02f, 0f))
            .AddComponent<DottedOutline>(d => { d.Size = new Vector2(2.2f, 2.2f); d.Color = Palette.UiButton; });
        // A post 1.8 tall centred at 0.9 starts at the base; at x 1.4 it stands outside the
        // trigger, which ends at 1.
        SceneKit.Box(desk.Transform, "Sign post", new Vector3(1.4f, 0.9f, 0f), new Vector3(0.12f, 1.8f, 0.12f), Palette.LampPost);
        SceneKit.Box(desk.Transform, "Sign", new Vector3(1.4f, 1.8f, 0f), new Vector3(0.9f, 0.5f, 0.08f), Palette.UiButton);
        desk.CreateChild("Sign label", new Vector3(0f, 2.4f, 0f))
            .AddComponent<WorldTextLabel>(l => { l.Text = "Upgrades"; l.FontSize = 0.45f; l.Color = Color.White; l.OutlineColor = Palette.UiOutline; });

        var canvasObject = desk.CreateChild("Canvas");
        // Sorted at 25, above the settings canvas at 20 and below the death canvas at 30.
        var canvas = canvasObject.AddComponent<Canvas>(c => c.SortOrder = 25);
        var panel = Panel(canvas, "Panel", Middle, new Vector2(0f, -40f), new Vector2(680f, 330f), Palette.UiPanel);
        Label(panel, "Title", "Officer upgrades", Top, new Vector2(0f, 20f), new Vector2(600f, 56f), 36f);

        var speed = Row(panel, "Speed", "Walking speed", 100f);
        var magnet = Row(panel, "Magnet", "Money magnet", 200f);
        var upgrader = desk.AddComponent<PlayerUpgrader>(u =>
        {
            // The spreads make new arrays, so a change to the component's prices cannot reach the
            // shared tables.
            u.speedPrices = [.. SpeedPrices]; u.magnetPrices = [.. MagnetPrices];
            u.speedLabelText = speed.Level; u.magnetLabelText = magnet.Level;
            u.speedButton = speed.Cash; u.magnetButton = magnet.Cash;
            u.speedAdButton = speed.Ad; u.magnetAdButton = magnet.Ad;
            u.sppedPriceText = speed.Price; u.magnetPriceText = magnet.Price;
            // These fields receive the "Max" plates, which are plain objects and not buttons.
            u.speedHiredButton = speed.Max; u.magnetHiredButton = magnet.Max;
            u.speedLockOverlay = speed.Lock; u.magnetLockOverlay = magnet.Lock;
            // The upgrader gets the canvas object, a child of the desk, so hiding it leaves the
            // trigger and the sign in place.
            u.panel = canvasObject;
        });
        speed.Cash.OnClick.AddListener(upgrader.UpgradeSpeed);
        speed.Ad.OnClick.AddListener(upgrader.UpgradeSpeedAd);
        magnet.Cash.OnClick.AddListener(upgrader.UpgradeMagnet);
        magnet.Ad.OnClick.AddListener(upgrader.UpgradeMagnetAd);
        return upgrader;
    }

    private readonly record struct RowParts(TextLabel Level, Button Cash, TextLabel Price, Button Ad, GameObject Lock, GameObject Max);

    /// <summary>
    /// Leaves both buttons without handlers for Build to wire; y is the row's top edge within the
    /// panel.
    /// </summary>
    private static RowParts Row(Image panel, string name, string caption, float y)
    {
        // A clear layer over the whole panel, so the row's widgets are built under it in place.
        var row = panel.GameObject.CreateChild(name + " row").AddComponent<Image>(i => { i.Stretch = true; i.Color = Color.Clear; });
        Label(row, name + " caption", caption, TopLeft, new Vector2(30f, y), new Vector2(230f, 40f), 28f, align: TextAlignment.Left);
        var level = Label(row, name + " level", "Upgrade 1", TopLeft, new Vector2(30f, y + 40f), new Vector2(230f, 34f), 24f, Palette.UiAccent, TextAlignment.Left);
        var cash = Button(row, name + " buy", "", TopRight, new Vector2(-200f, y + 6f), new Vector2(180f, 64f));
        var price = Label(cash, "Price", "", Middle, Vector2.Zero, new Vector2(170f, 60f), 30f, Palette.UiButtonText);
        // Dims the price while the balance does not cover it.
        var locked = cash.GameObject.CreateChild("Lock").AddComponent<Image>(i =>
        {
            // The same size as the button and created after the price, so it lies over the text.
            i.Anchor = Middle; i.Pivot = Middle; i.Size = new Vector2(180f, 64f); i.Color = new Color(0.1f, 0.12f, 0.18f, 0.55f); i.CornerRadius = 12f;
        }).GameObject;
        var ad = Button(row, name + " video", "Watch", TopRight, new Vector2(-24f, y + 6f), new Vector2(160f, 64f), color: Palette.UiAccent);
        // At the top level a plate covers both buttons.
        var max = Panel(row, name + " max", TopRight, new Vector2(-24f, y + 6f), new Vector2(356f, 64f), Palette.UiPanel, corner: 12f);
        Label(max, "Text", "Max", Middle, Vector2.Zero, new Vector2(340f, 60f), 32f, Palette.UiAccent);
        max.GameObject.SetActive(false);
        return new RowParts(level, cash, price, ad, locked, max.GameObject);
    }
}
