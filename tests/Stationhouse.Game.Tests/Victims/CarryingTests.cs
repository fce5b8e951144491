/*
 * Covers how items move through the game: from supply points onto the player's stack, and from the
 * stack or a detective's hand to a victim's table for cash. VictimWorld supplies the scene, and
 * the tests move the player between positions and step time. Stack heights, notices, fill progress
 * and cash on the floor are the observed results. Trigger entry matters throughout, since filling
 * and handing over both depend on who has stepped into a volume.
 */
using System.Numerics;
using Stationhouse.Game.Victims;

namespace Stationhouse.Game.Tests.Victims;

public sealed class CarryingTests
{
    private static readonly Vector3 TableAt = new(-8f, 0f, 4f);

    [Fact]
    public void The_stack_loses_the_lowest_item_of_the_kind_asked_for_and_the_ones_above_drop_by_its_height()
    {
        using var w = new VictimWorld([TableAt]);
        var weights = new List<float>();
        w.Stack.pickObjectAnimation += weights.Add;
        w.Step();
        Assert.Empty(weights); // the empty stack's notice came once, at the start
        var items = new[] { CarriedItemType.First, CarriedItemType.Second, CarriedItemType.First }.Select(w.MakeItem).ToArray();
        foreach (var item in items) w.Stack.PickItem(item);
        // Each item is 0.14 high and the first one sits at 0.14, so item n rests at n times 0.14.
        Assert.Equal([0.14f, 0.28f, 0.42f], items.Select(i => MathF.Round(i.Transform.LocalPosition.Y, 3)));

        Assert.Same(items[0], w.Stack.TryGetItem(CarriedItemType.First));
        Assert.Equal([items[1], items[2]], w.Stack.pickableObjectList);
        Assert.Equal([0.14f, 0.28f], w.Stack.pickableObjectList.Select(i => MathF.Round(i.Transform.LocalPosition.Y, 3)));
        // posY follows the top of the stack: two items are left, so 2 × 0.14 = 0.28.
        Assert.Equal(0.28f, w.Stack.posY, 3);

        Assert.Same(items[1], w.Stack.TryGetItem(CarriedItemType.Second));
        Assert.Null(w.Stack.TryGetItem(CarriedItemType.Second));
        Assert.Equal(0.14f, items[2].Transform.LocalPosition.Y, 3);
        // Three pick-ups and two successful removals make five notices; the request that found
        // nothing sent none.
        Assert.Equal([1f, 1f, 1f, 1f, 1f], weights);

        // The last item out: the arms drop on the next frame, once.
        Assert.Same(items[2], w.Stack.TryGetItem(CarriedItemType.First));
        Assert.Equal(5, weights.Count);
        w.Step(3);
        Assert.Equal([1f, 1f, 1f, 1f, 1f, 0f], weights);
    }

