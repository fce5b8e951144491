/*
 * Builds the money pile of each income room from a data row, with one generic method for both
 * rooms. A pile carries a MoneyAccumulator and an upgrader; its child spot carries the detector,
 * and a hidden canvas holds the upgrade panel. The detector and upgrader share the accumulator and
 * refer to each other. A button click runs the upgrade, and the detector's Collected event shows
 * the earned amount over the spot.
 */
using System.Globalization;
using System.Numerics;
using Stationhouse.Content.Kit;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Income;
using Stationhouse.Game.Presentation;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;
using static Stationhouse.Content.Kit.UiKit;
using Stationhouse.Game.Profile;

namespace Stationhouse.Content.Station;

/// <summary>
/// The income rooms' piles, collection spots and upgrade panels, and the floating "+N" text shown
/// where money is earned.
/// </summary>
public static class StationIncome
{
    /// <summary>How much each pile holds before it stops growing.</summary>
    public const float PileCapacity = 100f;

    /// <summary>One income room as data: where its pile stands in the room and which way its spot lies.</summary>
    public readonly record struct IncomeRow(string Name, string SpeedKey, Vector3 PileAt, Vector3 SpotOffset, string Title);

    /// <summary>
    /// SpotOffset is measured from the pile, not the room: here the spot lands at (3.5, 0, 3.5) in
    /// the room. SpeedKey becomes the accumulator's prefsName, so each row needs its own key.
    /// </summary>
    public static readonly IncomeRow Interrogation = new("Interrogation", ProfileKeys.InterrogareMoneySpeed.Name, new Vector3(3.5f, 0f, 2f), new Vector3(0f, 0f, 1.5f), "Interrogation room");
    /// <summary>
    /// The offset points the other way along z, which puts this spot at (2.8, 0, -3) in the room.
    /// </summary>
    public static readonly IncomeRow Football = new("Football", ProfileKeys.FootballTableSpeed.Name, new Vector3(2.8f, 0f, -1.5f), new Vector3(0f, 0f, -1.5f), "Football table");

    /// <summary>"+N" rising over a place where money came in.</summary>
    public static readonly Template FloatingText = new("Floating text", root =>
    {
        root.AddComponent<WorldTextLabel>(l => { l.FontSize = 0.6f; l.Color = Color.White; l.OutlineColor = Palette.UiOutline; });
        root.AddComponent<TextPopup>(p => p.AnimOffset = 1.6f);
    });

    /// <summary>The interrogation room's pile: collected as cash pieces on the floor.</summary>
    public static GameObject InterrogationPile(Transform room) => Pile<InterrogationRoomUpgrader, IntRommAccumDetect>(room, Interrogation);

    /// <summary>The football table's pile: collected straight into the wallet.</summary>
    public static GameObject FootballPile(Transform room) => Pile<FootballTableUpgrade, FootballTableAccumulatorDetector>(room, Football);

