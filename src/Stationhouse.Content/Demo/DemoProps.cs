/*
 * Builds the demo scene's furniture, cells, cash and buy zones out of primitive shapes. A
 * composite prop first creates an empty parent at its place in the scene, then hangs pieces on it
 * through Box and Shape. Those pieces are created at zero and then placed by Local, so their
 * offsets are in the parent's frame, with y = 0 at the prop's base, and they follow its position
 * and yaw. Desk, Plant and Cell also pass through Solid for a collider; chairs, cash piles and buy
 * zones get none here.
 */
using System.Numerics;
using Stationhouse.Game.Names;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;

namespace Stationhouse.Content.Demo;

/// <summary>Small composite props of the demo scene, each a few primitive shapes under one object.</summary>
internal static class DemoProps
{
    public static GameObject Box(Scene scene, string name, Vector3 center, Vector3 size, Material material, Transform? parent = null)
    {
        var o = scene.CreateObject(name, center, parent);
        o.AddComponent<MeshRenderer>(m => { m.Shape = PrimitiveShape.Cube; m.Size = size; m.Material = material; });
        return o;
    }

    public static GameObject Shape(Scene scene, string name, PrimitiveShape shape, Vector3 center, Vector3 size, Material material, Transform? parent = null)
    {
        var o = scene.CreateObject(name, center, parent);
        o.AddComponent<MeshRenderer>(m => { m.Shape = shape; m.Size = size; m.Material = material; });
        return o;
    }

    /// <summary>Height of a seat's top: a seated figure's hips, which rest at its shin length.</summary>
    public const float SeatHeight = 0.38f;