    [Fact]
    public void A_supply_point_counts_the_player_once_and_keeps_filling_until_his_last_volume_leaves()
    {
        using var w = new VictimWorld([TableAt], fillTime: 1f);
        w.Walk(w.Green.Transform.Position, frames: 1);
        Assert.True(w.Green.progressBar!.ActiveSelf);
        // Just short of the 1 s fill time, so nothing is handed out yet; the next 0.2 s carry it
        // over.
        w.StepSeconds(0.9f);
        Assert.Equal(0, w.Stack.Count);
        w.StepSeconds(0.2f);
        Assert.Equal(1, w.Stack.Count);
        Assert.Equal(CarriedItemType.First, w.Stack.pickableObjectList.First!.Value.Type);

        // One of his two volumes steps off: the bar goes on filling.
        w.Step(10);
        var contact = w.Player.Transform.Find("Contact")!;
        // Moves only the child volume four units away while the player's body stays inside the
        // point.
        contact.LocalPosition = new Vector3(0f, 0.8f, 4f);
        w.Step(2);
        Assert.True(w.Green.time > 0.1f);
        Assert.True(w.Green.progressBar.ActiveSelf);
        // One more second is enough for the second item, because the bar was already partly filled
        // and was not reset when the volume left.
        w.StepSeconds(1f);
        Assert.Equal(2, w.Stack.Count);

        // The child volume returns to the body first, so that both leave together. Only then does
        // the progress drop to zero and the bar disappear.
        contact.LocalPosition = new Vector3(0f, 0.8f, 0f);
        w.Walk(VictimWorld.Away, frames: 2);
        Assert.Equal(0f, w.Green.time);
        Assert.False(w.Green.progressBar.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    [InlineData(1f, true)]
    public void A_point_with_no_fill_time_or_no_item_template_is_logged_once_and_hands_out_nothing(float fillTime, bool noTemplate)
    {
        using var w = new VictimWorld([TableAt], fillTime: fillTime, noItemTemplate: noTemplate);
        w.Walk(w.Red.Transform.Position, frames: 1);
        w.StepSeconds(3f);
        Assert.Equal(0, w.Stack.Count);
        Assert.True(w.Red.IsIdle);
        // One line each for the Red and Green points, and no repeats although the player stands at
        // one of them for three seconds.
        Assert.Equal(2, w.Log.Lines.Count(l => l.Message.Contains("stays idle")));
    }

    [Fact]
    public void A_hand_over_needs_a_requesting_table_and_an_item_of_its_kind_and_then_pays_five()
    {
        using var w = new VictimWorld([TableAt]);
        var table = w.Tables[0];
        var any = w.MakeItem(CarriedItemType.First);
        w.Stack.PickItem(any);
        Assert.False(w.Stack.HandOver(table)); // a free table
        w.SendVictim(table, TableAt + new Vector3(0f, 0f, 6f));
        Assert.False(w.Stack.HandOver(table)); // he has not sat yet: no icon
        // RunUntil gives NaN when the condition is not met in time, so this fails if the request
        // does not appear within 10 s.
        Assert.False(float.IsNaN(w.RunUntil(() => table.RequestShown, 10f)));
        // The test does not fix which kind the victim asks for, so it reads the wanted kind and
        // swaps the stack's content for the opposite one.
        var wanted = table.TargetType!.Value;
        var other = wanted == CarriedItemType.First ? CarriedItemType.Second : CarriedItemType.First;
        w.Stack.TryGetItem(CarriedItemType.First)!.DestroyItem();
        w.Stack.PickItem(w.MakeItem(other));
        w.StepSeconds(2.2f);

        // The wrong kind, walking in: nothing changes.
        var zone = table.triggerZone!.Transform.Position with { Y = 0f };
        w.Walk(zone);
        Assert.False(table.CanTake);
        Assert.Equal(1, w.Stack.Count);
        Assert.Equal(0, w.CashOnFloor);

        // With the right kind in the stack he must step out and in again: only entering counts.
        w.Stack.PickItem(w.MakeItem(wanted));
        w.Step(3);
        Assert.False(table.CanTake);
        w.Walk(VictimWorld.Away);
        w.Walk(zone);
        Assert.True(table.CanTake);
        // The item of the wrong kind was picked up first and is still there, so the hand-over
        // chose by kind and not by position.
        Assert.Equal(other, Assert.Single(w.Stack.pickableObjectList).Type);
        Assert.Equal(5, w.CashOnFloor);
        Assert.Equal(1, w.Room.VictimsServed);
        Assert.Equal(1, w.Stack.HandedOver);
    }

    [Fact]
    public void A_detectives_hand_pays_only_for_a_delivered_item_and_drops_a_replaced_one_unpaid()
    {
        using var w = new VictimWorld([TableAt], detectives: 1);
        var detective = Assert.Single(w.Detectives.Detectives);
        // With its behaviour tree stopped the detective does nothing by himself, so the changes in
        // his hand come from the calls below.
        detective.GetComponent<Platform.BehaviourTrees.BehaviourTree>()!.StopTree();
        var hand = detective.OneItemCharacterPickupController!;
        var first = w.MakeItem(CarriedItemType.First);
        hand.PlaceItem(first);
        // Placing a second item releases the first, which goes out of use without any cash being
        // dropped.
        hand.PlaceItem(w.MakeItem(CarriedItemType.Second));
        w.Step();
        Assert.False(first.IsInUse);
        Assert.Equal(0, w.CashOnFloor);
        Assert.Equal(CarriedItemType.Second, hand.placedItem!.Type);
        // Free is the delivery: it empties the hand and pays the five, in contrast to the
        // replacement above.
        hand.Free();
        w.Step();
        Assert.Null(hand.placedItem);
        Assert.Equal(5, w.CashOnFloor);
    }
}
