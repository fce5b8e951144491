/*
 * Steps single prisoners through a simulated PrisonWorld and checks how their state moves between
 * walking in, waiting, sitting and following. Each test builds its own world, so no prisoner or
 * chair carries over. Chairs lays out seats and a trigger area across the way in for tests that
 * need them, and Norm folds angles before a comparison. RunUntil answers the seconds it took, so a
 * result below the limit passed to it means the condition was met in time.
 */
using System.Numerics;
using Stationhouse.Game.Prisoners;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Game.Tests.Prisoners;

public sealed class PrisonerBehaviourTests
{
    /// <summary>
    /// GoingIn is the one row where the two answers differ: the player may take a prisoner still
    /// walking in, officers only one who waits or sits.
    /// </summary>
    [Theory]
    [InlineData(PrisonerState.GoingIn, true, false)]
    [InlineData(PrisonerState.WaitingForEscort, true, true)]
    [InlineData(PrisonerState.FollowsPoliceman, false, false)]
    [InlineData(PrisonerState.WaitingInCell, false, false)]
    [InlineData(PrisonerState.GoingOut, false, false)]
    [InlineData(PrisonerState.SittingOnChair, true, true)]
    [InlineData(PrisonerState.GoingToChair, false, false)]
    public void Escortable_states_for_the_player_and_for_officers(PrisonerState state, bool byPlayer, bool byOfficer)
    {
        var w = new PrisonWorld();
        var p = w.Spawn(w.Regular, new Vector3(0f, 0f, 10f));
        p.prisonerState = state;
        Assert.Equal(byPlayer, p.CanBeEscortedByPlayer);
        Assert.Equal(byOfficer, p.CanBeEscorted);
    }

    [Fact]
    public void Walks_in_and_waits_once_less_than_two_metres_are_left()
    {
        var w = new PrisonWorld();
        var p = w.Spawn(w.Regular, new Vector3(0f, 0f, 10f));
        p.pickCircle!.SetActive(true);
        // NaN fails the seen >= 2f check below, so a run that never sampled a distance cannot
        // pass.
        float seen = float.NaN;
        float took = w.RunUntil(() =>
        {
            // The state is tested before the distance is sampled, so seen keeps the last distance
            // at which he was still GoingIn.
            if (p.GetState() != PrisonerState.GoingIn) return true;
            seen = p.Agent.RemainingDistance;
            return false;
        }, 10f);
        Assert.True(took < 10f);
        Assert.Equal(PrisonerState.WaitingForEscort, p.GetState());
        Assert.True(seen >= 2f, $"still walking in at {seen} m");
        // InRange includes its bounds, so the upper one sits just under two metres (1.9999) to
        // keep the limit strict.
        Assert.InRange(p.Agent.RemainingDistance, 0f, 2f - 1e-4f);
        Assert.False(p.pickCircle.ActiveSelf);
    }

    [Fact]
    public void A_prisoner_without_an_owner_reacts_to_nothing()
    {
        var w = new PrisonWorld();
        var p = w.Spawn(w.Regular, new Vector3(0f, 0f, 3f));
        p.PrisonersSpawner = null;
        w.Run(3f);
        Assert.Equal(PrisonerState.GoingIn, p.GetState());
    }

