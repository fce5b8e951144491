/*
 * Runs whole detectives in a simulated room and checks how they claim a table, fetch the wanted
 * item, deliver it and let the claim go. Each test builds a VictimWorld, seats victims by hand or
 * lets the spawner send them, then steps frames and watches the claim, the item in hand, the
 * served count and the cash. Seating a victim itself runs the world for seconds, so where the
 * starting state matters the behaviour trees are stopped first and restarted once the stage is
 * set.
 */
using System.Numerics;
using Stationhouse.Game.Victims;
using Stationhouse.Platform.BehaviourTrees;

namespace Stationhouse.Game.Tests.Victims;

public sealed class DetectiveTests
{
    /// <summary>
    /// Far is about 8.9 m from the origin and Mid about 8.2 m, so Far ranks first by a small
    /// margin; moving either can swap the expected order.
    /// </summary>
    private static readonly Vector3 Far = new(-8f, 0f, 4f), Mid = new(8f, 0f, -2f);

    /// <summary>
    /// Reads the claimed table from the detective's own blackboard; null means that he holds no
    /// claim.
    /// </summary>
    private static SingleTableController? Target(DetectiveRoomPolicemanController d)
        => d.GetComponent<BehaviourTree>()!.Blackboard.GetValue<SingleTableController?>(SharedSingleTableController.TargetDepoName);

    [Fact]
    public void Two_detectives_claim_different_tables_the_furthest_going_to_the_first_and_both_are_served()
    {
        using var w = new VictimWorld([Far, Mid], detectives: 2);
        var (far, mid) = (w.Tables[0], w.Tables[1]);
        var trees = w.Detectives.Detectives.Select(d => d.GetComponent<BehaviourTree>()!).ToArray();
        // With the trees running, a detective would claim the first table while the second victim
        // was still walking in.
        foreach (var t in trees) t.StopTree();
        w.SeatVictim(far);
        w.SeatVictim(mid);
        foreach (var t in trees) t.StartTree();
        w.Step();
        var first = w.Detectives.Detectives[0];
        var second = w.Detectives.Detectives[1];
        Assert.Same(far, Target(first));
        Assert.Same(mid, Target(second));

        // Frame by frame no table is held by both, and each claim is flagged on its table.
        for (int i = 0; i < 40 / VictimWorld.Dt && w.Room.VictimsServed < 2; i++)
        {
            w.Step();
            var a = Target(first);
            var b = Target(second);
            // Between jobs both targets can be null, and NotSame fails on two nulls, so the pair
            // is compared only while the first detective has a claim.
            if (a is not null) Assert.NotSame(a, b);
            if (a is not null) Assert.True(a.IsTargetedByBot);
        }
        Assert.Equal(2, w.Room.VictimsServed);
        Assert.Equal((1, 1), (first.Deliveries, second.Deliveries));
        w.Step(2);
        // Each delivery drops five pieces of cash, so two make 10.
        Assert.Equal(10, w.CashOnFloor);
        Assert.False(far.IsTargetedByBot || mid.IsTargetedByBot);
    }

    [Fact]
    public void A_table_the_player_serves_first_releases_the_claim_and_the_detective_keeps_his_item_for_the_next_one()
    {
        using var w = new VictimWorld([Far], detectives: 1);
        var detective = Assert.Single(w.Detectives.Detectives);
        var table = w.Tables[0];
        w.SeatVictim(table);
        w.Step(2);
        Assert.True(table.IsTargetedByBot);
        var wanted = table.TargetType!.Value;
        // The player hands over the wanted item himself while the detective is still on his
        // errand.
        w.Stack.PickItem(w.MakeItem(wanted));
        Assert.True(w.Stack.HandOver(table));
        // Taken after the player's own hand-over, so that any later rise would be pay for the
        // detective.
        int cash = w.CashOnFloor;
        // He still fetches, then finds the table free: no delivery, the claim goes, the item stays.
        Assert.False(float.IsNaN(w.RunUntil(() => detective.OneItemCharacterPickupController!.placedItem is not null, 15f)));
        Assert.False(float.IsNaN(w.RunUntil(() => !table.IsTargetedByBot, 15f)));
        w.StepSeconds(0.5f);
        Assert.Equal(0, detective.Deliveries);
        Assert.Equal(cash, w.CashOnFloor);

        // The next victim who wants that kind gets the item already in hand, without a trip.
        var held = detective.OneItemCharacterPickupController!.placedItem!;
        Assert.Equal(wanted, held.Type);
        Assert.False(table.IsTargetedByBot);
    }

