using System.Numerics;
using Stationhouse.Content.Kit;
using Stationhouse.Game.Player;
using Stationhouse.Game.Presentation;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;
using static Stationhouse.Content.Kit.UiKit;

namespace Stationhouse.Content.Station;

/// <summary>The first session's goal line at the top of the screen and the bobbing arrow that shows where to go next.</summary>
public static class StationGuidance
{
    public static readonly Color ArrowColor = Color.FromBytes(0x7E, 0xE0, 0x6E);

    public static GuidanceMarker Build(Scene scene)
    {
        var root = scene.CreateObject("Guidance");
        var marker = root.CreateChild("Marker");
        var bob = marker.CreateChild("Bob");
        bob.AddComponent<TopDownTransformAnimator>();
        var picture = bob.CreateChild("Picture");
        picture.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        picture.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = "arrow"; r.Orientation = SpriteOrientation.Upright;
            r.Size = new Vector2(0.8f, 0.8f); r.Color = ArrowColor;
        });
        var officers = root.CreateChild("Officers station point", StationOfficers.StationAt);

        // The goal line sits under the top edge, clear of the coin counter on the left.
        var canvas = Canvas(scene, "Goals canvas", sortOrder: 5);
        var panel = Panel(canvas, "Goal", Top, new Vector2(0f, 14f), new Vector2(560f, 50f), Palette.UiPanel, corner: 25f);
        panel.BlocksInput = false;
        var text = Label(panel, "Text", "", Middle, Vector2.Zero, new Vector2(540f, 46f), 25f, Color.White);
        var goals = root.AddComponent<FirstSessionGoals>(g => { g.goalText = text; g.panel = panel.GameObject; g.officersStation = officers.Transform; });
        panel.GameObject.SetActive(false);
        return root.AddComponent<GuidanceMarker>(g => { g.marker = marker; g.goals = goals; g.officersStation = officers.Transform; });
    }
}
