/*
 * Checks that a prisoner reused from the pool is indistinguishable from a newly made one. The test
 * lets one serve his time and return to the pool, waits until the spawner sends the same object
 * again, and makes a second prisoner directly from the template. Shape takes the same snapshot of
 * both, so state left over from the first life shows up as a difference.
 */
using Stationhouse.Content.Station;
using Stationhouse.Game.Prisoners;
using Stationhouse.Platform;
using Stationhouse.Platform.Animation;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Content.Tests.Station;

public sealed class StationPoolTests
{
    /// <summary>
    /// The condition is checked before each step, so the scene stays at the very frame in which it
    /// came true.
    /// </summary>
    private static bool RunUntil(StationFixture f, Func<bool> done, float maxSeconds)
    {
        for (int i = 0; i < maxSeconds * 60; i++)
        {
            if (done()) return true;
            f.Step();
        }
        return false;
    }

    // What a prisoner's life changes, read off one: state, claims, bar, ring, contact, agent, animator.
    private static object Shape(PrisonerController p)
    {
        var animator = p.GetComponent<Animator>()!;
        var agent = p.GetComponent<NavAgent>()!;
        // Anonymous objects and tuples compare by value, so Assert.Equal on two shapes compares
        // each listed member. State that pooling has to reset is covered only if it is listed
        // here.
        return new
        {
            p.prisonerState,
            Seat = p.seatSlot is null,
            Bar = p.progressBar!.GameObject.ActiveSelf,
            Fill = p.progressBar.Fill,
            Ring = p.pickCircle!.ActiveSelf,
            Contact = p.interactionsTrigger!.Enabled,
            Agent = (agent.Enabled, agent.IsStopped, agent.AvoidsBlockers),
            Animator = (animator.FloatCount, animator.LastTrigger, animator.LayerCount, animator.GetLayerWeight(1)),
            Scale = p.Transform.LocalScale,
            p.IsTargetedByBot,
        };
    }

    [Fact]
    public void A_prisoner_who_walked_out_comes_in_again_as_a_new_one_would()
    {
        var store = new MemoryKeyValueStore();
        // One officer already on staff brings prisoners to the cell, so the test needs no player
        // input after play begins.
        store.SetInt("CellPolicemanCount", 1);
        for (int i = 1; i <= 4; i++) store.SetInt("Tutorial_" + i, 1);
        using var f = new StationFixture(store);
        f.Hold(0f, 0.5f, 1);
        f.Release();
        var spawner = f.Scene.FindFirstObjectOfType<PrisonersSpawner>()!;
        var template = PrisonerContent.Regular;

        // A prisoner serves his time, walks out and goes back to his template's pool.
        PrisonerController? gone = null;
        // Remembers prisoners seen so far, because the one who leaves is no longer in the
        // spawner's list when he is destroyed.
        var seen = new HashSet<PrisonerController>();
        Assert.True(RunUntil(f, () =>
        {
            foreach (var p in spawner.Prisoners) seen.Add(p);
            gone = seen.FirstOrDefault(p => p.IsDestroyed);
            return gone is not null && f.Scene.PooledCount(template) > 0;
        }, 240f), "no prisoner walked out");
        Assert.DoesNotContain(gone!, spawner.Prisoners);
        Assert.Null(gone!.PrisonersSpawner);
        // Reuse keeps the object but gives it a new instance id, which is how the second life is
        // told from the first.
        int oldId = gone.GameObject.InstanceId;

        // The spawner's next regular prisoner is that object again, next to a new one made from the template.
        Assert.True(RunUntil(f, () => !gone.IsDestroyed, 60f), "the pooled prisoner was not sent again");
        // Made only after the pooled prisoner is back in play; earlier, Instantiate could have
        // handed out that same object. No frame runs between his return and the comparison, so
        // both are just setting out.
        var fresh = f.Scene.Instantiate(template, spawner.Transform).GetComponent<PrisonerController>()!;
        fresh.GoInside(spawner.HoldPosition!.Position);
        Assert.NotEqual(oldId, gone.GameObject.InstanceId);
        Assert.Single(spawner.Prisoners, p => ReferenceEquals(p, gone));
        Assert.Same(spawner, gone.PrisonersSpawner);
        Assert.Equal(Shape(fresh), Shape(gone));
        Assert.DoesNotContain(f.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
