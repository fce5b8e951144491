using System.Numerics;
using Stationhouse.Game.Names;
using Stationhouse.Platform;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Content.Kit;

/// <summary>Small builders for scene geometry: floors, walls and props that read like the floor plan.</summary>
public static class SceneKit
{
    /// <summary>A toon material of one colour with a darker shadow colour and a soft rim.</summary>
    public static Material Toon(Color baseColor, Color? shadow = null)
    {
        var m = new Material("Toon");
        m.SetColor("_BaseColor", baseColor);
        m.SetColor("_SColor", shadow ?? new Color(baseColor.R * 0.72f, baseColor.G * 0.72f, baseColor.B * 0.8f, 1f));
        m.SetFloat("_RimMin", 0.55f);
        m.SetFloat("_RimMax", 1.0f);
        return m;
    }

    /// <summary>A drawn box centred at <paramref name="center"/> in the parent's space.</summary>
    public static GameObject Box(Transform parent, string name, Vector3 center, Vector3 size, Color color, bool solid = false)
    {
        var go = parent.GameObject.CreateChild(name, center);
        go.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Cube; r.Size = size; r.Material = Toon(color); });
        if (solid) go.AddComponent<BoxCollider>(b => b.Size = size);
        return go;
    }

    /// <summary>
    /// A floor slab whose top is at <paramref name="top"/>, covering x in [x0, x1] and z in [z0, z1];
    /// a walkable one is part of the navigation surface.
    /// </summary>
    public static GameObject Floor(Transform parent, string name, float x0, float z0, float x1, float z1, Color color, float top = 0f, bool walkable = false)
    {
        var floor = Box(parent, name, new Vector3((x0 + x1) / 2f, top - 0.05f, (z0 + z1) / 2f), new Vector3(x1 - x0, 0.1f, z1 - z0), color);
        if (walkable) floor.AddComponent<NavSurfaceArea>(a => a.Size = new Vector2(x1 - x0, z1 - z0));
        return floor;
    }

    /// <summary>
    /// A solid wall along x (at z) or along z (at x) from <paramref name="from"/> to <paramref name="to"/>,
    /// with doorway gaps given as (start, end) pairs along its length.
    /// </summary>
    public static void Wall(Transform parent, string name, bool alongX, float at, float from, float to, float height, float thickness, params (float Start, float End)[] gaps)
    {
        // The gaps in order of their start (a stable insertion sort of a handful: LINQ's sort over a
        // tuple is generic code the ahead-of-time image cannot hold, compiled on the spot at start-up).
        var sorted = ((float Start, float End)[])gaps.Clone();
        for (int k = 1; k < sorted.Length; k++)
        {
            var gap = sorted[k];
            int j = k;
            for (; j > 0 && sorted[j - 1].Start > gap.Start; j--) sorted[j] = sorted[j - 1];
            sorted[j] = gap;
        }
        float cursor = from;
        int i = 0;
        foreach (var (s, e) in sorted)
        {
            if (s > cursor) WallPiece(parent, $"{name} {++i}", alongX, at, cursor, s, height, thickness);
            cursor = MathF.Max(cursor, e);
        }
        if (to > cursor) WallPiece(parent, $"{name} {++i}", alongX, at, cursor, to, height, thickness);
    }

    private static void WallPiece(Transform parent, string name, bool alongX, float at, float a, float b, float height, float thickness)
    {
        float mid = (a + b) / 2f, len = b - a;
        var center = alongX ? new Vector3(mid, height / 2f, at) : new Vector3(at, height / 2f, mid);
        var size = alongX ? new Vector3(len, height, thickness) : new Vector3(thickness, height, len);
        var wall = Box(parent, name, center, size, Palette.Wall, solid: true);
        // A coloured cap line keeps wall tops readable from above.
        Box(wall.Transform, "Trim", new Vector3(0, height / 2f + 0.03f, 0),
            alongX ? new Vector3(len, 0.06f, thickness + 0.02f) : new Vector3(thickness + 0.02f, 0.06f, len), Palette.WallTrim);
    }

    /// <summary>
    /// The guidance arrow a tutorial shot switches on: an inactive child named "Arrow" hovering
    /// <paramref name="height"/> above its parent, spinning while shown, pointing down.
    /// </summary>
    public static GameObject Arrow(GameObject parent, float height = 2.5f)
    {
        var arrow = parent.CreateChild("Arrow", new Vector3(0f, height, 0f));
        arrow.AddComponent<Stationhouse.Game.Player.ArrowAnimation>(a => a.animationDuration = 1.5f);
        var picture = arrow.CreateChild("Picture");
        picture.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        picture.AddComponent<Stationhouse.Platform.UI.SpriteRenderer>(r =>
        {
            r.Sprite = SpriteNames.Arrow; r.Orientation = Stationhouse.Platform.UI.SpriteOrientation.Upright;
            r.Size = new Vector2(0.9f, 0.9f); r.Color = Palette.UiButton;
        });
        arrow.SetActive(false);
        return arrow;
    }

    /// <summary>A potted plant: a solid pot with a round crown.</summary>
    public static GameObject Plant(Transform parent, string name, Vector3 at)
    {
        var pot = parent.GameObject.CreateChild(name, at);
        pot.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Cylinder; r.Size = new Vector3(0.6f, 0.5f, 0.6f); r.Center = new Vector3(0, 0.25f, 0); r.Material = Toon(Palette.Pot); });
        pot.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 0.5f; c.Center = new Vector3(0, 0.25f, 0); });
        var crown = pot.CreateChild("Crown", new Vector3(0, 0.9f, 0));
        crown.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Sphere; r.Size = new Vector3(0.9f, 0.9f, 0.9f); r.Material = Toon(Palette.Plant); });
        return pot;
    }

    /// <summary>A street lamp: a thin post with a glowing head.</summary>
    public static GameObject Lamp(Transform parent, string name, Vector3 at)
    {
        var post = parent.GameObject.CreateChild(name, at);
        post.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Cylinder; r.Size = new Vector3(0.16f, 3f, 0.16f); r.Center = new Vector3(0, 1.5f, 0); r.Material = Toon(Palette.LampPost); });
        var head = post.CreateChild("Head", new Vector3(0, 3.05f, 0));
        head.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Sphere; r.Size = new Vector3(0.45f, 0.45f, 0.45f); r.Material = Toon(Palette.Lamp, Palette.Lamp); });
        return post;
    }
}
