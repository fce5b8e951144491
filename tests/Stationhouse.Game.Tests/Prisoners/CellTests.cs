/*
 * Covers what happens to prisoners in small and large cells: taking a place, serving the sentence,
 * release and payment, and how the room picks a cell or a prisoner. Tests hand a following
 * prisoner straight to ConsumePrisoner, then run the world until his state changes. The room
 * searches work on lists that Sync rebuilds, so cells unlocked later stay unseen until it runs
 * again. Claims are plain IsTargetedByBot flags that the tests set by hand.
 */
using System.Numerics;
using Stationhouse.Game.Names;
using Stationhouse.Game.Prisoners;
using Stationhouse.Platform;

namespace Stationhouse.Game.Tests.Prisoners;

public sealed class CellTests
{
    /// <summary>
    /// Spawns a prisoner and lets a few frames pass before making him follow, so he is in the
    /// FollowsPoliceman state when a cell receives him.
    /// </summary>
    private static PrisonerController Follower(PrisonWorld w, Template template, Vector3 at)
    {
        var p = w.Spawn(template, at);
        w.Run(0.1f);
        p.SwitchToFollow();
        return p;
    }

    [Fact]
    public void Small_cell_holds_one_prisoner_for_15_to_19_s_and_pays_30_on_the_first_release_of_the_run_then_10()
    {
        var w = new PrisonWorld(smallCells: 2);
        var (first, second) = (w.SmallCells[0], w.SmallCells[1]);
        // The order separates two rules: the second cell's own first release pays 10, so the 30
        // belongs to the first release of the whole run and not to each cell.
        var expectedPay = new[] { (first, 30), (first, 10), (second, 10) };
        foreach (var (cell, pay) in expectedPay)
        {
            var p = Follower(w, w.Regular, cell.Transform.Position + new Vector3(1f, 0f, 1f));
            cell.ConsumePrisoner(p);
            Assert.Equal(PrisonerState.WaitingInCell, p.GetState());
            Assert.False(p.Agent.Enabled);
            Assert.False(cell.CanPlacePrisoner);
            Assert.False(cell.Marker!.ActiveSelf);
            Assert.True(p.progressBar!.GameObject.ActiveSelf);
            Assert.Equal("Sitting", p.animator!.LastTrigger);
            // The bar's maximum is the sentence in seconds; the cast drops any fraction before the
            // range check.
            int sentence = (int)p.progressBar.MaxValue;
            Assert.InRange(sentence, 15, 19);

            w.Run(1f);
            // He slid the last metres to his seat.
            Assert.Equal(cell.sitPoint!.Transform.Position, p.Transform.Position);
            // The bar empties as time passes: with a sentence of 16, one second leaves 1 - 1/16 =
            // 0.9375.
            Assert.Equal(1f - 1f / sentence, p.progressBar.Fill, 2);

            int before = w.CashPieces;
            // The added second is the one already run above, so the total counts from the moment
            // he entered the cell.
            float took = 1f + w.RunUntil(() => p.GetState() != PrisonerState.WaitingInCell, 20f);
            Assert.InRange(took, sentence, sentence + 2 * PrisonWorld.Dt);
            Assert.Equal(PrisonerState.GoingOut, p.GetState());
            Assert.True(p.Agent.Enabled);
            Assert.False(p.progressBar.GameObject.ActiveSelf);
            // He is put back one metre along the cell's local -X, outside the cell, with his agent
            // enabled again for the walk out.
            Assert.True(Vector3.Distance(cell.Transform.TransformPoint(new Vector3(-1f, 0f, 0f)), p.Transform.Position) < 0.2f);
            Assert.Equal(pay, w.CashPieces - before);
            Assert.True(cell.CanPlacePrisoner);
            Assert.True(cell.Marker.ActiveSelf);
            // He counts as escaping from his release until he is destroyed at the street, when the
            // count returns to 0.
            Assert.Equal(1, w.Spawner.EscapingCount);

            Assert.True(w.RunUntil(() => p.IsDestroyed, 20f) < 20f, "the released prisoner reaches the street");
            Assert.Equal(0, w.Spawner.EscapingCount);
        }
    }

