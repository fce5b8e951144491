/*
 * Checks that a crowd which keeps walking, avoiding and planning paths allocates no managed memory
 * once it is warm. Frame steps the world and sends agents that have arrived, lost their path or
 * come to a stand to the next target. It runs 400 times unmeasured, then 500 times between two
 * readings of the thread's allocation counter.
 */
using System.Numerics;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Platform.Tests.Navigation.Agents;

public sealed class NavAgentAllocationTests
{
    [Fact]
    public void Warm_steps_of_wandering_avoiding_agents_allocate_nothing()
    {
        using var nav = new NavWorld(30f, 20f);
        nav.Wall("Wall A", 10f, 6f, 0.2f, 12f);
        nav.Wall("Wall B", 20f, 14f, 0.2f, 12f);
        var rng = new Random(11);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 60; i++)
            agents.Add(nav.Agent("A" + i, 1f + (float)rng.NextDouble() * 8f, 1f + (float)rng.NextDouble() * 18f, a => a.StoppingDistance = 0.3f));
        var targets = new Vector3[32];
        // The seeded generator gives the same starts and targets on each run.
        for (int i = 0; i < targets.Length; i++) targets[i] = new Vector3(1f + (float)rng.NextDouble() * 28f, 0f, 1f + (float)rng.NextDouble() * 18f);
        int next = 0;

        void Frame()
        {
            nav.World.Step();
            foreach (var a in agents)
            {
                // Arrived or queued for a while: off somewhere else.
                if (!a.PathPending && (!a.HasPath || a.RemainingDistance <= a.StoppingDistance || a.Velocity == Vector3.Zero))
                    a.SetDestination(targets[next++ & 31]);
            }
        }

        for (int i = 0; i < 400; i++) Frame();
        long queriesBefore = nav.Surface.PathQueries;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against a hollow pass by agents that stopped planning. The message is built even
        // when the check holds, and that allocates, so the counter has to be read before it.
        Assert.True(nav.Surface.PathQueries - queriesBefore > 100, $"the agents should keep planning: {nav.Surface.PathQueries - queriesBefore} plans, {agents.Count(a => a.PathPending)} pending, {agents.Count(a => a.HasPath)} with a path, {agents.Count(a => a.Velocity == Vector3.Zero)} standing, {string.Join(",", agents.Take(5).Select(a => a.Transform.Position))}");
        Assert.Equal(0, allocated);
    }
}
