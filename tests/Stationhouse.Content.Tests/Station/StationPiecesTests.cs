/*
 * Checks what buying does in the running station: the zones and pieces on offer, payment by
 * standing on a zone, and what a restart brings back. The purchase tests put the player on a zone,
 * step at 60 frames a second and compare the price left with the time spent there. A restart is a
 * second load of scene 0 on the same engine, after which objects are looked up again because the
 * old references belong to the replaced scene. The income test unlocks its room directly and
 * watches the money pile.
 */
using System.Numerics;
using Stationhouse.Content.Station;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Profile;

namespace Stationhouse.Content.Tests.Station;

public sealed class StationPiecesTests
{
    [Fact]
    public void Every_zone_sells_a_locked_piece_of_at_least_ten_with_a_unique_fixed_identity()
    {
        using var f = new StationFixture();
        var entities = f.Scene.FindObjectsOfType<PurchasableEntity>(includeInactive: true);
        Assert.Equal(StationPieces.Catalogue.Length, entities.Count);
        Assert.All(entities, e =>
        {
            Assert.True(e.Price >= 10, e.Name);
            Assert.NotNull(e.buyZone);
            // Zone and piece must point at each other.
            Assert.Same(e, e.buyZone!.Purchasable);
            Assert.NotEqual(0, e.id);
        });
        Assert.Equal(entities.Count, entities.Select(e => e.Identity).Distinct().Count());
        f.Step(2);
        Assert.All(entities, e => Assert.False(e.Owned));
        Assert.True(f.Scene.Built(CellsRoomPlan.FirstCell).ActiveInHierarchy);
    }

    [Fact]
    public void Standing_on_a_zone_buys_the_piece_and_it_is_still_there_after_a_restart()
    {
        using var f = new StationFixture();
        f.Step(2);
        PlayerData.Instance.EarnedPoints = 1000;
        var row = StationObjects.Row("Small cell 2");
        var zone = f.Scene.ZoneOf(row)!.GameObject;
        f.Player.Transform.Position = zone.Transform.Position;
        f.Step(60 * 3);
        // Three seconds take about 15 of the 50, so some 35 is left, the middle of the range.
        int left = zone.GetComponent<BuyZone>()!.GetCurrentPrice();
        Assert.InRange(left, 30, 40); // 50 at 5 a second, 3 s in
        // Eleven seconds in all, one more than the ten that 50 needs at this rate.
        f.Step(60 * 8);
        Assert.True(zone.IsDestroyed);
        Assert.True(f.Scene.Built(row).ActiveInHierarchy);
        Assert.InRange(PlayerData.Instance.EarnedPoints, 945, 950);

        f.Engine.LoadSceneNow(0);
        f.Step(2);
        Assert.True(f.Scene.Built(row).ActiveInHierarchy);
        Assert.Null(f.Scene.ZoneOf(row));
    }

    [Fact]
    public void A_half_paid_zone_keeps_its_remaining_price_across_a_restart()
    {
        using var f = new StationFixture();
        f.Step(2);
        PlayerData.Instance.EarnedPoints = 1000;
        var row = StationObjects.Row("Small cell 4");
        var zone = f.Scene.ZoneOf(row)!.GameObject;
        f.Player.Transform.Position = zone.Transform.Position;
        f.Step(60 * 4);
        // Steps off the zone before the price is read, so that it no longer falls and can be
        // compared exactly after the restart.
        f.Player.Transform.Position = new Vector3(4f, 0f, 1f);
        f.Step(5);
        int left = zone.GetComponent<BuyZone>()!.GetCurrentPrice();
        // The piece costs 140, so 40 to 60 was paid in four seconds, a faster rate than at the
        // cheaper cell above.
        Assert.InRange(left, 80, 100);

        f.Engine.LoadSceneNow(0);
        f.Step(2);
        var restored = f.Scene.ZoneOf(row)!;
        Assert.Equal(left, restored.GetCurrentPrice());
    }
}

public sealed class StationIncomeTests
{
    [Fact]
    public void A_bought_income_room_piles_up_money_at_its_saved_rate()
    {
        using var f = new StationFixture();
        // Stored before the load so that the room is built with the saved speed; 3 a second for 10
        // s gives the 30 expected below, give or take one.
        f.Engine.Store.SetInt("InterrogareMoneySpeed", 3);
        f.Engine.LoadSceneNow(0);
        f.Step(2);
        var room = f.Scene.FindObjectsOfType<PurchasableEntity>(includeInactive: true).Single(e => e.Name == "Interrogation room");
        room.Unlock(isPlayer: true);
        f.Step(60 * 10);
        var pile = room.GetComponentInChildren<MoneyAccumulator>()!;
        Assert.Equal(3, pile.moneyIncreaseSpeed);
        Assert.InRange(pile.money, 29, 31);
        Assert.Equal($"{pile.money}/100", room.GetComponentInChildren<Stationhouse.Platform.UI.WorldTextLabel>()!.Text);
    }
}
