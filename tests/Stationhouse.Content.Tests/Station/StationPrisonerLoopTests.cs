/*
 * Follows prisoners through the running station, from arrival and escort to cell, release and
 * payment, and checks the camera shots that go with them. The tests move the player by setting his
 * position and then step the scene, since pick-up and hand-over happen by closeness during a step.
 * RunUntil waits for a state within a time limit. The camera tests rely on order: a shot asked for
 * in the menu or under an ad waits, is stored as seen only when it plays, and then hands the
 * camera back to the player.
 */
using System.Numerics;
using Stationhouse.Content.Station;
using Stationhouse.Game.Flow;
using Stationhouse.Game.Player;
using Stationhouse.Game.Prisoners;
using Stationhouse.Game.Profile;

namespace Stationhouse.Content.Tests.Station;

public sealed class StationPrisonerLoopTests
{
    /// <summary>
    /// Steps at 60 frames a second and returns the seconds passed before the condition held, or NaN
    /// if time ran out. Zero is a valid result, for a condition that already holds, so callers test
    /// for NaN.
    /// </summary>
    private static float RunUntil(StationFixture f, Func<bool> done, float maxSeconds)
    {
        for (int i = 0; i < maxSeconds * 60; i++)
        {
            if (done()) return i / 60f;
            f.Step();
        }
        return float.NaN;
    }

    private static List<Stationhouse.Platform.UI.ParticleEffect> Effects(StationFixture f)
        => f.Scene.FindObjectsOfType<Stationhouse.Platform.UI.ParticleEffect>();

    [Fact]
    public void The_station_sets_every_effect_template_the_world_parameters_hold()
    {
        using var f = new StationFixture();
        var w = WorldParametersManager.Instance!;
        // Reflection picks up the template fields, so a new one is checked without naming it here.
        // The exact count keeps the checks below from passing on an empty list, and has to be
        // raised when a field is added.
        var fields = typeof(WorldParametersManager).GetFields().Where(x => x.FieldType == typeof(Stationhouse.Platform.Template)).ToList();
        Assert.Equal(9, fields.Count);
        Assert.All(fields, x => Assert.True(x.GetValue(w) is Stationhouse.Platform.Template, x.Name + " is not set"));
        // Each one builds an effect that plays.
        Assert.All(fields, x =>
        {
            var fx = f.Scene.Instantiate((Stationhouse.Platform.Template)x.GetValue(w)!, Vector3.Zero, Quaternion.Identity);
            Assert.NotNull(fx.GetComponent<Stationhouse.Platform.UI.ParticleEffect>());
        });
    }

    [Fact]
    public void Prisoners_arrive_through_the_door_up_to_what_the_cells_turn_over()
    {
        using var f = new StationFixture();
        var spawner = f.Scene.FindFirstObjectOfType<PrisonersSpawner>()!;
        // Thirty seconds is enough for arrivals to start; the count must then stay within the
        // limit that the cells room reports.
        f.Step(60 * 30);
        var room = f.Scene.FindFirstObjectOfType<CellsRoomController>()!;
        Assert.InRange(spawner.Prisoners.Count, 1, room.GetMaxPrisonersNumber());
        // They came in: every one is inside the building, waiting or sitting.
        Assert.All(spawner.Prisoners, p => Assert.True(p.Transform.Position.Z < StationLayout.Front, p.GetState().ToString()));
        Assert.Contains(spawner.Prisoners, p => p.GetState() is PrisonerState.WaitingForEscort or PrisonerState.SittingOnChair);
    }

