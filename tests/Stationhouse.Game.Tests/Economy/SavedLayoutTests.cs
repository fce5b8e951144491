/*
 * Checks how the station's purchases are stored as XML text and restored after a restart. The
 * first tests call LevelDataXml directly on an ordered map; the others drive StationLayoutFixture,
 * which buys by standing the player on a zone and letting time run, then rebuilds the scene over
 * the same store. In the fixture, entity 0 has id 512 and costs 100, while entity 1 costs 200 and
 * has an identity that is worked out at run time. Restart replaces the fixture's scene objects, so
 * what is read after it belongs to the new scene.
 */
using Stationhouse.Game.Economy;
using Stationhouse.Platform;

namespace Stationhouse.Game.Tests.Economy;

public sealed class SavedLayoutTests
{
    /// <summary>
    /// Repeats the writer's exact form, with two spaces of indent, this attribute order and a
    /// closing newline, so that saved text can be compared character for character.
    /// </summary>
    private static string Item(int id, string owned, string price) => $"  <item id=\"{id}\" value1=\"{owned}\" value2=\"{price}\" />\n";

    [Fact]
    public void The_text_is_written_exactly_and_keeps_the_order_keys_were_first_added()
    {
        var map = new OrderedDictionary<int, (bool, int)> { [512] = (false, 60) };
        Assert.Equal("<items>\n  <item id=\"512\" value1=\"false\" value2=\"60\" />\n</items>", LevelDataXml.Write(map));
        Assert.Equal("<items />", LevelDataXml.Write(new OrderedDictionary<int, (bool, int)>()));

        map[-7] = (false, 10);
        // Setting an existing key keeps its place, so 512 stays ahead of -7 although it was
        // written last.
        map[512] = (true, 0);
        Assert.Equal("<items>\n" + Item(512, "true", "0") + Item(-7, "false", "10") + "</items>", LevelDataXml.Write(map));
    }

    [Fact]
    public void Readers_ignore_whitespace_accept_1_and_0_and_find_items_at_any_depth()
    {
        var map = new OrderedDictionary<int, (bool, int)>();
        var problems = new List<string>();
        // One text mixes a nested group, CRLF and tab whitespace, a padded id, another attribute
        // order and both ways of closing an element.
        LevelDataXml.Read("<items><group>\r\n\t<item value2=\"5\" id=\" -3 \" value1=\"1\"/></group><item id=\"4\" value1=\"0\" value2=\"9\"></item></items>", map, problems);
        Assert.Empty(problems);
        Assert.Equal([new(-3, (true, 5)), new(4, (false, 9))], map.ToArray());
    }

    [Fact]
    public void A_half_paid_zone_shows_its_remaining_price_after_a_restart()
    {
        var f = new StationLayoutFixture();
        // 40 coins against a price of 100 run out part way and leave 60 to pay.
        f.Balance = 40;
        f.StandOn(0);
        f.Run(6f);
        f.StandOn(-1);
        f.Run(0.1f);

        f.Restart();
        Assert.Equal(60, f.Zones[0].GetCurrentPrice());
        Assert.Equal("60", f.Labels[0].Text);
        Assert.Equal("200", f.Labels[1].Text);
        Assert.False(f.Entities[0].GameObject.ActiveSelf);
        // Nothing is written at start-up.
        Assert.Contains(Item(512, "false", "60"), f.Saved);
    }

    [Fact]
    public void An_owned_entity_comes_back_active_with_its_zone_gone_and_its_room_synchronised_once()
    {
        var f = new StationLayoutFixture();
        f.Balance = 1000;
        f.StandOn(0);
        // The result is not checked here: if the limit passed first, the ownership check after the
        // restart would fail.
        f.RunUntil(() => f.Entities[0].Owned, 12f);
        f.StandOn(-1);
        f.Run(0.1f);

        f.Restart();
        Assert.True(f.Entities[0].Owned);
        Assert.True(f.Entities[0].GameObject.ActiveInHierarchy);
        // The new scene builds this zone again, and it is already destroyed after the single frame
        // that Restart runs.
        Assert.True(f.Zones[0].GameObject.IsDestroyed);
        // The room notes which entities are active when it is synchronised, so this also proves
        // that the owned cell was switched on before the sync and not after it.
        Assert.Equal([["Small cell 2"]], f.Room.Syncs);
        Assert.False(f.Entities[1].Owned);
        Assert.StartsWith("<items>\n" + Item(512, "true", "0"), f.Saved);
    }

    [Fact]
    public void An_unknown_id_is_ignored_kept_and_written_back_and_an_entity_missing_from_the_text_keeps_its_full_price()
    {
        var f = new StationLayoutFixture();
        // Id 99 belongs to no entity in the scene, and entity 1 has no entry at all.
        f.Saved = "<items>\n" + Item(99, "true", "0") + Item(512, "false", "30") + "</items>";
        f.Restart();
        Assert.Equal(0, f.Errors);
        Assert.Equal("30", f.Labels[0].Text);
        Assert.Equal("200", f.Labels[1].Text);
        // One sync that saw no active entity, which differs from no sync at all.
        Assert.Equal([[]], f.Room.Syncs);

        f.StandOn(1);
        f.Run(0.1f);
        // Stepping on zone 1 adds its entry at the end, after the two that were read, even though
        // its price is still the full 200.
        Assert.Equal("<items>\n" + Item(99, "true", "0") + Item(512, "false", "30") + Item(f.Entities[1].Identity, "false", "200") + "</items>", f.Saved);
    }

