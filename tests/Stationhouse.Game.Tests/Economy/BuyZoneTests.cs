/*
 * Tests zones that sell part of the station: a player standing in one pays its price bit by bit,
 * and at zero its entity is unlocked and the progress saved. The StationLayoutFixture supplies the
 * engine, zones, entities, labels and balance; StandOn moves the player onto a zone by index, with
 * -1 for none, and Run passes the time. Paying starts after a short delay and runs at a tenth of
 * the starting price per second, so a full payment takes about ten seconds whatever the price.
 * Later tests cover restoring, reporting and the identities used as save keys.
 */
using Stationhouse.Game.Economy;
using Stationhouse.Game.Services;
using Stationhouse.Platform.Services.Analytics;
using Stationhouse.Platform.Services.Haptics;

namespace Stationhouse.Game.Tests.Economy;

public sealed class BuyZoneTests
{
    [Fact]
    public void A_zone_of_100_counts_down_about_10_a_second_and_unlocks_after_about_10_seconds()
    {
        var f = new StationLayoutFixture();
        f.Balance = 1000;
        Assert.Equal("100", f.Labels[0].Text);
        // An entity not yet bought starts inactive; the purchase switches it on.
        Assert.False(f.Entities[0].GameObject.ActiveSelf);

        f.StandOn(0);
        f.Run(5.15f);
        // 0.15 s of delay, then 5 s at 10 a second.
        Assert.InRange(f.Zones[0].GetCurrentPrice(), 49, 51);
        Assert.Equal(f.Zones[0].GetCurrentPrice().ToString(), f.Labels[0].Text);
        Assert.InRange(f.Balance, 949, 951);

        // RunUntil returns only its own time, so the 5.15 s already run are added. The expected
        // total is 0.15 s of delay plus 10 s of paying.
        float unlockedAfter = 5.15f + f.RunUntil(() => f.Entities[0].Owned, 10f);
        Assert.InRange(unlockedAfter, 10.0f, 10.3f);
        Assert.True(f.Entities[0].GameObject.ActiveInHierarchy);
        // Money is taken in steps, so the last one may carry the total slightly over the price.
        Assert.InRange(1000 - f.Balance, 100, 101);
        // The first recorded sync is skipped, so what is compared is the purchase's alone: one
        // sync naming one entity.
        Assert.Equal([["Small cell 2"]], f.Room.Syncs.Skip(1));
        // The zone is not gone at the moment of the unlock, so a little more time passes before
        // the check.
        f.Run(0.1f);
        Assert.True(f.Zones[0].GameObject.IsDestroyed);
        // A fresh map holds every zone's entity; only the bought one changed.
        Assert.Equal($"<items>\n  <item id=\"512\" value1=\"true\" value2=\"0\" />\n  <item id=\"{f.Entities[1].Identity}\" value1=\"false\" value2=\"200\" />\n</items>", f.Saved);
    }

    [Fact]
    public void A_balance_of_30_on_a_zone_with_100_left_pays_30_and_stops_until_money_comes()
    {
        var f = new StationLayoutFixture();
        f.Balance = 30;
        f.StandOn(0);
        // 30 at 10 a second is spent after about 3.15 s; the rest of the 8 s shows that neither
        // the balance nor the price moves without money.
        f.Run(8f);
        Assert.Equal(0, f.Balance);
        Assert.Equal("70", f.Labels[0].Text);
        f.Run(3f);
        Assert.Equal("70", f.Labels[0].Text);
        Assert.False(f.Entities[0].Owned);

        // The player has not left the zone, so new money is taken without stepping on again.
        f.Balance = 5;
        f.Run(2f);
        Assert.Equal("65", f.Labels[0].Text);
    }

    [Fact]
    public void A_frame_of_several_physics_steps_completes_a_zone_once()
    {
        var f = new StationLayoutFixture(1000, 20);
        // A price of 1000 makes the zone take 100 a second, and the 12 s of frames below outlast
        // the 10.15 s it needs.
        f.Balance = 5000;
        f.StandOn(0);
        // 0.1 s frames run five physics steps each: the zone completes in one of them and stays
        // in the scene until the frame ends.
        for (int i = 0; i < 120; i++) f.Engine.Step(0.1f);
        Assert.True(f.Entities[0].Owned);
        // A second completion within the same frame would add another sync.
        Assert.Single(f.Room.Syncs.Skip(1));
        // 100 a second is 2 a physics step.
        Assert.InRange(5000 - f.Balance, 1000, 1002);
    }

    /// <summary>
    /// The speed is a tenth of the price in whole numbers, and for both 9 and 1 that is 0. Neither
    /// the price nor the balance changes, even after a minute.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(1)]
    public void A_zone_priced_below_10_never_completes(int price)
    {
        var f = new StationLayoutFixture(price);
        f.Balance = 1000;
        f.StandOn(0);
        f.Run(60f);
        Assert.Equal(0f, f.Zones[0].investSpeed);
        Assert.Equal(price, f.Zones[0].GetCurrentPrice());
        Assert.Equal(1000, f.Balance);
        Assert.False(f.Entities[0].Owned);
    }

    /// <summary>
    /// 95 / 10 is rounded down to 9, not kept as 9.5.
    /// </summary>
    [Fact]
    public void A_zone_priced_95_invests_9_a_second()
    {
        var f = new StationLayoutFixture(95);
        Assert.Equal(9f, f.Zones[0].investSpeed);
    }