    [Fact]
    public void The_officer_leads_a_prisoner_to_the_first_cell_and_the_first_release_pays_thirty()
    {
        using var f = new StationFixture();
        var spawner = f.Scene.FindFirstObjectOfType<PrisonersSpawner>()!;
        Assert.False(float.IsNaN(RunUntil(f, () => spawner.Prisoners.Any(p => p.CanBeEscorted), 30f)));
        // A regular prisoner is chosen because the first small cell, the walking order and the
        // payment of 30 are all tested with that type.
        var prisoner = spawner.Prisoners.First(p => p.CanBeEscorted && p.prisonerType == Stationhouse.Game.Enums.PrisonerType.Regular);

        // Standing 0.4 m beside him is close enough for the pick-up to happen in the next few
        // frames.
        f.Player.Transform.Position = prisoner.Transform.Position + new Vector3(0.4f, 0f, 0f);
        f.Step(3);
        var followers = f.Player.GetComponent<PlayerFollowersController>()!;
        Assert.Equal(1, followers.GetFollowersCount());
        Assert.Equal(PrisonerState.FollowsPoliceman, prisoner.GetState());

        // Walk to the first small cell's door; the prisoner trails behind.
        var door = CellsRoomPlan.FirstCell.At;
        // Stops short of the cell first, giving the prisoner six seconds to catch up. The distance
        // check that follows shows he really trails the player, before the next move triggers the
        // hand-over.
        f.Player.Transform.Position = door with { Z = -5f };
        f.Step(60 * 6);
        Assert.InRange(Vector3.Distance(prisoner.Transform.Position, f.Player.Transform.Position), 0f, 3.5f);
        f.Player.Transform.Position = door + new Vector3(0f, 0f, 0.3f);
        f.Step(3);
        Assert.Equal(0, followers.GetFollowersCount());
        // The hand-over puffs where he stood; the release throws confetti at the cell's door.
        var puff = Assert.Single(Effects(f), e => e.GameObject.Name == "Puff");
        Assert.True(puff.ParticleCount > 0);

        // The two waits follow the order of his stay: he has to reach the cell before the wait for
        // his release begins.
        Assert.False(float.IsNaN(RunUntil(f, () => prisoner.GetState() == PrisonerState.WaitingInCell, 15f)));
        Assert.False(float.IsNaN(RunUntil(f, () => prisoner.GetState() == PrisonerState.GoingOut, 25f)));
        f.Step();
        var confetti = Assert.Single(Effects(f), e => e.GameObject.Name == "Confetti blast");
        Assert.True(confetti.ParticleCount > 0);
        Assert.InRange(Vector3.Distance(confetti.Transform.Position, door), 0f, 2f);
        Assert.DoesNotContain(f.Log.Lines, l => l.Level == Stationhouse.Platform.LogLevel.Error);
        // The officer stands at the door: the magnet takes the 30 pieces of the first release.
        f.Step(60 * 4);
        // Exactly 30, so the magnet must have collected the whole payment within the four seconds.
        Assert.Equal(30, PlayerData.Instance.EarnedPoints);
        // He walks out to the street and is gone.
        Assert.False(float.IsNaN(RunUntil(f, () => prisoner.IsDestroyed, 40f)));
    }

    /// <summary>
    /// Covers two shots in turn: the first prisoner's, held back by the main menu, and the cell's,
    /// triggered by the first touch.
    /// </summary>
    [Fact]
    public void The_first_prisoner_shot_waits_for_play_and_the_first_touch_plays_the_cell_shot_once()
    {
        using var f = new StationFixture();
        var spawner = f.Scene.FindFirstObjectOfType<PrisonersSpawner>()!;
        var camera = f.Scene.FindFirstObjectOfType<FollowCamera>()!;
        var tutorial = f.Scene.FindFirstObjectOfType<CameraTutorial>()!;
        // The first prisoner walks in while the main menu is up: the shot waits, still unseen.
        Assert.False(float.IsNaN(RunUntil(f, () => tutorial.WaitingShots == 1, 20f)));
        // Ten seconds is well beyond a shot's length, so the zero flag and the camera still on the
        // player show that the shot is waiting and was not played unnoticed.
        f.Step(60 * 10);
        Assert.Equal("MainMenuState", f.TopState);
        Assert.Equal(0, f.Engine.Store.GetInt("Tutorial_1", 0));
        Assert.Same(f.Player.Transform, camera.target);

        // Play: the shot runs at once, is marked as seen, and gives the camera back after 3 s.
        f.Hold(0f, 0f, 1);
        f.Release();
        Assert.Equal("CoreGameState", f.TopState);
        Assert.Equal(1, f.Engine.Store.GetInt("Tutorial_1", 0));
        Assert.NotSame(f.Player.Transform, camera.target);
        // Four seconds outlasts the 3 s shot.
        f.Step(60 * 4);
        Assert.Same(f.Player.Transform, camera.target);
        Assert.False(float.IsNaN(RunUntil(f, () => spawner.Prisoners.Any(p => p.CanBeEscorted), 30f)));

        // Looked up again after the wait, since any prisoner who can now be escorted will do for
        // the first touch.
        var prisoner = spawner.Prisoners.First(p => p.CanBeEscorted);
        f.Player.Transform.Position = prisoner.Transform.Position + new Vector3(0.4f, 0f, 0f);
        f.Step(3);
        Assert.Equal(1, f.Engine.Store.GetInt("Tutorial_2", 0));
        Assert.NotSame(f.Player.Transform, camera.target); // the cell shot is showing
        f.Step(60 * 5);
        Assert.Same(f.Player.Transform, camera.target);
        Assert.Equal(0, tutorial.WaitingShots);
        Assert.DoesNotContain(f.Log.Lines, l => l.Level == Stationhouse.Platform.LogLevel.Error);
    }

