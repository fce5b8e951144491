using System.Numerics;
using Stationhouse.Content.Station;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Player;
using Stationhouse.Game.Prisoners;
using Stationhouse.Game.Profile;

namespace Stationhouse.Content.Tests.Station;

public sealed class StationCivilPrisonerTests
{
    [Fact]
    public void Before_a_large_cell_is_owned_no_civil_prisoner_arrives_and_the_player_cannot_take_one_along()
    {
        using var f = new StationFixture();
        f.Engine.Store.SetInt(ProfileKeys.Tutorial1.Name, 1);
        f.Engine.Store.SetInt(ProfileKeys.Tutorial2.Name, 1);
        f.Engine.LoadSceneNow(0);
        f.Step(2);
        var spawner = f.Scene.FindFirstObjectOfType<PrisonersSpawner>()!;
        // Three minutes of arrivals with the first small cell only: every one is regular.
        f.Step(60 * 60 * 3);
        Assert.NotEmpty(spawner.Prisoners);
        Assert.All(spawner.Prisoners, p => Assert.Equal(Stationhouse.Game.Enums.PrisonerType.Regular, p.prisonerType));

        // A civil one put in the hall all the same is not picked up: he could be placed nowhere.
        f.Player.Transform.Position = new Vector3(8f, 0f, 1f);
        f.Step(2);
        var civil = f.Scene.Instantiate(PrisonerContent.CivilGreen, new Vector3(12f, 0f, 1f), Quaternion.Identity).GetComponent<PrisonerController>()!;
        civil.PrisonersSpawner = spawner;
        civil.SwitchToPreEscortWait();
        f.Step(2);
        f.Player.Transform.Position = civil.Transform.Position + new Vector3(0.3f, 0f, 0f);
        f.Step(5);
        var followers = f.Player.GetComponent<PlayerFollowersController>()!;
        Assert.False(followers.HasAnyCivil());
        Assert.Equal(PrisonerState.WaitingForEscort, civil.GetState());

        // Once a large cell is owned he can be taken along.
        f.Player.Transform.Position = new Vector3(8f, 0f, 1f);
        f.Step(5);
        f.Scene.FindObjectsOfType<PurchasableEntity>(includeInactive: true).Single(e => e.Name == "Large cell 1").Unlock(isPlayer: true);
        f.Step(2);
        f.Player.Transform.Position = civil.Transform.Position + new Vector3(0.3f, 0f, 0f);
        f.Step(5);
        Assert.True(followers.HasAnyCivil());
    }
}