    /// <summary>Chairs under a chairs area whose volume lies across the prisoners' way in.</summary>
    private static (ChairsController Chairs, NpcPlace[] Places) Chairs(PrisonWorld w, float yaw, params Vector3[] at)
    {
        var group = w.Scene.CreateObject("Chairs");
        // ToArray runs the lazy Select at once, so each chair is created once and before the
        // controller joins the group.
        var places = at.Select((p, i) =>
        {
            var c = group.CreateChild("Chair" + i, p);
            c.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
            return c.AddComponent<NpcPlace>();
        }).ToArray();
        var chairs = group.AddComponent<ChairsController>();
        var area = group.CreateChild("Area", new Vector3(0f, 0.9f, 6f));
        // Centred on z = 6 and 1 m deep, the trigger spans z 5.5 to 6.5 and x -3 to 3, so a walk
        // from z = 10 along x = 0 crosses it.
        area.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(6f, 2f, 1f); });
        area.AddComponent<PrisonerInterraction>();
        return (chairs, places);
    }

    /// <summary>
    /// The seated yaw is not copied from the chair: 270 gives 180, while 90 and 0 both give 90.
    /// </summary>
    [Theory]
    [InlineData(270f, 180f)]
    [InlineData(90f, 90f)]
    [InlineData(0f, 90f)]
    public void A_prisoner_crossing_the_chairs_area_sits_on_the_free_chair_facing_by_its_yaw(float chairYaw, float expectedYaw)
    {
        var w = new PrisonWorld();
        var (_, places) = Chairs(w, chairYaw, new Vector3(3f, 0f, 5f));
        var p = w.Spawn(w.Regular, new Vector3(0f, 0f, 10f));
        Assert.True(w.RunUntil(() => p.GetState() == PrisonerState.SittingOnChair, 10f) < 10f);
        Assert.True(places[0].isTaken);
        Assert.Same(places[0], p.seatSlot);
        w.Run(1f);
        Assert.Equal(expectedYaw, Norm(p.Transform.EulerAngles.Y), 1);
        Assert.Equal("Sitting", p.animator!.LastTrigger);

        p.SwitchToFollow();
        // No frame runs after SwitchToFollow, so the chair must be free as soon as the call
        // returns.
        Assert.False(places[0].isTaken);
        Assert.Equal(PrisonerState.FollowsPoliceman, p.GetState());
        Assert.True(p.pickCircle!.ActiveSelf);
        Assert.False(p.interactionsTrigger!.Enabled);
    }

    [Fact]
    public void With_every_chair_taken_he_walks_on_to_the_hold_point()
    {
        var w = new PrisonWorld();
        var (chairs, places) = Chairs(w, 0f, new Vector3(3f, 0f, 5f), new Vector3(-3f, 0f, 5f));
        foreach (var place in places) place.Take();
        Assert.Null(chairs.GetAvailableSlot());
        var p = w.Spawn(w.Regular, new Vector3(0f, 0f, 10f));
        // Stops at the first state other than GoingIn, so even a brief start towards a chair would
        // fail the next check.
        Assert.True(w.RunUntil(() => p.GetState() != PrisonerState.GoingIn, 10f) < 10f);
        Assert.Equal(PrisonerState.WaitingForEscort, p.GetState());
        Assert.Null(p.seatSlot);

        places[1].Release();
        // Repeating the call shows that asking for a slot does not take it, and that the taken
        // chair is not picked now and then.
        for (int i = 0; i < 20; i++) Assert.Same(places[1], chairs.GetAvailableSlot());
    }

    [Fact]
    public void A_prisoner_who_stopped_short_of_his_chair_gives_it_back_when_picked_up()
    {
        var w = new PrisonWorld();
        // The chair stands inside a solid block, so the agent ends more than half a metre from it.
        var block = w.Scene.CreateObject("Block", new Vector3(4f, 1f, 4f));
        // The block covers 3.2 to 4.8 on both axes, which puts the chair 0.8 m from its nearest
        // side.
        block.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.6f, 2f, 1.6f));
        var group = w.Scene.CreateObject("Chairs");
        var place = group.CreateChild("Chair", new Vector3(4f, 0f, 4f)).AddComponent<NpcPlace>();
        var chairs = group.AddComponent<ChairsController>();
        var p = w.Spawn(w.Regular, new Vector3(0f, 0f, 6f));
        w.Run(0.1f);
        chairs.Seat(p);
        Assert.Equal(PrisonerState.GoingToChair, p.GetState());
        Assert.True(w.RunUntil(() => p.GetState() != PrisonerState.GoingToChair, 10f) < 10f);
        Assert.Equal(PrisonerState.WaitingForEscort, p.GetState());
        // He waits for escort without having sat down, yet his claim on the chair lasts until
        // SwitchToFollow.
        Assert.True(place.isTaken);

        p.SwitchToFollow();
        Assert.False(place.isTaken);
        Assert.Same(place, chairs.GetAvailableSlot());
    }

    [Fact]
    public void Picking_up_a_standing_prisoner_frees_no_chair()
    {
        var w = new PrisonWorld();
        var (_, places) = Chairs(w, 0f, new Vector3(3f, 0f, 5f));
        places[0].Take();
        // At z = 2 he starts beyond the chairs area, so he claims no seat and the chair taken by
        // hand is not his to free.
        var p = w.Spawn(w.Regular, new Vector3(0f, 0f, 2f));
        w.Run(0.5f);
        p.SwitchToFollow();
        Assert.True(places[0].isTaken);
    }

    /// <summary>
    /// The % operator keeps the sign, hence the added turn: -90 becomes 270, and 450 becomes 90.
    /// </summary>
    private static float Norm(float deg) => ((deg % 360f) + 360f) % 360f;
}