    [Fact]
    public void Stepping_on_and_off_a_zone_saves_its_remaining_price_and_nothing_is_saved_before()
    {
        var f = new StationLayoutFixture();
        f.Run(1f);
        // Time alone does not save; a save needs the player to step on or off a zone, or a
        // purchase.
        Assert.Equal("", f.Saved);

        f.StandOn(1);
        // Shorter than the 0.15 s delay, so the zone has taken nothing and still saves its full
        // 200.
        f.Run(0.1f);
        // This entity has no explicit id, so its key is computed, unlike the fixed 512 of the
        // first.
        int id = f.Entities[1].Identity;
        Assert.Equal($"<items>\n  <item id=\"512\" value1=\"false\" value2=\"100\" />\n  <item id=\"{id}\" value1=\"false\" value2=\"200\" />\n</items>", f.Saved);

        f.Balance = 40;
        f.StandOn(0);
        // 40 at 10 a second takes about 4.15 s, so all of it is spent and 60 of the price is left.
        f.Run(6f);
        // Leaving the zone is what triggers the save checked below.
        f.StandOn(-1);
        f.Run(0.1f);
        Assert.Equal($"<items>\n  <item id=\"512\" value1=\"false\" value2=\"60\" />\n  <item id=\"{id}\" value1=\"false\" value2=\"200\" />\n</items>", f.Saved);
    }

    [Fact]
    public void A_purchase_reports_and_buzzes_once_and_the_restore_at_start_up_does_neither()
    {
        string dir = Directory.CreateTempSubdirectory("sh-zones-").FullName;
        try
        {
            var f = new StationLayoutFixture();
            var client = new AnalyticsClient(dir, f.Engine.Log);
            // Attaches the client for the whole process, not just this fixture, so it has to be
            // detached in the finally block.
            Analytics.Attach(client);
            f.Balance = 1000;
            f.StandOn(0);
            f.RunUntil(() => f.Entities[0].Owned, 12f);
            Assert.Equal(HapticPreset.RigidImpact, f.Haptics.Current);
            // Noted before the restart, so a repeated buzz during the restore would show as a
            // higher count.
            int buzzes = f.Haptics.PlayedCount;

            // Loads the layout again from the saved state; the entity comes back owned and active
            // without going through a purchase.
            f.Restart();
            Assert.True(f.Entities[0].Owned);
            Assert.True(f.Entities[0].GameObject.ActiveInHierarchy);
            Assert.Equal(buzzes, f.Haptics.PlayedCount);
            // The file holds one JSON object per line. A single id after both the purchase and the
            // restart shows that the restore reported nothing; the entity's name appears in it
            // without its spaces.
            var ids = File.ReadAllLines(client.FilePath)
                .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("id").GetString());
            Assert.Equal(["ItemUnlocked:Smallcell2"], ids);
        }
        finally
        {
            // Detached before the folder is deleted, so later tests do not write to a client whose
            // folder is gone.
            Analytics.Attach(null);
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_outline_of_the_zone_kind_is_shown()
    {
        var f = new StationLayoutFixture();
        Assert.True(f.Zones[0].dottedOverlays[0]!.ActiveSelf);
        Assert.False(f.Zones[0].dottedOverlays[1]!.ActiveSelf);
    }

    [Fact]
    public void An_entity_without_a_room_controller_warns_and_unlocks_without_sync()
    {
        var f = new StationLayoutFixture();
        f.Engine.CreateScene("Bare", s =>
        {
            var e = s.CreateObject("Lonely table");
            // Switched off first, so that finding it active afterwards proves the unlock did it.
            e.SetActive(false);
            e.AddComponent<PurchasableEntity>(p => p.price = 50).Unlock(true);
        });
        Assert.True(f.Engine.Scene.Find("Lonely table")!.ActiveSelf);
        Assert.True(f.Log.Contains(Platform.LogLevel.Warning, "Entity Lonely table doesn't have parent room controller"));
    }

    /// <summary>
    /// The hash is returned as a signed int, so expected values above 0x7FFFFFFF need the unchecked
    /// cast and come out negative.
    /// </summary>
    [Theory]
    [InlineData("", 0x811C9DC5u)]
    [InlineData("a", 0xE40C292Cu)]
    [InlineData("foobar", 0xBF9CF968u)]
    public void The_path_hash_is_32_bit_fnv_1a(string text, uint expected)
        => Assert.Equal(unchecked((int)expected), PurchasableEntity.StableHash(text));

    [Fact]
    public void Identity_is_the_explicit_id_else_the_hash_of_the_scene_path_also_for_long_paths()
    {
        var f = new StationLayoutFixture();
        Assert.Equal(512, f.Entities[0].Identity);
        // The path is joined from the names of the parents and the object itself, so renaming or
        // moving an entity without an explicit id changes its save key.
        Assert.Equal(PurchasableEntity.StableHash("Station/Cells room/Small cell 3"), f.Entities[1].Identity);
        // 80 times "Wing/" is 400 bytes, and "Café" adds 5, as é takes two bytes in UTF-8. A hash
        // over characters instead of bytes would differ.
        string longPath = string.Concat(Enumerable.Repeat("Wing/", 80)) + "Café";
        int h = PurchasableEntity.StableHash(longPath);
        uint expected = 2166136261;
        // A plain reference version of the hash: XOR with the byte first, then multiply, wrapping
        // at 32 bits. Swapping the two steps would give another hash.
        foreach (byte b in System.Text.Encoding.UTF8.GetBytes(longPath)) expected = unchecked((expected ^ b) * 16777619);
        Assert.Equal(unchecked((int)expected), h);
    }
}
