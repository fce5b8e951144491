/*
 * Holds the station's plan to the scene built from it: saved ids and prices, positions, walkable
 * routes, free ground, and the table in the floor-plan document. The scene tests go through the
 * plan rows and look up what each row built with Built and ZoneOf. Buy zones exist only while a
 * piece is locked, so zones are read from a fresh station and pieces from a second one whose store
 * says everything is owned. Footprint and Xz reduce pieces to rectangles on the ground, while
 * UsePoint and AssertReached turn a row into a destination and test the route to it.
 */
using System.Numerics;
using Stationhouse.Content.Station;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Income;
using Stationhouse.Game.Prisoners;
using Stationhouse.Game.Victims;
using Stationhouse.Platform;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Content.Tests.Station;

/// <summary>Walks every row of the station's plan against the station it builds.</summary>
public sealed class StationPlanTests
{
    /// <summary>What saved layouts hold: these ids and prices must never change.</summary>
    private static readonly (int Id, string Name, int Price)[] Saved =
    [
        (101, "Small cell 2", 50), (102, "Small cell 3", 90), (103, "Small cell 4", 140),
        (111, "Large cell 1", 220), (112, "Large cell 2", 320),
        (201, "Detective room", 450), (211, "Interview table 1", 120), (212, "Interview table 2", 200),
        (213, "Interview table 3", 280), (214, "Interview table 4", 360),
        (301, "Interrogation room", 600), (302, "Football table", 800),
    ];

    /// <summary>
    /// Builds the saved layout the station reads from the LevelData key, with one owned item for
    /// each entry in Saved. A piece missing from Saved would stay locked in the tests that need
    /// everything standing.
    /// </summary>
    private static string EverythingOwned()
        => "<items>" + string.Concat(Saved.Select(s => $"<item id=\"{s.Id}\" value1=\"true\" value2=\"0\" />")) + "</items>";

    /// <summary>
    /// Compares the plan with the fixed list first and only then with the scene, so a changed id or
    /// price fails before a station is built.
    /// </summary>
    [Fact]
    public void Every_row_keeps_its_saved_id_and_price_and_is_built_where_it_says()
    {
        var rows = StationPlan.All.ToArray();
        Assert.Equal(rows.Length, rows.Select(r => r.Name).Distinct().Count());
        // Compared element by element and in order, so swapping two entries fails as well.
        Assert.Equal(Saved, StationPlan.Catalogue);
        Assert.All(rows.Where(r => r.IsBuyable), r => Assert.True(r.Price >= 10, $"{r.Name} costs {r.Price}: a zone below 10 never completes"));
        Assert.All(rows.Where(r => !r.IsBuyable), r => Assert.Equal(0, r.Price));

        using var f = new StationFixture();
        f.Step(2);
        var entities = f.Scene.FindObjectsOfType<PurchasableEntity>(includeInactive: true);
        // Both sides are sorted because the order in which the scene returns its objects is not
        // part of the check.
        Assert.Equal(Saved.Select(s => s.Id).Order(), entities.Select(e => e.Identity).Order());
        foreach (var row in rows)
        {
            var built = f.Scene.Built(row);
            Assert.True(Vector3.Distance(row.At, built.Transform.Position) < 0.01f, $"{row.Name} stands at {built.Transform.Position}, its row says {row.At}");
            // The last argument is a tolerance of two degrees. The angles are compared as plain
            // numbers, so a row's yaw has to be written in the range that EulerAngles.Y reports.
            Assert.Equal(row.Yaw, built.Transform.EulerAngles.Y, 2f);
            if (!row.IsBuyable) continue;
            var entity = built.GetComponent<PurchasableEntity>()!;
            Assert.Equal((row.Name, row.Price), (entity.Name, entity.price));
            var zone = f.Scene.ZoneOf(row)!;
            Assert.True(Vector3.Distance(row.ZoneAt, zone.Transform.Position) < 0.01f, $"the zone of {row.Name} is at {zone.Transform.Position}, its row says {row.ZoneAt}");
            // A row without an outline expects the value -1 on its zone.
            Assert.Equal(row.Outline ?? (Game.Enums.DottedOverlayTypes)(-1), zone.dottedOverlayType);
        }
    }

