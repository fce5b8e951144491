using System.Numerics;
using Stationhouse.Game.Player;
using Stationhouse.Game.Prisoners;
using Stationhouse.Platform;

namespace Stationhouse.Content.Tests.Station;

/// <summary>The real station headless: the camera's rest on a bought piece, and a freed prisoner's walk past the officer.</summary>
public sealed class StationLingerAndReleaseTests
{
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void A_piece_bought_in_play_holds_the_camera_and_the_same_piece_restored_at_start_does_not()
    {
        using var f = new StationFixture();
        // The tutorial shots seen, so that none follows the linger here.
        foreach (var key in new[] { "Tutorial_1", "Tutorial_2", "Tutorial_3", "Tutorial_4" }) f.Engine.Store.SetInt(key, 1);
        f.Engine.LoadSceneNow(0);
        f.Step(2);
        f.Hold(0f, 0f, 1);   // play begins
        f.Release();
        var camera = f.Scene.FindFirstObjectOfType<FollowCamera>()!;
        // Bought as a player buys it: standing on its zone with the money.
        Stationhouse.Game.Profile.PlayerData.Instance.EarnedPoints = 1000;
        var zone = f.Scene.Find("Station/Cells room/Zone small cell 2")!;
        f.Player.Transform.Position = zone.Transform.Position;
        Assert.False(float.IsNaN(StationVictimLoopTests.RunUntil(f, () => zone.IsDestroyed, 15f)));
        var cell = f.Scene.Find("Station/Cells room/Small cell 2")!;
        f.Step(30);
        Assert.Same(cell.Transform, camera.target);
        f.Step((int)(CameraTutorial.LingerSeconds * 60));
        Assert.Same(f.Player.Transform, camera.target);

        // Restarted: the saved layout brings the cell back, and the camera stays on the officer.
        f.Engine.LoadSceneNow(0);
        f.Step(2);
        f.Hold(0f, 0f, 1);
        f.Release(30);
        Assert.True(f.Scene.Find("Station/Cells room/Small cell 2")!.ActiveInHierarchy);
        Assert.Null(f.Scene.FindFirstObjectOfType<CameraTutorial>()!.LingeringOn);
        Assert.Same(f.Player.Transform, f.Scene.FindFirstObjectOfType<FollowCamera>()!.target);
    }

    [Fact]
    public void A_prisoner_let_out_walks_round_the_officer_standing_on_his_way_to_the_street()
    {
        using var f = new StationFixture();
        f.Step(2);
        var spawner = f.Scene.FindFirstObjectOfType<PrisonersSpawner>()!;
        var cell = f.Scene.FindObjectsOfType<SmallCellContoller>().First();
        Assert.False(float.IsNaN(StationVictimLoopTests.RunUntil(f, () => spawner.Prisoners.Count > 0, 10f)));
        var prisoner = spawner.Prisoners[0];
        cell.ConsumePrisoner(prisoner);
        Assert.False(float.IsNaN(StationVictimLoopTests.RunUntil(f, () => prisoner.prisonerState == PrisonerState.GoingOut, 25f)));
        f.Step(2);

        // The officer steps onto the prisoner's way, 1.5 m ahead along his path.
        var corners = new List<Vector3>();
        prisoner.Agent.GetCorners(corners);
        var from = prisoner.Transform.Position;
        var ahead = from + Vector3.Normalize(corners[0] - from) * MathF.Min(1.5f, Flat(from, corners[0]));
        f.Player.Transform.Position = ahead with { Y = f.Player.Transform.Position.Y };
        float closest = float.PositiveInfinity;
        var last = prisoner.Transform.Position;
        float took = StationVictimLoopTests.RunUntil(f, () =>
        {
            if (prisoner.GameObject.IsDestroyed) return true;
            last = prisoner.Transform.Position;
            closest = MathF.Min(closest, Flat(last, f.Player.Transform.Position));
            return false;
        }, 25f);

        Assert.False(float.IsNaN(took), $"still walking out after 25 s, at {last}");
        Assert.True(closest >= 0.3f + 0.4f - 0.05f, $"he came within {closest:F2} m of the officer");
        Assert.True(Flat(last, Stationhouse.Content.Station.StationLayout.StreetPoint) < 1f, $"he was removed at {last}, short of the street");
    }
}