    /// <summary>
    /// The type arguments choose the room's upgrade and collection behaviour, while the row
    /// supplies names and places. The base class constraints let the shared fields be wired once
    /// for both rooms.
    /// </summary>
    private static GameObject Pile<TUpgrader, TSpot>(Transform room, IncomeRow row)
        where TUpgrader : IncomeRoomUpgrader, new()
        where TSpot : IncomeSpotDetector, new()
    {
        var pile = room.GameObject.CreateChild("Cash pile", row.PileAt);
        SceneKit.Box(pile.Transform, "Stack", new Vector3(0f, 0.15f, 0f), new Vector3(0.8f, 0.3f, 0.5f), Effects.CashGreen);
        // The lower box ends at height 0.3 and this one starts there (0.36 less half of 0.12), so
        // it rests on top without a gap.
        SceneKit.Box(pile.Transform, "Stack top", new Vector3(0.05f, 0.36f, 0.02f), new Vector3(0.6f, 0.12f, 0.4f), Effects.CashDark);
        pile.CreateChild("Amount", new Vector3(0f, 1.1f, 0f))
            .AddComponent<WorldTextLabel>(l => { l.FontSize = 0.45f; l.Color = Color.White; l.OutlineColor = Palette.UiOutline; });
        var accumulator = pile.AddComponent<MoneyAccumulator>(m => { m.prefsName = row.SpeedKey; m.maxMoneyCapacity = PileCapacity; m.moneyParticles = CashContent.PileSparkle; });

        // The spot on the floor: step on to collect, stand to open the panel.
        var spot = pile.CreateChild("Collect spot", row.SpotOffset);
        spot.CreateChild("Marking", new Vector3(0f, 0.02f, 0f))
            .AddComponent<DottedOutline>(d => { d.Shape = OutlineShape.Circle; d.Size = new Vector2(1.4f, 1.4f); d.Color = Effects.CashGreen; });
        // The trigger is a square as wide as the round marking, so its corners reach slightly
        // beyond the drawn circle.
        spot.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(1.4f, 1f, 1.4f); b.Center = new Vector3(0f, 0.5f, 0f); });
        var barObject = spot.CreateChild("Open bar", new Vector3(0f, 2.3f, 0f));
        var bar = barObject.AddComponent<ProgressBar>(b => { b.WorldSize = new Vector2(1.2f, 0.18f); b.Color = Palette.UiButton; });

        // The panel, shown over the screen while the player stays on the spot.
        var canvasObject = pile.CreateChild("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>(c => c.SortOrder = 25);
        var panel = Panel(canvas, "Panel", Middle, new Vector2(0f, -40f), new Vector2(560f, 300f), Palette.UiPanel);
        var title = Label(panel, "Title", row.Title + ": speed ×2", Top, new Vector2(0f, 28f), new Vector2(520f, 60f), 36f);
        Label(panel, "Rate", "Upgrade the pile's speed", Top, new Vector2(0f, 92f), new Vector2(520f, 44f), 26f);
        var button = Button(panel, "Upgrade button", "", Top, new Vector2(0f, 160f), new Vector2(240f, 84f));
        var buttonObject = button.GameObject;
        // The invariant culture keeps the number's format independent of the device's language.
        // This is the starting text; the upgrader receives the label.
        var price = Label(button, "Price", IncomeRoomUpgrader.FirstPrice.ToString(CultureInfo.InvariantCulture), Middle, Vector2.Zero, new Vector2(230f, 80f), 34f, Palette.UiButtonText);

        var upgrader = pile.AddComponent<TUpgrader>(u =>
        {
            u.UICanvas = canvasObject; u.labelText = title; u.upgradeButtonObject = buttonObject;
            u.upgradeButton = button; u.upgradeButtonText = price; u.moneyAccumulator = accumulator;
        });
        var detector = spot.AddComponent<TSpot>(d =>
        {
            // The footballTableUpgrade field receives the upgrader of either room, despite its
            // name.
            d.progressBar = bar; d.progressBarObject = barObject; d._moneyAccumulator = accumulator; d.footballTableUpgrade = upgrader;
        });
        button.OnClick.AddListener(upgrader.Upgrade);
        // The detector needed the upgrader when it was made, so the link back can only be set now
        // that both exist.
        upgrader.accumulatorsDetector = detector;
        detector.Collected += ShowCollected;
        // The runtime type picks the canvas helper, since each helper has a field for one specific
        // upgrader. A new upgrader type matching neither test would get no helper.
        if (upgrader is FootballTableUpgrade ft) canvasObject.AddComponent<OnEnableUIUpdate>(o => o.footballTableUpgrade = ft);
        if (upgrader is InterrogationRoomUpgrader ir) canvasObject.AddComponent<OnEnableUIUpdate2>(o => o.interrogationRoomUpgrader = ir);
        // Hidden once the panel is fully built and wired.
        canvasObject.SetActive(false);
        return pile;
    }

    /// <summary>
    /// Reads the spot's position when money is collected, so the text appears over the spot rather
    /// than the pile. Being static, it serves both rooms without holding on to either.
    /// </summary>
    private static void ShowCollected(IncomeSpotDetector spot, int amount) => MoneyText.ShowEarned(spot.Transform.Position, amount);
}
