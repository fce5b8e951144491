/*
 * Assembles the first session's guidance under one root object: the arrow, the goal line and the
 * cell legend. The logic components sit on the root while the things they show are separate
 * objects, so hiding a panel does not switch off its component. Build creates the goals before the
 * marker component, which needs a reference to them.
 */
using System.Numerics;
using Stationhouse.Content.Kit;
using Stationhouse.Game.Player;
using Stationhouse.Game.Presentation;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;
using static Stationhouse.Content.Kit.UiKit;
using Stationhouse.Game.Names;

namespace Stationhouse.Content.Station;

/// <summary>The first session's goal line at the top of the screen and the bobbing arrow that shows where to go next.</summary>
public static class StationGuidance
{
    public static readonly Color ArrowColor = Color.FromBytes(0x7E, 0xE0, 0x6E);

    public static GuidanceMarker Build(Scene scene)
    {
        var root = scene.CreateObject("Guidance");
        var marker = root.CreateChild("Marker");
        // Three nested objects keep the transforms apart: the marker is handed to GuidanceMarker,
        // the bob carries the animator, and the picture holds the fixed half turn that puts the
        // sprite upside down.
        var bob = marker.CreateChild("Bob");
        bob.AddComponent<TopDownTransformAnimator>();
        var picture = bob.CreateChild("Picture");
        picture.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        picture.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = SpriteNames.Arrow; r.Orientation = SpriteOrientation.Upright;
            r.Size = new Vector2(0.8f, 0.8f); r.Color = ArrowColor;
        });
        // An empty object that serves as a position; the goals and the marker share its transform.
        var officers = root.CreateChild("Officers station point", HallPlan.OfficersStation.At);

        // The goal line sits under the top edge, clear of the coin counter on the left.
        var canvas = Canvas(scene, "Goals canvas", sortOrder: 5);
        var panel = Panel(canvas, "Goal", Top, new Vector2(0f, 14f), new Vector2(560f, 50f), Palette.UiPanel, corner: 25f);
        // Lets input through, so the line does not block play beneath it.
        panel.BlocksInput = false;
        var text = Label(panel, "Text", "", Middle, Vector2.Zero, new Vector2(540f, 46f), 25f, Color.White);
        var goals = root.AddComponent<FirstSessionGoals>(g => { g.goalText = text; g.panel = panel.GameObject; g.officersStation = officers.Transform; });
        panel.GameObject.SetActive(false);
        BuildLegend(scene, root);
        return root.AddComponent<GuidanceMarker>(g => { g.marker = marker; g.goals = goals; g.officersStation = officers.Transform; });
    }

    /// <summary>Which prisoners go into which cells, on the right of the screen.</summary>
    private static void BuildLegend(Scene scene, GameObject root)
    {
        var canvas = Canvas(scene, "Legend canvas", sortOrder: 5);
        // Anchored to the middle of the right edge. Offsets grow rightward and downward, so this
        // moves the panel 20 in from the edge and 60 up.
        var panel = Panel(canvas, "Cell legend", new Vector2(1f, 0.5f), new Vector2(-20f, -60f), new Vector2(330f, 150f), Palette.UiPanel);
        panel.BlocksInput = false;
        Label(panel, "Title", "Which cell?", Top, new Vector2(0f, 10f), new Vector2(300f, 36f), 24f, Color.White);
        Row(panel, 54f, PrisonerContent.Jumpsuit, null, "Jumpsuit: small cell");
        // These two colours repeat the body colours of the civil templates in PrisonerContent, so
        // change them together. The jumpsuit row reads its colour from there directly.
        Row(panel, 100f, Color.FromBytes(0x3E, 0xA8, 0x6B), Color.FromBytes(0x8E, 0x5C, 0xC9), "Own clothes: large cell");
        root.AddComponent<Game.Player.CellLegend>(l => l.panel = panel.GameObject);
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Text starts at 84 with one icon or two, so the rows line up: the second icon begins at 48
    /// and is 34 wide, ending at 82. A null second colour leaves that place empty.
    /// </summary>
    private static void Row(Image panel, float y, Color first, Color? second, string text)
    {
        Icon(panel, new Vector2(18f, y), first);
        if (second is { } c) Icon(panel, new Vector2(48f, y), c);
        Label(panel, text, text, TopLeft, new Vector2(84f, y), new Vector2(236f, 36f), 22f, Color.White, TextAlignment.Left);
    }

    /// <summary>
    /// Anchor and pivot are both the top left corner, so the offset runs from the panel's corner to
    /// the icon's corner.
    /// </summary>
    private static void Icon(Image panel, Vector2 at, Color color)
        => panel.GameObject.CreateChild("Person").AddComponent<Image>(i =>
        {
            i.Anchor = TopLeft; i.Pivot = TopLeft; i.Offset = at; i.Size = new Vector2(34f, 36f);
            i.Sprite = SpriteNames.Person; i.Color = color;
        });
}