    [Fact]
    public void Large_cell_with_two_places_closes_when_full_and_one_release_reopens_it_and_drops_5_at_a_money_point()
    {
        var w = new PrisonWorld(largeCells: 1, placesPerLargeCell: 2);
        var cell = w.LargeCells[0];
        var at = cell.Transform.Position + new Vector3(0f, 0f, -3f);
        // The cell itself does not look at the type: a regular prisoner handed over is taken too.
        var a = Follower(w, w.Regular, at);
        var b = Follower(w, w.Civil, at + Vector3.UnitX);
        var c = Follower(w, w.Civil, at - Vector3.UnitX);

        cell.ConsumePrisoner(a);
        Assert.True(cell.CanPlacePrisoner);
        cell.ConsumePrisoner(b);
        Assert.False(cell.CanPlacePrisoner);
        // With both places taken the call changes nothing for the third prisoner: he keeps
        // following and can be offered again later.
        cell.ConsumePrisoner(c);
        Assert.Equal(PrisonerState.FollowsPoliceman, c.GetState());
        Assert.All(new[] { a, b }, p => Assert.Equal(PrisonerState.WaitingInCell, p.GetState()));
        Assert.NotEqual(a.Transform.Position, b.Transform.Position);
        Assert.All(cell.cellPlaces, place => Assert.True(place.isTaken));
        // A large cell's sentences are shorter, 10 to 14 s against 15 to 19 in a small one.
        Assert.All(new[] { a, b }, p => Assert.InRange((int)p.progressBar!.MaxValue, 10, 14));
        Assert.Equal("Movement", a.animator!.LastTrigger); // a standing place plays nothing new

        // Sentences are drawn separately, so the shorter one decides who leaves first. On a tie
        // the choice falls on a.
        var first = a.progressBar!.MaxValue <= b.progressBar!.MaxValue ? a : b;
        int before = w.CashPieces;
        // The limit of 16 s lies above the longest sentence, 14 s.
        float took = w.RunUntil(() => first.GetState() == PrisonerState.GoingOut, 16f);
        Assert.InRange(took, first.progressBar!.MaxValue, first.progressBar.MaxValue + 2 * PrisonWorld.Dt);
        Assert.True(cell.CanPlacePrisoner);
        Assert.True(Vector3.Distance(cell.mainEntrance!.Transform.Position, first.Transform.Position) < 0.2f);
        var pieces = w.Scene.FindObjectsWithTag(Tags.Money);
        Assert.Equal(5, pieces.Count - before);
        var points = cell.moneySpawnPoints.Select(m => m.Transform.Position).ToArray();
        // Which money point is used is not known beforehand, so the nearest to the last piece is
        // taken and all five must lie within 0.75 m of it. Skipping the first pieces relies on the
        // search returning new ones last.
        var near = points.OrderBy(pt => Vector3.Distance(pt, pieces[^1].Transform.Position)).First();
        Assert.All(pieces.Skip(before), m => Assert.True(Vector3.Distance(near, m.Transform.Position) <= 0.75f));

        // The prisoner refused earlier now gets the freed place, and the cell is full again.
        cell.ConsumePrisoner(c);
        Assert.Equal(PrisonerState.WaitingInCell, c.GetState());
        Assert.False(cell.CanPlacePrisoner);
    }

