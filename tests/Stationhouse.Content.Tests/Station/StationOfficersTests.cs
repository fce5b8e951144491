/*
 * Plays the real station headless to check officer hiring and the camera shot that introduces it.
 * One test hires an officer from the panel, lets him deliver a prisoner while the player stands
 * elsewhere, then reloads the scene and expects him back. The other unlocks a cell and follows the
 * camera from the cell to the tutorial point and back to the player. Both write tutorial flags to
 * the store before loading scene 0, so the scene under test starts with them.
 */
using System.Numerics;
using Stationhouse.Content.Station;
using Stationhouse.Game.Prisoners;
using Stationhouse.Game.Prisoners.Officers;
using Stationhouse.Game.Profile;
using Stationhouse.Platform.UI;

namespace Stationhouse.Content.Tests.Station;

public sealed class StationOfficersTests
{
    [Fact]
    public void An_officer_hired_at_the_station_escorts_prisoners_on_his_own_and_is_back_after_a_restart()
    {
        using var f = new StationFixture();
        f.Engine.Store.SetInt(ProfileKeys.Tutorial1.Name, 1);
        f.Engine.Store.SetInt(ProfileKeys.Tutorial2.Name, 1);
        f.Engine.LoadSceneNow(0);
        f.Step(2);
        PlayerData.Instance.EarnedPoints = 1000;
        f.Player.Transform.Position = HallPlan.OfficersStation.At;
        f.Step(5);
        var (canvas, hire) = f.Scene.OfficersPanel();
        Assert.True(canvas.ActiveInHierarchy);
        Assert.True(hire.Click());
        f.Step(2);
        Assert.Equal(1, PlayerData.Instance.CellPolicemanCount);
        // The hire cost 100 of the 1000 points given above.
        Assert.Equal(900, PlayerData.Instance.EarnedPoints);
        var officers = f.Scene.FindFirstObjectOfType<PolicemansSpawner>()!;
        Assert.Single(officers.Policemen);

        // The officer walks to a waiting prisoner, leads him to the free cell and hands him over.
        f.Player.Transform.Position = new Vector3(10f, 0f, -12f);
        var cell = f.Scene.Built(CellsRoomPlan.FirstCell).GetComponent<SmallCellContoller>()!;
        bool delivered = false;
        // Gives him at most 3600 frames, one minute at 60 steps a second, and stops as soon as the
        // cell takes no more prisoners.
        for (int i = 0; i < 60 * 60 && !delivered; i++)
        {
            f.Step();
            delivered = !cell.CanPlacePrisoner;
        }
        Assert.True(delivered);

        // The reload replaces the scene, so the spawner is looked up again; its officer must come
        // back without a second hire.
        f.Engine.LoadSceneNow(0);
        f.Step(3);
        Assert.Single(f.Scene.FindFirstObjectOfType<PolicemansSpawner>()!.Policemen);
    }
}

public sealed class StationOfficersTutorialTests
{
    [Fact]
    public void Buying_the_first_cell_shows_the_officers_station_once()
    {
        using var f = new StationFixture();
        f.Engine.Store.SetInt(ProfileKeys.Tutorial1.Name, 1);
        f.Engine.Store.SetInt(ProfileKeys.Tutorial2.Name, 1);
        f.Engine.LoadSceneNow(0);
        f.Step(2);
        // Shots play in core play only.
        f.Hold(0f, 0f, 1);
        f.Release();
        var camera = f.Scene.FindFirstObjectOfType<Stationhouse.Game.Player.FollowCamera>()!;
        var piece = f.Scene.FindObjectsOfType<Stationhouse.Game.Economy.PurchasableEntity>(includeInactive: true).Single(e => e.Name == "Small cell 2");
        piece.Unlock(isPlayer: true);
        f.Step(5);
        // The camera rests on the new cell first; the officers' station's shot waits for it to end.
        Assert.Same(piece.Transform, camera.target);
        Assert.Equal(0, f.Engine.Store.GetInt("Tutorial_3", 0));
        // With the five frames already run this goes just past the linger, so the waiting shot has
        // started and stored its flag.
        f.Step((int)(Stationhouse.Game.Player.CameraTutorial.LingerSeconds * 60));
        Assert.Equal(1, f.Engine.Store.GetInt("Tutorial_3", 0));
        Assert.Equal("Tutorial point", camera.target!.GameObject.Name);
        f.Step(60 * 5);
        Assert.Same(f.Player.Transform, camera.target);
    }
}