    [Fact]
    public void Every_zone_and_every_bought_piece_is_reached_on_the_walkable_surface_from_the_main_door()
    {
        // Routes start 2 m to the +Z side of the main door; the inside of the building lies at
        // lower Z than its front.
        var from = HallPlan.Rows.OneOf(PieceKind.MainDoor).At + new Vector3(0f, 0f, 2f);
        var corners = new List<Vector3>();
        // The block disposes the fresh station before the one with everything bought is created.
        using (var fresh = new StationFixture())
        {
            fresh.Step(2);
            var surface = fresh.Scene.FindFirstObjectOfType<NavSurface>()!;
            foreach (var row in StationPlan.All.Where(r => r.IsBuyable))
                AssertReached(surface, from, row.ZoneAt, "the zone of " + row.Name, corners);
        }

        var store = new MemoryKeyValueStore();
        store.SetString("LevelData", EverythingOwned());
        using var f = new StationFixture(store);
        f.Step(2);
        var all = f.Scene.FindFirstObjectOfType<NavSurface>()!;
        // Rebuilt after the bought pieces are in place, so the routes below are tested with all of
        // them standing in the way.
        all.Rebuild();
        foreach (var row in StationPlan.All)
        {
            var built = f.Scene.Built(row);
            Assert.True(built.ActiveInHierarchy, row.Name + " is not there with everything bought");
            AssertReached(all, from, UsePoint(row, built), row.Name, corners);
        }
    }

    [Fact]
    public void No_two_pieces_or_zones_overlap_nor_reach_into_a_wall()
    {
        // Zones exist only while their piece is locked: take them from a fresh station, the pieces
        // from one with everything bought.
        var footprints = new List<(string What, Vector2 Min, Vector2 Max)>();
        using (var fresh = new StationFixture())
        {
            fresh.Step(2);
            foreach (var row in StationPlan.All.Where(r => r.IsBuyable))
            {
                var box = fresh.Scene.ZoneOf(row)!.GetComponentInChildren<BoxCollider>(includeInactive: true)!;
                // The trigger box is centred on the row's zone point, so half its size to either
                // side gives the rectangle. Its rotation is not considered.
                footprints.Add(("the zone of " + row.Name, Xz(row.ZoneAt - box.Size / 2f), Xz(row.ZoneAt + box.Size / 2f)));
            }
        }
        var store = new MemoryKeyValueStore();
        store.SetString("LevelData", EverythingOwned());
        using var f = new StationFixture(store);
        f.Step(2);
        // A room holds its pieces, and a spawner or a waiting point has no body.
        foreach (var row in StationPlan.All.Where(r => r.Kind is not (PieceKind.Room or PieceKind.PrisonersSpawner or PieceKind.OfficersSpawner
                     or PieceKind.VictimsSpawner or PieceKind.DetectivesSpawner or PieceKind.HoldPoint or PieceKind.MainDoor)))
            footprints.Add((row.Name, Footprint(f.Scene.Built(row)).Min, Footprint(f.Scene.Built(row)).Max));
        // Taken before the walls are added. The outer loop below stops here, so pieces and zones
        // are compared with each other and with walls, but walls, which may meet at corners, are
        // not compared with one another.
        int pieces = footprints.Count;
        // Pieces stand inside the rooms: none may reach into a wall (a piece may stand against one).
        foreach (var wall in f.Scene.WallSegments())
        {
            var at = wall.Transform.Position + wall.Center;
            footprints.Add((wall.Name, Xz(at - wall.Size / 2f), Xz(at + wall.Size / 2f)));
        }

        // Two rectangles overlap only if they share more than 1 cm on both axes. If one spans X 0
        // to 2 and the next starts at 2, then 2.01 < 2 is false and they merely touch; if it
        // starts at 1.95, then 1.96 < 2 holds and the Z axis decides.
        const float Touch = 0.01f;
        var overlaps = new List<string>();
        for (int i = 0; i < pieces; i++)
            for (int j = i + 1; j < footprints.Count; j++)
            {
                var (a, b) = (footprints[i], footprints[j]);
                if (a.Min.X + Touch < b.Max.X && b.Min.X + Touch < a.Max.X && a.Min.Y + Touch < b.Max.Y && b.Min.Y + Touch < a.Max.Y)
                    overlaps.Add($"{a.What} [{a.Min} … {a.Max}] and {b.What} [{b.Min} … {b.Max}]");
            }
        // Overlaps are collected first so that one run reports all the clashes.
        Assert.True(overlaps.Count == 0, "overlapping: " + string.Join("; ", overlaps));
    }