    [Fact]
    public void Sync_orders_unlocked_cells_furthest_first_and_the_searches_skip_claimed_and_full_cells()
    {
        var w = new PrisonWorld();
        var room = w.Room.Transform;
        // Distances from (-1.5, 0, 4): A 2, B 5, C 2 (a tie with A, later in the scene), D 10 but locked.
        var a = PrisonWorld.AddSmallCell(room, new Vector3(-1.5f, 0f, 6f));
        var b = PrisonWorld.AddSmallCell(room, new Vector3(-1.5f, 0f, 9f));
        var c = PrisonWorld.AddSmallCell(room, new Vector3(-1.5f, 0f, 2f));
        var d = PrisonWorld.AddSmallCell(room, new Vector3(-1.5f, 0f, 14f));
        d.GameObject.SetActive(false);
        var big = PrisonWorld.AddLargeCell(room, new Vector3(6f, 0f, 4f), 1);
        // Before Sync the lists are empty, although the cells exist, and the room reports its base
        // of four.
        Assert.Empty(w.Room.activeSmallCells);
        Assert.Equal(4, w.Room.GetMaxPrisonersNumber());

        w.Room.Sync();
        Assert.Equal(new[] { b, a, c }, w.Room.activeSmallCells);
        Assert.Equal(new[] { big }, w.Room.activeLargeCells);
        // Three unlocked small cells count one each and the large cell counts two, though it has a
        // single place here; the locked cell adds nothing.
        Assert.Equal(3 + 2 + 4, w.Room.GetMaxPrisonersNumber());

        Assert.Same(b, w.Room.GetFurthestFreeSmallCell());
        // Cells drop out one after another in sorted order: b by a claim, a by being occupied, c
        // by a claim, after which the search returns null.
        b.IsTargetedByBot = true;
        Assert.Same(a, w.Room.GetFurthestFreeSmallCell());
        a.ConsumePrisoner(Follower(w, w.Regular, new Vector3(0f, 0f, 8f)));
        Assert.Same(c, w.Room.GetFurthestFreeSmallCell());
        c.IsTargetedByBot = true;
        Assert.Null(w.Room.GetFurthestFreeSmallCell());

        Assert.Same(big, w.Room.GetFurthestFreeLargeCell());
        big.ConsumePrisoner(Follower(w, w.Civil, new Vector3(4f, 0f, 4f)));
        Assert.Null(w.Room.GetFurthestFreeLargeCell());

        // Unlocking by itself does not add the cell to the list. After Sync it comes first, being
        // 10 m away and free.
        d.GameObject.SetActive(true);
        Assert.Null(w.Room.GetFurthestFreeSmallCell());
        w.Room.Sync();
        Assert.Same(d, w.Room.GetFurthestFreeSmallCell());
    }

    [Fact]
    public void The_officers_search_takes_the_longest_waiting_escortable_unclaimed_prisoner()
    {
        // Two small cells, so a place is left for the second prisoner while the first is claimed.
        var w = new PrisonWorld(smallCells: 2, spawning: true);
        Assert.True(w.RunUntil(() => w.Spawner.Prisoners.Count == 3, 10f) < 10f);
        var (p0, p1, p2) = (w.Spawner.Prisoners[0], w.Spawner.Prisoners[1], w.Spawner.Prisoners[2]);
        // States are assigned directly, so the outcome does not depend on how far each prisoner
        // has walked.
        p0.prisonerState = PrisonerState.GoingIn;
        p1.prisonerState = PrisonerState.WaitingForEscort;
        p1.IsTargetedByBot = true;
        p2.prisonerState = PrisonerState.SittingOnChair;
        Assert.Same(p2, w.Room.GetPrisonerAvailableForEscort());
        // With the claim gone p1 wins over p2, because he arrived earlier and the search respects
        // that order.
        p1.IsTargetedByBot = false;
        Assert.Same(p1, w.Room.GetPrisonerAvailableForEscort());
        // Prisoners already following someone are not offered, and p0 is still walking in, so
        // nobody is left.
        p1.prisonerState = p2.prisonerState = PrisonerState.FollowsPoliceman;
        Assert.Null(w.Room.GetPrisonerAvailableForEscort());
    }
}
