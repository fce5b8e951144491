/*
 * Checks the tables, the room that ranks them and the spawner that fills them, with no detectives
 * hired, so a table is freed only when a test calls FreeTable. Victims are mostly sent by hand;
 * RequestShown then tells that one has sat down, and the trigger zone's Enabled that an item can
 * be dropped. The delay between the two is about 2 s, and the tests bracket it: closed after 1.8
 * s, open after 2.2 s.
 */
using System.Numerics;
using Stationhouse.Game.Victims;

namespace Stationhouse.Game.Tests.Victims;

public sealed class TableTests
{
    /// <summary>
    /// Distances from the origin are about 4.2 m for Near, 8.9 m for Far and 8.2 m for Mid, which
    /// gives the ranking Far, Mid, Near.
    /// </summary>
    private static readonly Vector3 Near = new(3f, 0f, 3f), Far = new(-8f, 0f, 4f), Mid = new(8f, 0f, -2f);

    [Fact]
    public void The_room_ranks_its_active_tables_furthest_first_and_answers_the_free_and_requesting_queries()
    {
        using var w = new VictimWorld([Near, Far, Mid]);
        // Tables keeps the order given to the constructor, unlike the room's own ranked list.
        var (near, far, mid) = (w.Tables[0], w.Tables[1], w.Tables[2]);
        Assert.Equal([far, mid, near], w.Room.activeSingleTables);
        Assert.Equal(3, w.Room.GetMaxVictimsCount());
        Assert.Same(far, w.Room.GetFreeDepo());
        Assert.Null(w.Room.GetFurthestDepoWithRequest());

        // The table is reserved at once: no frame has run and the victim is still 4 m off, yet Far
        // already counts as requesting and no longer as free.
        w.SendVictim(far, far.ApproachPoint + new Vector3(0f, 0f, 4f));
        Assert.Same(mid, w.Room.GetFreeDepo());
        Assert.Same(far, w.Room.GetFurthestDepoWithRequest());
        // A claimed table drops out of the request query, which is what keeps two detectives from
        // choosing the same one.
        far.IsTargetedByBot = true;
        Assert.Null(w.Room.GetFurthestDepoWithRequest());

        // A locked (inactive) table is not seen once the room is synchronised.
        mid.GameObject.SetActive(false);
        w.Room.Sync();
        Assert.Equal([far, near], w.Room.activeSingleTables);
        // Far is still reserved and Mid is no longer listed, which leaves Near.
        Assert.Same(near, w.Room.GetFreeDepo());
    }

    [Fact]
    public void With_no_active_table_no_victim_is_sent()
    {
        using var w = new VictimWorld([], spawning: true);
        Assert.Equal(0, w.Room.GetMaxVictimsCount());
        // Six seconds cover the first attempt at 2 s and the later ones at 3.5 s and 5 s.
        w.StepSeconds(6f);
        Assert.Empty(w.Spawner.Victims);
    }

    [Fact]
    public void The_spawner_fills_every_table_once_and_sends_the_next_victim_while_the_served_one_walks_out()
    {
        using var w = new VictimWorld([Near, Far, Mid], spawning: true);
        // First attempt 2 s after the first frame, then one every 1.5 s.
        w.StepSeconds(1.9f);
        Assert.Empty(w.Spawner.Victims);
        // Now 5.9 s in: attempts at 2, 3.5 and 5 s have sent one victim each.
        w.StepSeconds(4f);
        Assert.Equal(3, w.Spawner.Victims.Count);
        // Further attempts in these 6 s find no free table, so the count must hold at three.
        w.StepSeconds(6f);
        Assert.Equal(3, w.Spawner.Victims.Count);
        Assert.All(w.Tables, t => Assert.False(t.CanTake));

        w.Tables[1].FreeTable();
        Assert.Single(w.Spawner.EscapingVictims);
        // The served victim stays in Victims while he walks out, so the newcomer makes four. 1.6 s
        // is just over the 1.5 s interval and so includes one attempt.
        Assert.False(float.IsNaN(w.RunUntil(() => w.Spawner.Victims.Count == 4, 1.6f)));
    }

    [Fact]
    public void Over_many_placements_both_items_are_wanted_about_equally_often()
    {
        using var w = new VictimWorld([Near]);
        var table = w.Tables[0];
        var victim = w.SendVictim(table, Near + new Vector3(0f, 0f, 5f));
        int first = 0;
        const int n = 4000;
        for (int i = 0; i < n; i++)
        {
            // Freeing comes first because the table is already taken, by SendVictim on the first
            // pass and by PlaceVictim afterwards. No frame runs, so only the draw is exercised.
            table.FreeTable();
            table.PlaceVictim(victim);
            if (table.TargetType == CarriedItemType.First) first++;
        }
        // σ is about 32 for 4000 fair draws.
        Assert.InRange(first, n / 2 - 150, n / 2 + 150);
    }