    [Fact]
    public void The_floor_plan_document_shows_the_rows_as_they_are()
    {
        const string Begin = "<!-- plan rows: generated by StationPlan.MarkdownTable, checked by StationPlanTests -->";
        const string End = "<!-- end of plan rows -->";
        var path = Path.Combine(RepositoryRoot(), "docs", "floor-plan.md");
        // Line endings are normalised because a checkout may use CRLF while the comparison below
        // is exact.
        var doc = File.ReadAllText(path).Replace("\r\n", "\n");
        int start = doc.IndexOf(Begin, StringComparison.Ordinal), end = doc.IndexOf(End, StringComparison.Ordinal);
        Assert.True(start >= 0 && end > start, $"{path} has no block between \"{Begin}\" and \"{End}\"");
        var shown = doc[(start + Begin.Length)..end].Trim('\n');
        var fresh = StationPlan.MarkdownTable().Trim('\n');
        if (shown == fresh) return;
        // On a mismatch the correct table is written to the temp folder and repeated in the
        // message. The document itself is left untouched, so updating it stays a deliberate step.
        var copy = Path.Combine(Path.GetTempPath(), "floor-plan-rows.md");
        File.WriteAllText(copy, fresh + "\n");
        Assert.Fail($"{path} does not show the plan rows as they are; put this (also in {copy}) between the markers:\n\n{fresh}\n");
    }

    /// <summary>Where a player or an NPC goes to use what a row builds.</summary>
    private static Vector3 UsePoint(PlanRow row, GameObject built) => row.Kind switch
    {
        PieceKind.SmallCell => built.GetComponent<SmallCellContoller>()!.Marker!.Transform.Position,
        PieceKind.LargeCell => built.GetComponent<LargeCellController>()!.GetEntrancePosition(),
        PieceKind.InterviewTable => built.GetComponent<SingleTableController>()!.ApproachPoint,
        PieceKind.SupplyPoint => built.GetComponent<PickableItemsSpawner>()!.ApproachPoint,
        PieceKind.InterrogationRoom or PieceKind.FootballTable => built.GetComponentInChildren<IncomeSpotDetector>()!.Transform.Position,
        // The counter is solid: the desk is reached at its front.
        PieceKind.FrontDesk => row.At + new Vector3(0f, 0f, -1.2f),
        _ => row.At,
    } with { Y = 0f };

    /// <summary>
    /// A successful path is not enough: its last corner must also lie within 0.3 m of the target,
    /// measured on the ground with height ignored. The caller's corner list is reused between calls
    /// and holds the latest path.
    /// </summary>
    private static void AssertReached(NavSurface surface, Vector3 from, Vector3 to, string what, List<Vector3> corners)
    {
        Assert.True(surface.CalculatePath(from, to, corners), $"no way from the main door to {what} at {to}");
        var end = corners[^1];
        Assert.True(Vector2.Distance(Xz(end), Xz(to)) < 0.3f, $"{what} at {to} is reached only at {end}");
    }

    /// <summary>The ground a piece covers: every mesh under it, seen from above.</summary>
    private static (Vector2 Min, Vector2 Max) Footprint(GameObject piece)
    {
        // Starts inside out, so the first corner sets both bounds. A piece without meshes leaves
        // min above max, which the assertion at the end detects.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var mesh in piece.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var world = mesh.Transform.LocalToWorld;
            for (int c = 0; c < 8; c++)
            {
                // The three low bits of c pick one end of the box on each axis. For c = 5, binary
                // 101, the factors are +0.5, -0.5 and +0.5. All eight corners are needed because a
                // rotated box can have any of them as its outermost point.
                var corner = mesh.Center + mesh.Size * new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f);
                var p = Xz(Vector3.Transform(corner, world));
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        Assert.True(min.X <= max.X, piece.Name + " has no mesh");
        return (min, max);
    }

    /// <summary>
    /// Drops the height; the Y of the result is the world's Z.
    /// </summary>
    private static Vector2 Xz(Vector3 v) => new(v.X, v.Z);

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder to the nearest parent holding the solution file.
        // Parent is null at the drive's root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Stationhouse.slnx"))) return dir.FullName;
        throw new InvalidOperationException("no Stationhouse.slnx above " + AppContext.BaseDirectory);
    }
}
