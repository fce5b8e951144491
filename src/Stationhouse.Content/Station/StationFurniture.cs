using System.Numerics;
using Stationhouse.Content.Kit;
using Stationhouse.Platform;

namespace Stationhouse.Content.Station;

/// <summary>Furniture a newcomer should read at a glance from the top-down camera.</summary>
public static class StationFurniture
{
    private static readonly Color Screen = Color.FromBytes(0x2B, 0x33, 0x40);
    private static readonly Color ScreenGlow = Color.FromBytes(0x8F, 0xD3, 0xF5);
    private static readonly Color Paper = Color.FromBytes(0xF4, 0xF1, 0xE8);
    private static readonly Color Chair = Color.FromBytes(0x39, 0x44, 0x57);

    /// <summary>
    /// The hall's front desk: a wooden counter facing the door (toward +z) with a pale top, a monitor,
    /// papers, a lamp, a name plate and a chair behind it. Only the counter is solid.
    /// </summary>
    public static GameObject FrontDesk(Transform parent, Vector3 at)
    {
        var desk = parent.GameObject.CreateChild("Front desk", at);
        var t = desk.Transform;
        SceneKit.Box(t, "Counter", new Vector3(0f, 0.5f, 0f), new Vector3(3.2f, 1f, 1f), Palette.Wood, solid: true);
        SceneKit.Box(t, "Desk top", new Vector3(0f, 1.02f, 0f), new Vector3(3.4f, 0.06f, 1.2f), Palette.WallTrim);
        SceneKit.Box(t, "Front panel", new Vector3(0f, 0.55f, 0.51f), new Vector3(3.0f, 0.7f, 0.02f), Palette.PoliceBlue);
        SceneKit.Box(t, "Badge", new Vector3(0f, 0.62f, 0.53f), new Vector3(0.34f, 0.34f, 0.02f), Palette.Lamp);
        // The monitor faces the officer's side of the desk (−z, where the chair is).
        SceneKit.Box(t, "Monitor stand", new Vector3(-0.7f, 1.12f, 0.15f), new Vector3(0.12f, 0.16f, 0.12f), Screen);
        SceneKit.Box(t, "Monitor", new Vector3(-0.7f, 1.42f, 0.15f), new Vector3(0.8f, 0.48f, 0.06f), Screen);
        SceneKit.Box(t, "Monitor glow", new Vector3(-0.7f, 1.42f, 0.115f), new Vector3(0.7f, 0.38f, 0.02f), ScreenGlow);
        SceneKit.Box(t, "Papers", new Vector3(0.45f, 1.065f, -0.1f), new Vector3(0.42f, 0.03f, 0.3f), Paper);
        SceneKit.Box(t, "Papers 2", new Vector3(0.52f, 1.09f, -0.05f), new Vector3(0.38f, 0.02f, 0.28f), Paper);
        SceneKit.Box(t, "Lamp foot", new Vector3(1.3f, 1.08f, 0.25f), new Vector3(0.18f, 0.05f, 0.18f), Screen);
        SceneKit.Box(t, "Lamp head", new Vector3(1.3f, 1.35f, 0.2f), new Vector3(0.22f, 0.1f, 0.3f), Palette.Lamp);
        SceneKit.Box(t, "Chair seat", new Vector3(0.2f, 0.48f, -1.0f), new Vector3(0.6f, 0.1f, 0.6f), Chair);
        SceneKit.Box(t, "Chair back", new Vector3(0.2f, 0.85f, -1.28f), new Vector3(0.6f, 0.6f, 0.08f), Chair);
        SceneKit.Box(t, "Chair post", new Vector3(0.2f, 0.22f, -1.0f), new Vector3(0.1f, 0.44f, 0.1f), Screen);
        return desk;
    }
}