    /// <summary>
    /// The ad has to open before the prisoner is touched, so that the request for the cell shot
    /// arrives while the screen is covered.
    /// </summary>
    [Fact]
    public void A_shot_asked_for_while_an_ad_is_on_screen_plays_when_the_ad_closes()
    {
        using var f = new StationFixture();
        f.Hold(0f, 1f, 1);
        f.Release();
        var ads = f.Scene.FindFirstObjectOfType<Stationhouse.Game.Services.AdsManager>()!;
        // The interstitial loads over time; showing it is only possible once it reports itself
        // loaded.
        Assert.False(float.IsNaN(RunUntil(f, () => ads.interstitial_Ad is { IsLoaded: true }, 10f)));
        var spawner = f.Scene.FindFirstObjectOfType<PrisonersSpawner>()!;
        Assert.False(float.IsNaN(RunUntil(f, () => spawner.Prisoners.Any(p => p.CanBeEscorted), 30f)));
        // Lets the first prisoner's shot run out. The camera must be back on the player here, or
        // the later checks could mistake that shot for the cell's.
        f.Step(60 * 4);
        var camera = f.Scene.FindFirstObjectOfType<FollowCamera>()!;
        Assert.Same(f.Player.Transform, camera.target);

        ads.ShowInterstitial();
        Assert.True(ads.AdOnScreen);
        var prisoner = spawner.Prisoners.First(p => p.CanBeEscorted);
        f.Player.Transform.Position = prisoner.Transform.Position + new Vector3(0.4f, 0f, 0f);
        f.Step(3);
        // Neither stored as seen nor shown: the request is held while the ad is up.
        Assert.Equal(0, f.Engine.Store.GetInt("Tutorial_2", 0));
        Assert.Same(f.Player.Transform, camera.target);

        // Closing the overlay is the only change made here, so the shot that starts within two
        // frames is the one held back.
        f.Engine.Services.Get<Stationhouse.Platform.Services.Ads.AdNetworkClient>()!.Overlay!.Close();
        f.Step(2);
        Assert.Equal(1, f.Engine.Store.GetInt("Tutorial_2", 0));
        Assert.NotSame(f.Player.Transform, camera.target);
    }

    [Fact]
    public void A_waiting_shot_whose_prisoner_is_gone_before_play_stays_unseen()
    {
        using var f = new StationFixture();
        var tutorial = f.Scene.FindFirstObjectOfType<CameraTutorial>()!;
        Assert.False(float.IsNaN(RunUntil(f, () => tutorial.WaitingShots == 1, 20f)));
        var first = f.Scene.FindFirstObjectOfType<PrisonersSpawner>()!.Prisoners[0];
        // Removes the subject of the waiting shot while the menu is still up, before play could
        // start it.
        f.Scene.Destroy(first.GameObject);
        f.Step();

        f.Hold(0f, 0f, 1);
        f.Release(60);
        Assert.Equal("CoreGameState", f.TopState);
        // The queue is empty but the flag is still 0, so the shot was dropped and not played. The
        // tutorial can therefore still be shown for a later prisoner.
        Assert.Equal(0, tutorial.WaitingShots);
        Assert.Equal(0, f.Engine.Store.GetInt("Tutorial_1", 0));
        Assert.Same(f.Player.Transform, f.Scene.FindFirstObjectOfType<FollowCamera>()!.target);
    }

    [Fact]
    public void An_ad_over_a_running_shot_holds_its_clock_until_it_closes()
    {
        using var f = new StationFixture();
        var tutorial = f.Scene.FindFirstObjectOfType<CameraTutorial>()!;
        var ads = f.Scene.FindFirstObjectOfType<Stationhouse.Game.Services.AdsManager>()!;
        // Both conditions must hold in the same frame: the shot has to be waiting and the ad ready
        // before play starts.
        Assert.False(float.IsNaN(RunUntil(f, () => tutorial.WaitingShots == 1 && ads.interstitial_Ad is { IsLoaded: true }, 20f)));
        var camera = f.Scene.FindFirstObjectOfType<FollowCamera>()!;
        f.Hold(0f, 0f, 1);
        // One second of the 3 s shot passes before the ad opens.
        f.Release(60);
        Assert.NotSame(f.Player.Transform, camera.target);

        ads.ShowInterstitial();
        Assert.True(ads.AdOnScreen);
        // If the clock ran on under the ad, five seconds would have passed by now and the camera
        // would already be back on the player.
        f.Step(60 * 4);
        Assert.NotSame(f.Player.Transform, camera.target); // 1 s seen, 4 s under the ad
        f.Engine.Services.Get<Stationhouse.Platform.Services.Ads.AdNetworkClient>()!.Overlay?.Close();
        // Two seconds seen, so the shot must still be on; the next two bring it to four, past its
        // end.
        f.Step(60 * 1);
        Assert.NotSame(f.Player.Transform, camera.target);
        f.Step(60 * 2);
        Assert.Same(f.Player.Transform, camera.target);
    }
}