    [Fact]
    public void A_saved_price_above_the_full_price_is_capped()
    {
        var f = new StationLayoutFixture();
        // Two billion still fits an int, so the number parses without an error and only the cap
        // brings it down to 100.
        f.Saved = "<items>\n" + Item(512, "false", "2000000000") + "</items>";
        f.Restart();
        Assert.Equal(100, f.Zones[0].GetCurrentPrice());
    }

    /// <summary>
    /// Where {0} stands decides what a case proves. Ahead of the damage, it shows that entries
    /// already read are kept; behind it, that reading goes on past one bad entry. A shown price of
    /// 100 means that no entry was taken, as with the doctype, which is refused before its item is
    /// reached. In the repeated case 90 is read first and then replaced by 60.
    /// </summary>
    public static TheoryData<string, string, int, string> Damaged => new()
    {
        // name, saved text ({0} is entity 512's entry at 60 left), the price zone 0 shows, a fragment of the error
        { "not well-formed", "<items>\n{0}  <item id=\"7\" value1=\"true", 60, "not well-formed" },
        { "not XML at all", "0x0c garbage", 100, "not well-formed" },
        { "doctype", "<!DOCTYPE items [<!ENTITY x \"1\">]><items>{0}</items>", 100, "not well-formed" },
        { "missing id", "<items>\n{0}  <item value1=\"false\" value2=\"5\" />\n</items>", 60, "has no \"id\"" },
        { "missing value1", "<items>\n  <item id=\"512\" value2=\"5\" />\n{0}</items>", 60, "has no \"value1\"" },
        { "missing value2", "<items>\n{0}  <item id=\"512\" value1=\"true\" />\n</items>", 60, "has no \"value2\"" },
        { "non-numeric id", "<items>\n  <item id=\"cell\" value1=\"true\" value2=\"0\" />\n{0}</items>", 60, "not an integer" },
        { "non-numeric price", "<items>\n{0}  <item id=\"512\" value1=\"false\" value2=\"lots\" />\n</items>", 60, "not an integer" },
        { "bad owned flag", "<items>\n{0}  <item id=\"512\" value1=\"yes\" value2=\"0\" />\n</items>", 60, "not true, false, 1 or 0" },
        { "repeated id, last wins", "<items>\n  <item id=\"512\" value1=\"false\" value2=\"90\" />\n{0}</items>", 60, "repeats" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_text_is_read_as_far_as_it_can_be_kept_under_a_backup_key_and_logged_once(string name, string pattern, int shown, string fragment)
    {
        // The name only tells the cases apart in the test report; the discard counts as a use of
        // the parameter.
        _ = name;
        var f = new StationLayoutFixture();
        string text = pattern.Replace("{0}", Item(512, "false", "60"));
        f.Saved = text;
        f.Restart();

        // With exactly one error logged, the two checks below must both match that same line, so
        // it names the damage and the backup key together.
        Assert.Equal(1, f.Errors);
        Assert.True(f.Log.Contains(LogLevel.Error, fragment), string.Join("\n", f.Log.Lines.Select(l => l.Message)));
        Assert.True(f.Log.Contains(LogLevel.Error, "LevelDataBackup"));
        Assert.Equal(shown, f.Zones[0].GetCurrentPrice());
        Assert.Equal(text, f.Engine.Store.GetString(TycoonEnvironment.BackupKey));

        // The game goes on, and the next save does not touch the backup.
        f.Balance = 1000;
        f.StandOn(0);
        f.Run(1f);
        f.StandOn(-1);
        f.Run(0.1f);
        // The price is left out because it depends on how much one second of standing pays; the
        // entry only has to come first and be unowned.
        Assert.StartsWith("<items>\n  <item id=\"512\" value1=\"false\"", f.Saved);
        Assert.Equal(text, f.Engine.Store.GetString(TycoonEnvironment.BackupKey));
    }

    [Fact]
    public void A_text_it_wrote_itself_leaves_no_backup()
    {
        // Standing on a zone makes the game write a layout of its own, which the restart then
        // reads.
        var f = new StationLayoutFixture();
        f.StandOn(0);
        f.Run(0.1f);
        f.Restart();
        Assert.Equal(0, f.Errors);
        Assert.False(f.Engine.Store.HasKey(TycoonEnvironment.BackupKey));
    }

    [Fact]
    public void Every_frame_that_charges_the_wallet_saves_the_remaining_price_with_it()
    {
        // The store commits once a frame: after every frame the saved wallet plus the saved layout
        // must account for every coin, whether the player stays, leaves, or the game stops right there.
        var f = new StationLayoutFixture();
        f.Balance = 1000;
        f.Engine.Store.Commit();
        f.StandOn(0);
        int charged = 0;
        for (int frame = 0; frame < 600 && !f.Entities[0].Owned; frame++)
        {
            f.Engine.Step(StationLayoutFixture.Dt);
            var saved = new OrderedDictionary<int, (bool Owned, int Price)>();
            LevelDataXml.Read(f.Saved, saved, new List<string>());
            // No entry yet means nothing was paid, and an owned entry means the full 100.
            // Otherwise a saved price of 73 means 27 paid, which must match a wallet of 973.
            int paid = saved.TryGetValue(512, out var entry) ? (entry.Owned ? 100 : 100 - entry.Price) : 0;
            if (entry.Owned) Assert.InRange(f.Balance + paid, 998, 1000); // the last step may overshoot by one step
            else Assert.Equal(1000, f.Balance + paid);
            // Counts every frame from the first charge on, not only those that took a coin. More
            // than 400 of them means the payment ran for over 8 s, so the sums above were tested
            // on many partial prices.
            if (f.Balance < 1000) charged++;
        }
        Assert.True(f.Entities[0].Owned);
        Assert.True(charged > 400, $"only {charged} frames charged");
    }
}
