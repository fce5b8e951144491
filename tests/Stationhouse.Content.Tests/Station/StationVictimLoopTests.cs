using System.Numerics;
using Stationhouse.Content.Station;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Victims;

namespace Stationhouse.Content.Tests.Station;

public sealed class StationVictimLoopTests
{
    internal static float RunUntil(StationFixture f, Func<bool> done, float maxSeconds)
    {
        for (int i = 0; i < maxSeconds * 60; i++)
        {
            if (done()) return i / 60f;
            f.Step();
        }
        return done() ? maxSeconds : float.NaN;
    }

    internal static void Buy(StationFixture f, params string[] names)
    {
        var all = f.Scene.FindObjectsOfType<PurchasableEntity>(includeInactive: true);
        foreach (var name in names) all.Single(e => e.Name == name).Unlock(isPlayer: true);
        f.Step(2);
    }

    internal static void Stand(StationFixture f, Vector3 at, int frames)
    {
        f.Player.Transform.Position = at;
        f.Step(frames);
    }

    [Fact]
    public void A_victim_sits_at_the_bought_table_and_the_player_serves_him_from_his_stack()
    {
        using var f = new StationFixture();
        f.Step(2);
        Buy(f, "Detective room", "Interview table 1");
        var room = f.Scene.FindFirstObjectOfType<DetectiveRoomController>()!;
        var table = room.activeSingleTables.Single();
        var spawner = f.Scene.FindFirstObjectOfType<VictimsSpawner>()!;

        Assert.False(float.IsNaN(RunUntil(f, () => table.RequestShown, 20f)));
        var victim = Assert.Single(spawner.Victims);
        Assert.Equal(VictimState.Waiting, victim.GetState());
        f.Step(30);
        // He sits facing the way the seat does, not the way he walked in.
        Assert.Equal(180f, victim.Transform.EulerAngles.Y, 1f);
        var wanted = table.TargetType!.Value;

        // One item of each kind: the wrong one first on the stack.
        var stack = f.Player.GetComponent<CharacterPickupController>()!;
        var right = room.GetSupplyPoint(wanted)!;
        var wrong = room.GetSupplyPoint(wanted == CarriedItemType.First ? CarriedItemType.Second : CarriedItemType.First)!;
        Stand(f, wrong.Transform.Position, 60);
        Assert.Equal(1, stack.Count);
        Stand(f, right.Transform.Position, 40);
        Assert.Equal(2, stack.Count);
        var zone = table.triggerZone!.Transform.Position with { Y = 0f };
        Stand(f, zone + new Vector3(0f, 0f, -3f), 5);
        Assert.True(table.triggerZone.Enabled);

        var ledger = CashManager.Instance!.Ledger;
        int cashBefore = ledger.PiecesSpawned;
        Stand(f, zone, 3);
        Assert.Equal(VictimState.GoingOut, victim.GetState());
        Assert.True(table.CanTake);
        Assert.Equal(1, stack.Count);
        Assert.NotEqual(wanted, stack.pickableObjectList.First!.Value.Type);
        Assert.Equal(cashBefore + 5, ledger.PiecesSpawned);   // the magnet may already be taking them
        Assert.Equal(1, room.VictimsServed);

        // He walks out to the street and is gone; the next one takes the table.
        Stand(f, zone + new Vector3(0f, 0f, -3f), 1);
        Assert.False(float.IsNaN(RunUntil(f, () => !victim.IsAbout, 30f)));
        Assert.False(float.IsNaN(RunUntil(f, () => !table.CanTake, 5f)));
    }

    [Fact]
    public void The_table_shot_waits_for_an_open_table_and_then_shows_the_first_one_by_rank()
    {
        using var f = new StationFixture();
        f.Step(2);
        // Shots play in core play only.
        f.Hold(0f, 0f, 1);
        f.Release();
        Buy(f, "Detective room");
        var room = f.Scene.FindFirstObjectOfType<DetectiveRoomController>()!;
        var supply = room.GetSupplyPoint(CarriedItemType.First)!;
        Stand(f, supply.Transform.Position, 10);
        Assert.Equal(0, f.Engine.Store.GetInt("Tutorial_4", 0));
        Stand(f, supply.Transform.Position + new Vector3(0f, 0f, 4f), 5);

        Buy(f, "Interview table 2", "Interview table 1");
        Stand(f, supply.Transform.Position, 5);
        // The camera is still resting on the table just bought: the shot waits for that to end.
        Assert.Equal(0, f.Engine.Store.GetInt("Tutorial_4", 0));
        f.Step((int)(Stationhouse.Game.Player.CameraTutorial.LingerSeconds * 60));
        Assert.Equal(1, f.Engine.Store.GetInt("Tutorial_4", 0));
        var camera = f.Scene.FindFirstObjectOfType<Stationhouse.Game.Player.FollowCamera>()!;
        // Table 2 is the further one from the rank origin, so it comes first.
        Assert.Equal("Interview table 2", camera.target!.GameObject.Name);
        Assert.True(camera.target.Find("Arrow")!.GameObject.ActiveSelf);
    }
}
