/*
 * Checks the detective room's plan rows against the station that StationFixture builds from them.
 * One test pins the ids and prices of the buyable rows, then looks up the built entity for each
 * row and compares name, price and positions. The other loads a profile that owns the whole room,
 * collects the places people must walk to, and asks the navigation surface for a path to each from
 * the victims' door.
 */
using System.Numerics;
using Stationhouse.Content.Station;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Victims;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Content.Tests.Station;

public sealed class DetectiveRoomPlanTests
{
    [Fact]
    public void The_plan_keeps_the_saved_ids_and_prices_and_the_station_builds_what_its_rows_say()
    {
        var buyable = DetectiveRoomPlan.Rows.Where(r => r.IsBuyable).ToArray();
        // The comparison is of whole sequences, so reordering, adding or dropping a buyable row
        // fails here as well as changing an id or price.
        Assert.Equal([(201, 450), (211, 120), (212, 200), (213, 280), (214, 360)], buyable.Select(r => (r.Id, r.Price)));
        Assert.All(buyable, r => Assert.Contains(r.Entry, StationPieces.Catalogue));

        using var f = new StationFixture();
        f.Step(2);
        var entities = f.Scene.FindObjectsOfType<PurchasableEntity>(includeInactive: true);
        foreach (var row in buyable)
        {
            // Single fails on no match and on two, so each id must belong to exactly one built
            // entity.
            var e = Assert.Single(entities, x => x.Identity == row.Id);
            Assert.Equal((row.Name, row.Price), (e.Name, e.Price));
            Assert.Equal(row.At, e.Transform.Position);
            Assert.Equal(row.ZoneAt, e.buyZone!.Transform.Position);
        }
    }

    [Fact]
    public void Every_seat_drop_zone_and_supply_point_of_the_bought_room_is_reachable_from_the_victims_door_and_nothing_overlaps()
    {
        var store = new MemoryKeyValueStore();
        // Ids 201 and 211 to 214 are the buyable rows, all marked owned. The store must be filled
        // before the fixture is built on it.
        store.SetString("LevelData", "<items><item id=\"201\" value1=\"true\" value2=\"0\" /><item id=\"211\" value1=\"true\" value2=\"0\" />"
            + "<item id=\"212\" value1=\"true\" value2=\"0\" /><item id=\"213\" value1=\"true\" value2=\"0\" /><item id=\"214\" value1=\"true\" value2=\"0\" /></items>");
        using var f = new StationFixture(store);
        f.Step(2);
        var surface = f.Scene.FindFirstObjectOfType<NavSurface>()!;
        surface.Rebuild();
        var room = f.Scene.FindFirstObjectOfType<DetectiveRoomController>()!;
        var door = DetectiveRoomPlan.Rows.OneOf(PieceKind.VictimsSpawner).At;
        var stops = new List<(string What, Vector3 At)>();
        foreach (var t in room.activeSingleTables)
        {
            stops.Add((t.Name + " seat", t.ApproachPoint));
            stops.Add((t.Name + " detective's spot", t.ApproachPoint + SupplyDepo.StandOffset));
            stops.Add((t.Name + " drop zone", t.triggerZone!.Transform.Position with { Y = 0f }));
        }
        foreach (var type in new[] { CarriedItemType.First, CarriedItemType.Second })
        {
            var p = room.GetSupplyPoint(type)!;
            stops.Add((p.Name, p.Transform.Position));
            stops.Add((p.Name + " approach", p.ApproachPoint));
        }
        stops.Add(("street exit", door + new Vector3(-3f, 0f, 0f)));
        var corners = new List<Vector3>();
        foreach (var (what, at) in stops)
        {
            Assert.True(surface.CalculatePath(door, at, corners), $"no way from the victims' door to {what} at {at}");
            // A path being found is not enough: its last corner must also lie within 0.3 of the
            // stop, measured on the floor plane so that height is ignored.
            var end = corners[^1];
            Assert.True(Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(at.X, at.Z)) < 0.3f, $"{what} at {at} is reached only at {end}");
        }

        // No two tables, supply points or stations stand closer than their own size allows.
        var spots = DetectiveRoomPlan.Rows.Where(r => r.Kind is PieceKind.InterviewTable or PieceKind.SupplyPoint or PieceKind.HiringStation).ToArray();
        // Starting j at i + 1 compares each pair once and never a piece with itself. Distance runs
        // between the rows' positions, and exactly 4 passes.
        for (int i = 0; i < spots.Length; i++)
            for (int j = i + 1; j < spots.Length; j++)
                Assert.True(Vector3.Distance(spots[i].At, spots[j].At) >= 4f, $"{spots[i].Name} and {spots[j].Name} overlap");
    }
}
