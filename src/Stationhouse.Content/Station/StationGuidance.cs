using System.Numerics;
using Stationhouse.Content.Kit;
using Stationhouse.Game.Player;
using Stationhouse.Game.Presentation;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Content.Station;

/// <summary>The bobbing arrow that shows a new player where to go next.</summary>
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
        return root.AddComponent<GuidanceMarker>(g => g.marker = marker);
    }
}
