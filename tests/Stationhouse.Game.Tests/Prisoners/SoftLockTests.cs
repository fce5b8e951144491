using System.Numerics;
using Stationhouse.Game.Prisoners;
using Stationhouse.Game.Prisoners.Officers;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Game.Tests.Prisoners;

/// <summary>Waits that used to last for ever: each one here has a way out.</summary>
public sealed class SoftLockTests
{
    [Fact]
    public void Officers_are_offered_only_prisoners_a_cell_of_their_kind_has_an_unspoken_place_for()
    {
        // R first, then civil ones; the officers stand still so only the search is looked at.
        var o = new OfficerWorld(1, smallCells: 1, largeCells: 1, civilPercent: 100);
        o.LetPrisonersIn(3, untilWaiting: true);
        o.SetWorking(false);
        var room = o.World.Room;
        var (r, c1, c2) = (o.World.Spawner.Prisoners[0], o.World.Spawner.Prisoners[1], o.World.Spawner.Prisoners[2]);
        Assert.Equal("RCC", string.Concat(new[] { r, c1, c2 }.Select(p => p.prisonerType.ToString()[0])));
        Assert.Same(r, room.GetPrisonerAvailableForEscort());

        // The small cell taken: the regular one has nowhere to go, so the civil one is offered.
        var small = o.World.SmallCells[0];
        small.ConsumePrisoner(o.World.Spawn(o.World.Regular, new Vector3(-8f, 0f, -6f)));
        Assert.Same(c1, room.GetPrisonerAvailableForEscort());

        // The large cell has two places: one claimed fetch and one follower already need both.
        c1.IsTargetedByBot = true;
        Assert.Same(c2, room.GetPrisonerAvailableForEscort());
        o.Officers.Policemen[0].FollowersController!.AddNewFollower(c2);
        Assert.Null(room.GetPrisonerAvailableForEscort());
        Assert.True(room.OpenPlaces(Enums.PrisonerType.Civil) == 2, $"places {o.World.LargeCells[0].FreePlaceCount} of {o.World.LargeCells[0].cellPlaces.Count}, open {o.World.LargeCells[0].CanPlacePrisoner}, states {string.Join(",", o.World.Spawner.Prisoners.Select(p => p.GetState()))}");
        Assert.Equal(2, room.OfficersNeed(Enums.PrisonerType.Civil));
        // The fetch given up: one place is free again, and c1 is offered.
        c1.IsTargetedByBot = false;
        Assert.Same(c1, room.GetPrisonerAvailableForEscort());
    }

    [Fact]
    public void An_officer_holding_a_prisoner_with_nowhere_to_go_waits_at_his_spot_and_delivers_once_a_place_frees()
    {
        var o = new OfficerWorld(1, smallCells: 1);
        var officer = o.Officers.Policemen[0];
        var cell = o.World.SmallCells[0];
        var inside = o.World.Spawn(o.World.Regular, new Vector3(-8f, 0f, -6f));
        o.World.Engine.Step(PrisonWorld.Dt);
        cell.ConsumePrisoner(inside);
        // Put him somewhere else first, so the walk back to his spot shows.
        officer.Agent!.Warp(new Vector3(-6f, 0f, -5f));
        var held = o.World.Spawn(o.World.Regular, officer.Transform.Position + new Vector3(1f, 0f, 0f));
        o.World.Engine.Step(PrisonWorld.Dt);
        officer.FollowersController!.AddNewFollower(held);
        var seekCell = OfficerWorld.Task<SeekCell>(officer);

        o.World.Run(6f);
        Assert.True(seekCell.IsWaitingForPlace);
        Assert.Null(seekCell.targetCell);
        Assert.False(cell.IsTargetedByBot);
        float fromSpot = Vector2.Distance(new(officer.Transform.Position.X, officer.Transform.Position.Z), new(officer.WaitingSpot.X, officer.WaitingSpot.Z));
        Assert.True(fromSpot <= CellsRoomPolicemanController.AtSpotDistance + 0.1f, $"he waits {fromSpot} m from his spot");
        Assert.True(Vector3.Distance(officer.Transform.Position, cell.GetEntrancePosition()) > 3f, "he must not wait on the entrance");

        // The sentence ends (15-19 s), the cell frees, and he brings his prisoner in.
        Assert.True(o.World.RunUntil(() => held.GetState() == PrisonerState.WaitingInCell, 40f) < 40f);
        Assert.False(officer.FollowersController.HasAny());
        Assert.False(seekCell.IsWaitingForPlace);
    }