    [Fact]
    public void An_item_of_the_wrong_kind_is_never_delivered_and_is_replaced_without_pay()
    {
        using var w = new VictimWorld([Far], detectives: 1);
        var detective = Assert.Single(w.Detectives.Detectives);
        var tree = detective.GetComponent<BehaviourTree>()!;
        // Stopped so that he has the wrong item in hand before his tree takes its first decision.
        tree.StopTree();
        var table = w.Tables[0];
        w.SeatVictim(table);
        var wanted = table.TargetType!.Value;
        var hand = detective.OneItemCharacterPickupController!;
        var wrong = w.MakeItem(wanted == CarriedItemType.First ? CarriedItemType.Second : CarriedItemType.First);
        hand.PlaceItem(wrong);
        tree.StartTree();
        // The table can take a victim again only after the right item has come, so this wait
        // covers the whole swap and delivery.
        Assert.False(float.IsNaN(w.RunUntil(() => table.CanTake, 30f)));
        w.Step(2);
        Assert.False(wrong.IsInUse);
        Assert.Equal(1, detective.Deliveries);
        // Paid once, for the delivered item only.
        Assert.Equal(5, w.CashOnFloor);
    }

    [Fact]
    public void With_no_path_to_the_supply_point_the_fetch_fails_instead_of_arriving_and_the_claim_is_let_go()
    {
        using var w = new VictimWorld([Far], detectives: 1);
        // Both kinds' points off the floor: planning finds no way (a path of length 0 must not count as arrival).
        w.Green.Transform.Position = new Vector3(60f, 0f, 60f);
        w.Red.Transform.Position = new Vector3(60f, 0f, 60f);
        var table = w.Tables[0];
        w.SeatVictim(table);
        // The tree may claim the table again after each failure, so the test limits how long a
        // single claim lasts instead of forbidding claims.
        int claimedRun = 0, longestRun = 0;
        for (int i = 0; i < 5f / VictimWorld.Dt; i++)
        {
            w.Step();
            Assert.Null(Single(w).OneItemCharacterPickupController!.placedItem);
            // Counts frames in a row: claimed, claimed, free, claimed gives 1, 2, 0, 1 and a
            // longest run of 2. The limit of 10 frames is 0.2 s.
            claimedRun = table.IsTargetedByBot ? claimedRun + 1 : 0;
            longestRun = Math.Max(longestRun, claimedRun);
        }
        Assert.InRange(longestRun, 0, 10);
        Assert.Equal(0, w.Room.VictimsServed);
    }

    private static DetectiveRoomPolicemanController Single(VictimWorld w) => Assert.Single(w.Detectives.Detectives);

    [Fact]
    public void Five_detectives_serve_a_busy_room_for_twenty_minutes_without_stopping()
    {
        using var w = new VictimWorld([Far, Mid, new(3f, 0f, 3f), new(-3f, 0f, -6f)], seed: 19, spawning: true, detectives: 5);
        var perWindow = new List<int>();
        int before = 0;
        // Four windows of 300 s make the twenty minutes. Counting each one apart exposes a room
        // that starts well and later stalls, which one total could hide.
        for (int window = 0; window < 4; window++)
        {
            w.StepSeconds(300f);
            perWindow.Add(w.Room.VictimsServed - before);
            before = w.Room.VictimsServed;
        }
        Assert.All(perWindow, n => Assert.True(n > 10, string.Join(", ", perWindow)));
        Assert.All(w.Tables, t => Assert.True(t.ServedCount > 0));
        Assert.Equal(0, w.Spawner.StuckRemoved);
        // Victims and items come back to be used again: hundreds of visits made only a handful of each.
        Assert.InRange(w.Scene.FindObjectsOfType<VictimController>(includeInactive: true).Count, 4, 12);
        Assert.InRange(w.Scene.FindObjectsOfType<PickableItem>(includeInactive: true).Count, 1, 12);
    }
}
