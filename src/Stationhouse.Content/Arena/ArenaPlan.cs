using System.Numerics;
using Stationhouse.Content.Kit;
using Stationhouse.Game.Arena;
using Stationhouse.Game.Names;
using Stationhouse.Platform;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;

namespace Stationhouse.Content.Arena;

/// <summary>
/// The arena's floor plan as rows: a 30 × 30 m court with painted lines, a low wall around it and a
/// lawn beyond. Each row is one piece; <see cref="Build"/> walks the rows with a builder per kind.
/// </summary>
public static class ArenaPlan
{
    /// <summary>Half the court's side: the court runs from −15 to 15 m on x and z.</summary>
    public const float Half = 15f;
    public const float WallHeight = 0.6f;
    public const float WallThickness = 0.3f;
    public const float LineWidth = 0.14f;

    public enum Piece
    {
        /// <summary>Walkable floor (a navigation area the size of the piece).</summary>
        Court,
        /// <summary>Ground that is only drawn.</summary>
        Ground,
        /// <summary>A painted line, a hair above the court.</summary>
        Line,
        /// <summary>A painted ring on the court (x = diameter).</summary>
        Ring,
        /// <summary>A solid low wall with a coloured top.</summary>
        Wall,
    }

    /// <summary>One piece: centre (x, z), length along its own x, width along its own z, height, turn in degrees.</summary>
    public readonly record struct Row(string Id, Piece Kind, float X, float Z, float Length, float Width, float Height, float Turn, Color Color);

    private const float H = Half, T = WallThickness, L = LineWidth;

    public static readonly Row[] Rows =
    [
        new("surround", Piece.Ground, 0f, 0f, 80f, 80f, 0.1f, 0f, ArenaPalette.Surround),
        new("court", Piece.Court, 0f, 0f, 2f * H, 2f * H, 0.1f, 0f, ArenaPalette.Court),
        // Mown stripes across the court.
        new("stripe 1", Piece.Line, 0f, -10f, 2f * H, 5f, 0.005f, 0f, ArenaPalette.CourtDark),
        new("stripe 2", Piece.Line, 0f, 0f, 2f * H, 5f, 0.005f, 0f, ArenaPalette.CourtDark),
        new("stripe 3", Piece.Line, 0f, 10f, 2f * H, 5f, 0.005f, 0f, ArenaPalette.CourtDark),
        // Painted lines: the boundary, the halfway lines and the centre ring.
        new("line north", Piece.Line, 0f, H - 1f, 2f * H - 2f, L, 0.01f, 0f, ArenaPalette.Paint),
        new("line south", Piece.Line, 0f, -H + 1f, 2f * H - 2f, L, 0.01f, 0f, ArenaPalette.Paint),
        new("line east", Piece.Line, H - 1f, 0f, 2f * H - 2f, L, 0.01f, 90f, ArenaPalette.Paint),
        new("line west", Piece.Line, -H + 1f, 0f, 2f * H - 2f, L, 0.01f, 90f, ArenaPalette.Paint),
        new("halfway x", Piece.Line, 0f, 0f, 2f * H - 2f, L, 0.01f, 0f, ArenaPalette.Paint),
        new("halfway z", Piece.Line, 0f, 0f, 2f * H - 2f, L, 0.01f, 90f, ArenaPalette.Paint),
        new("centre ring", Piece.Ring, 0f, 0f, 8f, 8f, 0.01f, 0f, ArenaPalette.Paint),
        // The low wall, just outside the court.
        new("wall north", Piece.Wall, 0f, H + T / 2f, 2f * H + 2f * T, T, WallHeight, 0f, ArenaPalette.WallBody),
        new("wall south", Piece.Wall, 0f, -H - T / 2f, 2f * H + 2f * T, T, WallHeight, 0f, ArenaPalette.WallBody),
        new("wall east", Piece.Wall, H + T / 2f, 0f, 2f * H, T, WallHeight, 90f, ArenaPalette.WallBody),
        new("wall west", Piece.Wall, -H - T / 2f, 0f, 2f * H, T, WallHeight, 90f, ArenaPalette.WallBody),
    ];

    /// <summary>Builds every row under <paramref name="parent"/>.</summary>
    public static void Build(Transform parent)
    {
        foreach (var row in Rows)
        {
            switch (row.Kind)
            {
                case Piece.Court: Court(parent, row); break;
                case Piece.Ground: Ground(parent, row); break;
                case Piece.Line: Line(parent, row); break;
                case Piece.Ring: Ring(parent, row); break;
                case Piece.Wall: BuildWall(parent, row); break;
            }
        }
    }

    private static GameObject Slab(Transform parent, Row row, float top)
    {
        var go = parent.GameObject.CreateChild(row.Id, new Vector3(row.X, top - row.Height / 2f, row.Z));
        go.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Cube; r.Material = SceneKit.Toon(row.Color); });
        // The piece sizes itself on its first frame; sizing it now too lets colliders and the
        // navigation surface see its real size from the start.
        ArenaPieceSizing.Apply(go.Transform, row.Length, row.Width, row.Height, row.Turn);
        go.AddComponent<Stationhouse.Game.Arena.Floor>(f => { f.length = row.Length; f.width = row.Width; f.height = row.Height; f.rotation = row.Turn; });
        return go;
    }

    private static void Court(Transform parent, Row row)
    {
        var go = Slab(parent, row, 0f);
        var area = parent.GameObject.CreateChild(row.Id + " walkable", new Vector3(row.X, 0f, row.Z));
        area.AddComponent<NavSurfaceArea>(a => a.Size = new Vector2(row.Length, row.Width));
        _ = go;
    }

    private static void Ground(Transform parent, Row row) => Slab(parent, row, -0.03f);

    private static void Line(Transform parent, Row row) => Slab(parent, row, row.Height + 0.002f);

    private static void Ring(Transform parent, Row row)
    {
        var go = parent.GameObject.CreateChild(row.Id, new Vector3(row.X, 0.012f, row.Z));
        go.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = SpriteNames.Ring; s.Orientation = SpriteOrientation.Flat; s.Size = new Vector2(row.Length, row.Width);
            s.Color = row.Color.WithAlpha(0.9f);
        });
    }

    private static void BuildWall(Transform parent, Row row)
    {
        var go = parent.GameObject.CreateChild(row.Id, new Vector3(row.X, row.Height / 2f, row.Z));
        go.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Cube; r.Material = SceneKit.Toon(row.Color); });
        go.AddComponent<BoxCollider>();
        ArenaPieceSizing.Apply(go.Transform, row.Length, row.Width, row.Height, row.Turn);
        go.AddComponent<Stationhouse.Game.Arena.Wall>(w => { w.length = row.Length; w.width = row.Width; w.height = row.Height; w.rotation = row.Turn; });
        // A coloured cap keeps the wall readable from above.
        var cap = go.CreateChild("Top", new Vector3(0f, 0.5f + 0.04f / row.Height, 0f));
        cap.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = PrimitiveShape.Cube; r.Size = new Vector3(1.02f, 0.08f / row.Height, 1.1f); r.Material = SceneKit.Toon(ArenaPalette.WallTop);
        });
    }
}
