/*
 * Checks the price stored for purchasable station pieces in both directions. One test steps onto a
 * zone so the game writes PlayerData.LevelData, then parses that string and compares it with the
 * catalogue. The other writes the string by hand and reloads the scene, so the price must come
 * back on a live buy zone.
 */
using Stationhouse.Content.Station;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Profile;

namespace Stationhouse.Content.Tests.Station;

public sealed class StationSavedPricesTests
{
    private static OrderedDictionary<int, (bool Owned, int Price)> SavedLayout()
    {
        var map = new OrderedDictionary<int, (bool Owned, int Price)>();
        var problems = new List<string>();
        // Read reports faults through the list, so the list must be empty before the map is worth
        // comparing.
        LevelDataXml.Read(PlayerData.Instance.LevelData, map, problems);
        Assert.Empty(problems);
        return map;
    }

    [Fact]
    public void A_fresh_layout_saves_the_full_price_of_every_piece_also_of_the_tables_inside_the_locked_room()
    {
        using var f = new StationFixture();
        f.Step(2);
        // The first step onto any zone writes the whole layout.
        f.Player.Transform.Position = f.Scene.ZoneOf(StationObjects.Row("Small cell 2"))!.Transform.Position;
        f.Step(3);
        var saved = SavedLayout();
        foreach (var (id, name, price) in StationPieces.Catalogue)
        {
            // The piece's name is the failure message, which shows which catalogue row is missing.
            Assert.True(saved.TryGetValue(id, out var entry), name);
            Assert.Equal((false, price), entry);
        }
    }

    [Fact]
    public void A_half_paid_table_keeps_its_price_when_its_room_wakes_after_the_restore()
    {
        using var f = new StationFixture();
        f.Step(2);
        // The detective room is owned and the first table half paid.
        PlayerData.Instance.LevelData = "<items>\n  <item id=\"201\" value1=\"true\" value2=\"0\" />\n  <item id=\"211\" value1=\"false\" value2=\"37\" />\n</items>";
        // The string must be set before this reload, because the restored scene takes its pieces
        // from it.
        f.Engine.LoadSceneNow(0);
        f.Step(2);
        var table = f.Scene.FindObjectsOfType<PurchasableEntity>(includeInactive: true).Single(e => e.id == 211);
        Assert.NotNull(table.buyZone);
        Assert.True(table.buyZone!.GameObject.ActiveInHierarchy);
        Assert.Equal(37, table.buyZone.GetCurrentPrice());
    }
}