    /// <summary>A chair facing <paramref name="yaw"/> degrees.</summary>
    public static GameObject Chair(Scene scene, Vector3 at, float yaw, Material seat, Material legs, Transform? parent = null)
    {
        var chair = scene.CreateObject("Chair", at, parent);
        chair.Transform.LocalRotation = MathEx.Euler(0f, yaw, 0f);
        // The centre sits half the 0.07 thickness below SeatHeight, so the top face lands exactly
        // on 0.38.
        Local(Box(scene, "Seat", Vector3.Zero, new Vector3(0.5f, 0.07f, 0.5f), seat, chair.Transform), new Vector3(0f, SeatHeight - 0.035f, 0f));
        // The back stands on the -Z side, which makes +Z the way the chair faces at yaw 0.
        Local(Box(scene, "Back", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.08f), seat, chair.Transform), new Vector3(0f, SeatHeight + 0.25f, -0.22f));
        // The post is 0.31 high and centred at 0.155, so it runs from the floor to the underside
        // of the seat; both values follow SeatHeight.
        Local(Shape(scene, "Post", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.08f, SeatHeight - 0.07f, 0.08f), legs, chair.Transform), new Vector3(0f, (SeatHeight - 0.07f) * 0.5f, 0f));
        return chair;
    }

    /// <summary>Makes <paramref name="o"/> a solid box the walkers' navigation keeps clear of.</summary>
    public static GameObject Solid(GameObject o, Vector3 size, Vector3 center = default)
    {
        // The centre is relative to the object, whose origin lies on the floor for these props, so
        // callers pass half the height to stand the box on the ground.
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = center; });
        return o;
    }

    public static GameObject Desk(Scene scene, Vector3 at, float yaw, Material top, Material legs, Material screen)
    {
        var desk = scene.CreateObject("Desk", at);
        // The box ends at 0.8, level with the desk top (0.76 plus half of 0.08); the screen rises
        // above it.
        Solid(desk, new Vector3(1.6f, 0.8f, 0.8f), new Vector3(0f, 0.4f, 0f));
        desk.Transform.LocalRotation = MathEx.Euler(0f, yaw, 0f);
        Local(Box(scene, "Top", Vector3.Zero, new Vector3(1.6f, 0.08f, 0.8f), top, desk.Transform), new Vector3(0f, 0.76f, 0f));
        // Each side is 0.72 high, from the floor to the underside of the top. Change the top's
        // height or thickness and these must follow.
        Local(Box(scene, "Side L", Vector3.Zero, new Vector3(0.08f, 0.72f, 0.72f), legs, desk.Transform), new Vector3(-0.74f, 0.36f, 0f));
        Local(Box(scene, "Side R", Vector3.Zero, new Vector3(0.08f, 0.72f, 0.72f), legs, desk.Transform), new Vector3(0.74f, 0.36f, 0f));
        Local(Box(scene, "Screen", Vector3.Zero, new Vector3(0.6f, 0.38f, 0.05f), screen, desk.Transform), new Vector3(0.2f, 1.02f, 0.18f));
        // At 0.825 the 0.05 thick papers rest on the desk top at 0.80.
        Local(Box(scene, "Papers", Vector3.Zero, new Vector3(0.3f, 0.05f, 0.22f), DemoPalette.Toon("Paper", Color.White), desk.Transform), new Vector3(-0.45f, 0.825f, -0.1f));
        return desk;
    }

    public static GameObject Plant(Scene scene, Vector3 at, Material pot, Material leaves)
    {
        var plant = scene.CreateObject("Plant", at);
        Solid(plant, new Vector3(0.8f, 1.2f, 0.8f), new Vector3(0f, 0.6f, 0f));
        Local(Shape(scene, "Pot", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), pot, plant.Transform), new Vector3(0f, 0.25f, 0f));
        Local(Shape(scene, "Leaves", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.85f, 0.95f, 0.85f), leaves, plant.Transform), new Vector3(0f, 0.9f, 0f));
        // Spans 1.05 to 1.65 and so sinks into the larger sphere, which reaches 1.375; the small
        // sideways shift keeps the bush from looking symmetrical.
        Local(Shape(scene, "Leaves top", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.55f, 0.6f, 0.55f), leaves, plant.Transform), new Vector3(0.1f, 1.35f, 0.05f));
        return plant;
    }

    /// <summary>A cell: a floor slab, a back bench and a front of bars (many identical cylinders).</summary>
    public static GameObject Cell(Scene scene, Vector3 at, float width, float depth, Material floor, Material bars, Material bench)
    {
        var cell = scene.CreateObject("Cell", at);
        // One box fills the whole cell, inside included, so walkers are kept out of it and not
        // just away from the bars.
        Solid(cell, new Vector3(width, 1.5f, depth), new Vector3(0f, 0.75f, 0f));
        Local(Box(scene, "Floor", Vector3.Zero, new Vector3(width, 0.04f, depth), floor, cell.Transform), new Vector3(0f, 0.02f, 0f));
        Local(Box(scene, "Bench", Vector3.Zero, new Vector3(width * 0.7f, SeatHeight, 0.45f), bench, cell.Transform), new Vector3(0f, SeatHeight * 0.5f, depth * 0.5f - 0.35f));
        // Counts the gaps, not the bars: width 3 gives 13 gaps and 14 bars about 0.23 apart.
        // Rounding down keeps the spacing at 0.22 or more. The width must be at least 0.22, as the
        // loop divides by n.
        int n = (int)(width / 0.22f);
        for (int i = 0; i <= n; i++)
        {
            // Runs from -width/2 at i = 0 to +width/2 at i = n, so a bar stands at both corners.
            float x = -width * 0.5f + width * i / n;
            Local(Shape(scene, "Bar", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.06f, 1.5f, 0.06f), bars, cell.Transform), new Vector3(x, 0.75f, -depth * 0.5f));
        }
        Local(Box(scene, "Rail", Vector3.Zero, new Vector3(width, 0.08f, 0.08f), bars, cell.Transform), new Vector3(0f, 1.5f, -depth * 0.5f));
        return cell;
    }

    /// <summary>A stack of bank notes, drawn with the same cube as everything flat.</summary>
    public static GameObject CashPile(Scene scene, Vector3 at, int pieces, Material cash)
    {
        var pile = scene.CreateObject("Cash pile", at);
        for (int i = 0; i < pieces; i++)
        {
            var piece = Box(scene, "Cash", Vector3.Zero, new Vector3(0.34f, 0.05f, 0.18f), cash, pile.Transform);
            // Fills layers of nine, three by three, from the bottom up. Piece 14 is in column 2,
            // row 1, layer 1, which puts it at (0.38, 0.08, 0). Layers rise 0.055 for notes 0.05
            // thick, leaving a thin gap between them.
            piece.Transform.LocalPosition = new Vector3((i % 3 - 1) * 0.38f, 0.025f + (i / 9) * 0.055f, (i / 3 % 3 - 1) * 0.22f);
            // A repeatable scatter of -5 to 5 degrees: pieces 0, 1 and 2 turn by -5, -1 and 3. The
            // pattern repeats after 11 pieces, not 9, so a note never lines up with the one
            // directly beneath it.
            piece.Transform.LocalRotation = MathEx.Euler(0f, (i * 37) % 11 - 5f, 0f);
        }
        return pile;
    }

    /// <summary>A buy zone: a dotted square on the floor, a price over it and a coin icon.</summary>
    public static GameObject BuyZone(Scene scene, Vector3 at, float size, string price)
    {
        var zone = scene.CreateObject("Buy zone", at);
        zone.AddComponent<DottedOutline>(o => { o.Size = new Vector2(size, size); o.Color = DemoPalette.Zone; o.Thickness = 0.08f; });
        var label = scene.CreateObject("Price", new Vector3(0f, 0.05f, 0f), zone.Transform);
        // The price floats at 0.05, just over the icon at 0.03, so the two flat layers do not
        // share a plane.
        label.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        label.AddComponent<WorldTextLabel>(l =>
        {
            l.Text = price;
            l.FontSize = 0.55f;
            l.Color = Color.White;
            l.OutlineColor = new Color(0.1f, 0.2f, 0.35f, 0.9f);
        });
        var icon = scene.CreateObject("Icon", zone.Transform);
        icon.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        icon.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = SpriteNames.Coin;
            s.Orientation = SpriteOrientation.Flat;
            // The icon grows with the zone (0.9 across for size 2), while the price keeps its
            // fixed font size.
            s.Size = new Vector2(size * 0.45f, size * 0.45f);
            s.Color = new Color(1f, 0.85f, 0.25f, 0.85f);
        });
        return zone;
    }

    private static void Local(GameObject o, Vector3 p) => o.Transform.LocalPosition = p;
}