    [Fact]
    public void An_idle_officer_walks_back_to_his_spot_instead_of_standing_at_the_cell()
    {
        var o = new OfficerWorld(1, smallCells: 1);
        o.LetPrisonersIn(1);
        var officer = o.Officers.Policemen[0];
        var prisoner = o.World.Spawner.Prisoners[0];
        Assert.True(o.World.RunUntil(() => prisoner.GetState() == PrisonerState.WaitingInCell, 40f) < 40f);
        Assert.True(Vector3.Distance(officer.Transform.Position, o.World.SmallCells[0].GetEntrancePosition()) < 1f);
        Assert.True(o.World.RunUntil(() => Vector3.Distance(officer.Transform.Position, officer.WaitingSpot) <= CellsRoomPolicemanController.AtSpotDistance + 0.05f, 15f) < 15f);
    }

    [Fact]
    public void A_prisoner_kept_from_his_chair_waits_for_escort_after_a_few_seconds_and_gives_the_chair_back()
    {
        var w = new PrisonWorld();
        var group = w.Scene.CreateObject("Chairs");
        var chair = group.CreateChild("Chair", new Vector3(4f, 0f, 4f)).AddComponent<NpcPlace>();
        var chairs = group.AddComponent<ChairsController>();
        // Someone held still right at the chair (an officer waiting there with his prisoner): a line the prisoner joins.
        var blocker = w.Scene.CreateObject("Blocker", new Vector3(4f, 0f, 4f)).AddComponent<NavAgent>(a => a.Radius = 0.3f);
        var p = w.Spawn(w.Regular, new Vector3(-2f, 0f, 4f));
        w.Engine.Step(PrisonWorld.Dt);
        blocker.SetDestination(new Vector3(4f, 0f, 4f));
        blocker.IsStopped = true;
        chairs.Seat(p);
        Assert.Equal(PrisonerState.GoingToChair, p.GetState());

        float took = w.RunUntil(() => p.GetState() != PrisonerState.GoingToChair, 15f);
        Assert.Equal(PrisonerState.WaitingForEscort, p.GetState());
        Assert.InRange(took, PrisonerController.ChairPatience - 0.1f, PrisonerController.ChairPatience + 0.5f);
        Assert.False(chair.isTaken);
        Assert.Null(p.seatSlot);
        Assert.True(p.CanBeEscorted);
        Assert.Same(chair, chairs.GetAvailableSlot());
    }

    [Fact]
    public void A_prisoner_held_off_the_hold_point_by_a_line_waits_for_escort_once_he_stands_still()
    {
        var w = new PrisonWorld();
        // A line of four held still from the hold point outwards: the newcomer stops behind it, ~2.8 m short.
        var line = new List<NavAgent>();
        for (int i = 0; i < 4; i++)
            line.Add(w.Scene.CreateObject("Held" + i, new Vector3(0f, 0f, 0.7f * i)).AddComponent<NavAgent>(a => a.Radius = 0.3f));
        w.Engine.Step(PrisonWorld.Dt);
        foreach (var a in line) { a.SetDestination(w.Hold.Position); a.IsStopped = true; }
        var p = w.Spawn(w.Regular, new Vector3(0f, 0f, 8f));

        float took = w.RunUntil(() => p.GetState() != PrisonerState.GoingIn, 10f);
        Assert.Equal(PrisonerState.WaitingForEscort, p.GetState());
        Assert.True(p.Agent.RemainingDistance >= 2f, $"he got within {p.Agent.RemainingDistance} m, which is the ordinary rule");
        // About 2 s of walking, then the patience.
        Assert.InRange(took, PrisonerController.StandStillPatience, PrisonerController.StandStillPatience + 3f);
    }

    [Fact]
    public void Each_release_is_counted_on_the_room()
    {
        var w = new PrisonWorld(smallCells: 1, largeCells: 1);
        int events = 0;
        w.Room.PrisonerReleased += (_, _) => events++;
        var r = w.Spawn(w.Regular, new Vector3(-8f, 0f, -6f));
        var c = w.Spawn(w.Civil, new Vector3(8f, 0f, -10f));
        w.Engine.Step(PrisonWorld.Dt);
        w.SmallCells[0].ConsumePrisoner(r);
        w.LargeCells[0].ConsumePrisoner(c);
        Assert.True(w.RunUntil(() => w.Room.PrisonersReleased == 2, 25f) < 25f);
        Assert.Equal(2, events);
        Assert.Equal(1, w.SmallCells[0].ReleasedCount);
        Assert.Equal(1, w.LargeCells[0].ReleasedCount);

        // Long still in the cell, they still walk the whole way out before they are taken away.
        w.Run(1f);
        Assert.All(new[] { r, c }, p => Assert.Equal(PrisonerState.GoingOut, p.GetState()));
        Assert.True(w.RunUntil(() => r.IsDestroyed && c.IsDestroyed, 20f) < 20f);
        Assert.Equal(0, w.Spawner.EscapingCount);
    }
}
