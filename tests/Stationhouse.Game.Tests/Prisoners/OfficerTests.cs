/*
 * Follows hired officers through their work: coming back from the saved count, claiming a waiting
 * prisoner, leading him to a cell and letting claims go. Each test makes an OfficerWorld, lets
 * prisoners in, and steps the prison until a condition holds or time runs out. The claims are read
 * from the SeekPrisoner and SeekCell nodes of each officer's own tree, and from the
 * IsTargetedByBot flags on prisoners and cells.
 */
using System.Numerics;
using Stationhouse.Game.Prisoners;
using Stationhouse.Game.Prisoners.Officers;
using Stationhouse.Game.Profile;

namespace Stationhouse.Game.Tests.Prisoners;

public sealed class OfficerTests
{
    [Theory]
    [InlineData(0, 1, 1, 1)]
    [InlineData(3, 2, 5, 5)]
    [InlineData(3, 3, 5, 5)]
    [InlineData(5, 1, 5, 5)]
    [InlineData(-2, 1, 1, 1)]
    public void Saved_officers_come_back_and_hiring_stops_at_five(int saved, int hires, int officers, int profile)
    {
        var o = new OfficerWorld(saved);
        // The saved count is clamped on loading. A saved -2 gives no officers, so one hire brings
        // both the list and the profile to 1, while a saved 3 with three hires stops at 5.
        Assert.Equal(Math.Clamp(saved, 0, 5), o.Officers.Policemen.Count);
        for (int i = 0; i < hires; i++) o.Officers.SpawnPoliceman();
        Assert.Equal(officers, o.Officers.Policemen.Count);
        Assert.Equal(profile, PlayerData.Instance.CellPolicemanCount);
        // This fails only if hiring is still allowed at five officers; it does not check CanHire
        // at lower counts.
        Assert.False(o.Officers.CanHire && officers == 5);
        foreach (var p in o.Officers.Policemen)
        {
            Assert.Same(o.Officers.Transform, p.Transform.Parent);
            // Scattered within the largest radius; the radius is at most maxRadius.
            Assert.InRange(Vector3.Distance(p.Transform.Position, o.Officers.Transform.Position), 0f, 1.5f + 1e-4f);
            Assert.Equal(4f, p.Agent!.Speed);
        }
        Assert.InRange(o.Officers.LastRadius, 0.5f, 1.5f);
    }

    [Fact]
    public void An_officer_fetches_a_waiting_prisoner_and_delivers_him_to_the_free_cell()
    {
        var o = new OfficerWorld(1, smallCells: 1);
        o.LetPrisonersIn(1);
        var prisoner = o.World.Spawner.Prisoners[0];
        var officer = o.Officers.Policemen[0];
        var cell = o.World.SmallCells[0];

        // RunUntil gives infinity when time runs out, so this comparison is what asserts that the
        // state was reached within 20 seconds.
        Assert.NotEqual(float.PositiveInfinity, o.World.RunUntil(() => prisoner.GetState() == PrisonerState.FollowsPoliceman, 20f));
        Assert.Equal(new[] { prisoner }, officer.FollowersController!.prisonersFollowers);
        Assert.NotEqual(float.PositiveInfinity, o.World.RunUntil(() => prisoner.GetState() == PrisonerState.WaitingInCell, 20f));
        Assert.False(cell.CanPlacePrisoner);
        Assert.False(officer.FollowersController.HasAny());
        // Both claims must be dropped after delivery, as the flags mark a prisoner or cell that an
        // officer is already heading for.
        Assert.False(prisoner.IsTargetedByBot);
        Assert.False(cell.IsTargetedByBot);
    }

