using System.Numerics;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Platform.Tests.Navigation.Agents;

/// <summary>The one arrival rule every task uses, and the way out of a queue behind someone who stays put.</summary>
public sealed class NavArrivalAndQueueTests
{
    /// <summary>An agent on a planned straight path to (12, 5), then put down <paramref name="left"/> m short of it.</summary>
    private static NavAgent PlacedShort(NavWorld nav, float left, float stopping = 0.3f)
    {
        var agent = nav.Agent("Walker", 2f, 5f, a => a.StoppingDistance = stopping);
        nav.World.Step();
        agent.SetDestination(new Vector3(12f, 0f, 5f));
        nav.World.Step();
        agent.Transform.Position = new Vector3(12f - left, 0f, 5f);
        return agent;
    }

    [Theory]
    [InlineData(0.30000016f, true)]   // where braking on left / dt really comes to rest
    [InlineData(0.3f, true)]
    [InlineData(0.34f, true)]
    [InlineData(0.36f, false)]        // beyond the few centimetres of tolerance
    [InlineData(2f, false)]
    public void Arrival_is_within_the_stopping_distance_plus_a_small_tolerance(float left, bool arrived)
    {
        using var nav = new NavWorld();
        var agent = PlacedShort(nav, left);
        Assert.Equal(arrived, agent.HasArrived);
        nav.World.Step();
        // The crowd agrees with the rule: an arrived agent stands where it is.
        if (arrived) Assert.Equal(Vector3.Zero, agent.Velocity);
        else Assert.NotEqual(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void No_path_and_a_pending_path_are_never_arrival()
    {
        using var nav = new NavWorld();
        var agent = nav.Agent("Walker", 2f, 5f, a => a.StoppingDistance = 0.3f);
        nav.World.Step();
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.False(agent.HasArrived);                 // nothing held: remaining reads 0, but nothing was reached
        agent.SetDestination(new Vector3(2.1f, 0f, 5f));
        Assert.False(agent.HasArrived);                 // pending
        nav.World.Step();
        Assert.True(agent.HasArrived);
        // A goal walled off from the agent gives no path: not arrived, however long it stands.
        nav.Wall("Box", 15f, 5f, 10f, 10f);
        nav.World.Step();
        agent.SetDestination(new Vector3(15f, 0f, 5f));
        nav.World.Step(5);
        Assert.False(agent.HasPath);
        Assert.False(agent.HasArrived);
    }

    [Fact]
    public void A_walker_queued_behind_an_idle_agent_standing_on_its_goal_gets_there_after_a_short_wait()
    {
        using var nav = new NavWorld();
        // An idle agent (no path; its goal is where it stands) right on the walker's goal.
        nav.Agent("Idle", 12f, 5f);
        var walker = nav.Agent("Walker", 4f, 5f, a => a.StoppingDistance = 0.3f);
        nav.World.Step();
        walker.SetDestination(new Vector3(12f, 0f, 5f));

        float took = nav.StepUntil(() => walker.HasArrived, 10f);
        Assert.True(float.IsFinite(took), $"still {walker.RemainingDistance} m short after 10 s");
        // The walk is 2 s; the queue holds it up for about its patience before it walks through.
        Assert.InRange(took, 2f, 2f + NavCrowd.QueuePatience + 2f);
    }

    [Fact]
    public void A_line_held_behind_a_stopped_agent_waits_as_long_as_it_is_held()
    {
        using var nav = new NavWorld();
        // The front of the line, stopped on purpose (a follower held by his officer), with its goal beside the walkers'.
        var front = nav.Agent("Front", 10f, 5f);
        var second = nav.Agent("Second", 6f, 5f);
        var third = nav.Agent("Third", 3f, 5f);
        nav.World.Step();
        front.SetDestination(new Vector3(10.5f, 0f, 5f));
        nav.World.Step();
        front.IsStopped = true;
        second.SetDestination(new Vector3(10.5f, 0f, 5f));
        third.SetDestination(new Vector3(10.5f, 0f, 5f));

        nav.World.Step(50 * 8);
        float gap = Vector2.Distance(NavWorld.Flat(front.Transform.Position), NavWorld.Flat(second.Transform.Position));
        float gap2 = Vector2.Distance(NavWorld.Flat(second.Transform.Position), NavWorld.Flat(third.Transform.Position));
        // Eight seconds on, well past the patience, both still stand in line rather than walking through.
        Assert.True(gap >= 0.6f - 0.05f, $"the second walked into the front: {gap} m");
        Assert.True(gap2 >= 0.6f - 0.05f, $"the third walked into the second: {gap2} m");
        Assert.Equal(Vector3.Zero, second.Velocity);
        Assert.Equal(Vector3.Zero, third.Velocity);
    }
}