    [Fact]
    public void A_victim_sits_facing_the_seat_his_icon_shows_at_once_and_the_drop_zone_opens_two_seconds_later()
    {
        using var w = new VictimWorld([Far]);
        var table = w.Tables[0];
        // He comes in on a diagonal, so the 180 degrees checked below are the seat's direction and
        // not simply the way he was walking.
        var victim = w.SendVictim(table, Far + new Vector3(4f, 0f, 5f));
        Assert.False(table.RequestShown);
        Assert.False(float.IsNaN(w.RunUntil(() => table.RequestShown, 10f)));
        Assert.Equal(VictimState.Waiting, victim.GetState());
        Assert.Equal(table.TargetType == CarriedItemType.First, table.labelImage1!.ActiveSelf);
        Assert.Equal(table.TargetType == CarriedItemType.Second, table.labelImage2!.ActiveSelf);
        w.StepSeconds(1.8f);
        Assert.False(table.triggerZone!.Enabled);
        // He keeps facing the seat's way while the agent walks him the last steps.
        Assert.Equal(180f, victim.Transform.EulerAngles.Y, 1f);
        w.StepSeconds(0.4f);
        Assert.True(table.triggerZone.Enabled);
    }

    [Fact]
    public void Only_the_tables_own_victim_at_its_seat_shows_an_icon_or_opens_the_zone()
    {
        using var w = new VictimWorld([Far, Mid]);
        var (far, mid) = (w.Tables[0], w.Tables[1]);
        // Mid is reserved by a victim still far away; another victim stands on Mid's seat.
        w.SendVictim(mid, new Vector3(15f, 0f, 15f));
        // Created without GoInside, so he belongs to no table although he stands on the seat.
        var passer = w.Scene.Instantiate(VictimWorld.Victim, mid.ApproachPoint, System.Numerics.Quaternion.Identity);
        w.StepSeconds(3f);
        Assert.False(mid.RequestShown);
        Assert.False(mid.triggerZone!.Enabled);
        // The same on a free table.
        passer.Transform.Position = far.ApproachPoint;
        w.StepSeconds(3f);
        Assert.False(far.RequestShown);
        Assert.False(far.triggerZone!.Enabled);
    }

    [Fact]
    public void A_table_freed_within_two_seconds_does_not_open_its_zone_early_for_the_next_victim()
    {
        using var w = new VictimWorld([Far]);
        var table = w.Tables[0];
        w.SendVictim(table, table.ApproachPoint + new Vector3(0f, 0f, 2f));
        Assert.False(float.IsNaN(w.RunUntil(() => table.RequestShown, 10f)));
        w.StepSeconds(1f);
        table.FreeTable();
        Assert.False(table.triggerZone!.Enabled);
        // At speed 3 these 1.2 m take around half a second, so a timer left over from the first
        // visit would fall due within the 1.8 s checked below.
        w.SendVictim(table, table.ApproachPoint + new Vector3(0f, 0f, 1.2f));
        float sat = w.RunUntil(() => table.RequestShown, 5f);
        Assert.False(float.IsNaN(sat));
        // The first visit's timer would have fired 1 s after the free; only the second's may open the zone.
        w.StepSeconds(1.8f);
        Assert.False(table.triggerZone.Enabled);
        w.StepSeconds(0.4f);
        Assert.True(table.triggerZone.Enabled);
    }

    [Fact]
    public void A_victim_served_while_walking_in_turns_round_without_sitting_or_an_icon()
    {
        using var w = new VictimWorld([Far]);
        var table = w.Tables[0];
        var victim = w.SendVictim(table, table.ApproachPoint + new Vector3(0f, 0f, 8f));
        // Half a second covers at most 1.5 m of the 8 m, so he is well short of the seat when the
        // table is freed.
        w.StepSeconds(0.5f);
        table.FreeTable();
        Assert.Equal(VictimState.GoingOut, victim.GetState());
        // Long enough to have reached the seat had he kept walking, as 8 m at speed 3 takes under
        // 3 s.
        w.StepSeconds(4f);
        Assert.False(table.RequestShown);
        Assert.False(table.triggerZone!.Enabled);
        Assert.Equal(VictimState.GoingOut, victim.GetState());
    }

    [Fact]
    public void Victims_who_cannot_reach_the_street_are_removed_after_a_while_and_logged_once()
    {
        using var w = new VictimWorld([Far, Mid]);
        w.Spawner.giveUpSeconds = 3f;
        var a = w.SendVictim(w.Tables[0], Far + new Vector3(0f, 0f, 3f));
        var b = w.SendVictim(w.Tables[1], Mid + new Vector3(0f, 0f, 3f));
        // 200 m is far outside the 40 m floor. It is set before FreeTable, which sends the victims
        // on their way out.
        foreach (var v in new[] { a, b }) v.streetDestinationPosOffset = new Vector3(200f, 0f, 0f);
        w.Tables[0].FreeTable();
        w.Tables[1].FreeTable();
        w.StepSeconds(3.5f);
        Assert.False(a.IsAbout || b.IsAbout);
        Assert.Empty(w.Spawner.Victims);
        Assert.Equal(2, w.Spawner.StuckRemoved);
        // Two victims were removed, but the message may appear only once.
        Assert.Single(w.Log.Lines, l => l.Message.Contains("could not reach the street"));
    }
}