    [Fact]
    public void Two_officers_never_hold_the_same_prisoner_or_cell()
    {
        var o = new OfficerWorld(2, smallCells: 2);
        // Both prisoners wait before either officer looks, so both searches run against the same list.
        o.LetPrisonersIn(2, untilWaiting: true);
        var officers = o.Officers.Policemen;
        var seekers = officers.Select(OfficerWorld.Task<SeekPrisoner>).ToArray();
        var cellSeekers = officers.Select(OfficerWorld.Task<SeekCell>).ToArray();
        bool bothClaimedPrisoners = false;
        // The condition is evaluated after each frame, so the asserts inside it check for shared
        // claims throughout the run and not just at its end.
        float took = o.World.RunUntil(() =>
        {
            var prisoners = seekers.Select(s => s.targetPrisoner).Where(p => p is not null).ToList();
            var cells = cellSeekers.Select(s => s.targetCell).Where(c => c is not null).ToList();
            Assert.Equal(prisoners.Count, prisoners.Distinct().Count());
            Assert.Equal(cells.Count, cells.Distinct().Count());
            // Remembers whether both officers held a prisoner in the same frame. Without it the
            // distinctness checks would also pass if the officers had simply worked one after the
            // other.
            bothClaimedPrisoners |= prisoners.Count == 2;
            return o.World.SmallCells.All(c => !c.CanPlacePrisoner);
        }, 40f);
        Assert.NotEqual(float.PositiveInfinity, took);
        Assert.True(bothClaimedPrisoners);
        Assert.All(o.World.Spawner.Prisoners, p => Assert.Equal(PrisonerState.WaitingInCell, p.GetState()));
    }

    [Theory]
    [InlineData(2.49f, true)]
    [InlineData(2.51f, false)]
    public void An_officer_picks_his_prisoner_up_from_under_two_and_a_half_metres(float distance, bool picked)
    {
        var o = new OfficerWorld(1, smallCells: 1);
        var officer = o.Officers.Policemen[0];
        o.LetPrisonersIn(1, untilWaiting: true);
        // The tree is stopped while the officer is put in place, so he cannot claim or pick up
        // anyone before the distance is right.
        o.SetWorking(false);
        var prisoner = o.World.Spawner.Prisoners[0];
        // A standing officer, so only the distance he was put at decides.
        officer.Agent!.Speed = 0f;
        officer.Agent.Warp(prisoner.Transform.Position + new Vector3(distance, 0f, 0f));
        // The transform is set along with the agent so that both agree on the position before the
        // tree starts again.
        officer.Transform.Position = prisoner.Transform.Position + new Vector3(distance, 0f, 0f);
        o.SetWorking(true);
        o.World.Run(0.2f);
        Assert.Equal(picked, prisoner.GetState() == PrisonerState.FollowsPoliceman);
        // At 2.51 m the officer has claimed the prisoner but cannot walk to him, so the claim
        // stays up. At 2.49 m the pick-up clears it.
        Assert.Equal(!picked, prisoner.IsTargetedByBot);
    }

    [Fact]
    public void A_prisoner_the_player_takes_first_is_given_up_and_his_claim_cleared()
    {
        var o = new OfficerWorld(1, smallCells: 1);
        o.LetPrisonersIn(1);
        var prisoner = o.World.Spawner.Prisoners[0];
        var seek = OfficerWorld.Task<SeekPrisoner>(o.Officers.Policemen[0]);
        o.World.RunUntil(() => seek.targetPrisoner is not null, 20f);
        Assert.True(prisoner.IsTargetedByBot);

        // Puts the prisoner into following without adding him to the officer's line, as happens
        // when somebody else takes him. The officer's next frames must notice that and let go.
        prisoner.SwitchToFollow();
        o.World.Run(0.1f);
        Assert.Null(seek.targetPrisoner);
        Assert.False(prisoner.IsTargetedByBot);
        Assert.False(o.Officers.Policemen[0].FollowersController!.HasAny());
    }

    [Fact]
    public void A_civil_follower_waits_for_a_large_cell_even_with_a_small_one_free()
    {
        var o = new OfficerWorld(1, smallCells: 1);
        var officer = o.Officers.Policemen[0];
        var civil = o.World.Spawn(o.World.Civil, officer.Transform.Position + new Vector3(1f, 0f, 0f));
        o.World.Engine.Step(PrisonWorld.Dt);
        // The civil prisoner is put straight into the line, so the search for a cell is the only
        // part of the work under test.
        officer.FollowersController!.AddNewFollower(civil);
        var seekCell = OfficerWorld.Task<SeekCell>(officer);

        // Two seconds are 100 frames, in which the officer could have claimed the free small cell
        // if the prisoner's type were ignored.
        o.World.Run(2f);
        Assert.Null(seekCell.targetCell);
        Assert.False(o.World.SmallCells[0].IsTargetedByBot);
        Assert.True(o.World.SmallCells[0].CanPlacePrisoner);
        Assert.Equal(new[] { civil }, officer.FollowersController.prisonersFollowers);
    }
}
