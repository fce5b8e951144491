using System.Numerics;
using Stationhouse.Content.Station;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Flow;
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

        int cashBefore = f.Scene.FindObjectsOfType<CashMover>().Count;
        Stand(f, zone, 3);
        Assert.Equal(VictimState.GoingOut, victim.GetState());
        Assert.True(table.CanTake);
        Assert.Equal(1, stack.Count);
        Assert.NotEqual(wanted, stack.pickableObjectList.First!.Value.Type);
        Assert.Equal(cashBefore + 5, f.Scene.FindObjectsOfType<CashMover>().Count);
        Assert.Equal(1, room.VictimsServed);

        // He walks out to the street and is gone; the next one takes the table.
        Stand(f, zone + new Vector3(0f, 0f, -3f), 1);
        Assert.False(float.IsNaN(RunUntil(f, () => victim.IsDestroyed, 30f)));
        Assert.False(float.IsNaN(RunUntil(f, () => !table.CanTake, 5f)));
    }
}
