/*
 * Checks how a player's follower line gives prisoners up to cells, and how near a follower stops
 * behind its leader. Each test gets a prison, an officer and a haptics counter from Build and
 * fills the line through Follower. It then calls PlayerInterractions.HandOver or steps the engine,
 * and reads back the line, the cell and the play count.
 */
using System.Numerics;
using Stationhouse.Game.Player;
using Stationhouse.Game.Prisoners;
using Stationhouse.Game.Services;
using Stationhouse.Platform.Services.Haptics;

namespace Stationhouse.Game.Tests.Prisoners;

public sealed class EscortTests
{
    /// <summary>A prison with an officer who owns a follower list, and haptics to count the hand-overs.</summary>
    private static (PrisonWorld World, PlayerFollowersController Followers, HapticsClient Haptics) Build(int small, int large, int places)
    {
        var w = new PrisonWorld(smallCells: small, largeCells: large, placesPerLargeCell: places);
        var haptics = new HapticsClient(w.Engine);
        // The same client instance is registered and returned, so PlayedCount in a test reflects
        // what the game code played through the engine's services.
        w.Engine.Services.Set(haptics);
        w.Scene.CreateObject("Vibration").AddComponent<VibrationManager>();
        var officer = w.Scene.CreateObject("Officer", new Vector3(0f, 0f, 4f));
        var followers = officer.AddComponent<PlayerFollowersController>();
        w.Engine.Step(PrisonerWorldDt);
        return (w, followers, haptics);
    }

    private const float PrisonerWorldDt = PrisonWorld.Dt;

    private static PrisonerController Follower(PrisonWorld w, PlayerFollowersController f, bool civil, float x)
    {
        var p = w.Spawn(civil ? w.Civil : w.Regular, new Vector3(x, 0f, 6f));
        w.Engine.Step(PrisonerWorldDt);
        f.AddNewFollower(p);
        return p;
    }

    [Fact]
    public void A_large_cell_with_two_places_takes_the_civil_follower_and_reorders_the_line()
    {
        var (w, f, haptics) = Build(small: 0, large: 1, places: 2);
        var a = Follower(w, f, civil: false, x: -1f);
        var b = Follower(w, f, civil: true, x: 0f);
        var c = Follower(w, f, civil: false, x: 1f);
        PlayerInterractions.HandOver(w.LargeCells[0], f);
        // The line was a, b, c. Once civil b leaves, the expected remainder is c, a and not a, c,
        // so the order of this array is part of the check.
        Assert.Equal(new[] { c, a }, f.prisonersFollowers);
        Assert.Equal(1, haptics.PlayedCount);
        Assert.Equal(PrisonerState.WaitingInCell, b.GetState());
    }

    [Fact]
    public void A_small_cell_takes_the_first_regular_follower_and_sends_the_civil_one_back()
    {
        var (w, f, haptics) = Build(small: 1, large: 0, places: 0);
        var b = Follower(w, f, civil: true, x: 0f);
        // The regular follower joins second, so the hand-over has to pass over the civil one at
        // the head of the line.
        var a = Follower(w, f, civil: false, x: 1f);
        PlayerInterractions.HandOver(w.SmallCells[0], f);
        Assert.Equal(new[] { b }, f.prisonersFollowers);
        Assert.Equal(1, haptics.PlayedCount);
        Assert.False(w.SmallCells[0].CanPlacePrisoner);

        // A full cell leaves the line alone and plays nothing.
        PlayerInterractions.HandOver(w.SmallCells[0], f);
        Assert.Equal(new[] { b }, f.prisonersFollowers);
        Assert.Equal(1, haptics.PlayedCount);
        _ = a;
    }

    [Theory]
    [InlineData(1.99f, true)]
    [InlineData(2.0f, false)]
    [InlineData(3.5f, false)]
    public void A_follower_holds_still_inside_two_metres_and_walks_from_there(float distance, bool stopped)
    {
        var (w, f, _) = Build(small: 0, large: 0, places: 0);
        var p = Follower(w, f, civil: false, x: 0f);
        // Follower spawns him exactly 2 m from the officer, so the warp sets the tested gap. At
        // 1.99 he stops and at 2.0 he walks, which makes the limit itself count as walking.
        p.Agent.Warp(f.Transform.Position + new Vector3(distance, 0f, 0f));
        w.Engine.Step(PrisonerWorldDt);
        Assert.Equal(stopped, p.Agent.IsStopped);
    }
}
