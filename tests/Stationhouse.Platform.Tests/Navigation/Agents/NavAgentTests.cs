/*
 * Walks agents through a small NavWorld and checks planning, braking, turning, avoidance and
 * reactions to a changing floor. The tests place walls and agents, step once, then give
 * destinations: SetDestination only marks a path as pending, and the following step plans it and
 * starts the walk. A step lasts 0.02 s, so Step(50) is one second. StepUntil runs until its
 * condition holds or the time is up, calling an optional probe on the way, and several tests check
 * that the time it returns is finite to know the condition was met.
 */
using System.Numerics;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Platform.Tests.Navigation.Agents;

public sealed class NavAgentTests
{
    [Fact]
    public void An_agent_walks_around_a_wall_keeping_clear_of_it_and_stops_within_its_stopping_distance()
    {
        using var nav = new NavWorld();
        // A wall across the room with a way round at the north end only.
        nav.Wall("Wall", 10f, 4f, 0.2f, 8f);
        var agent = nav.Agent("Walker", 2f, 2f, a => a.StoppingDistance = 0.5f);
        var goal = new Vector3(18f, 0f, 2f);
        nav.World.Step();
        Assert.True(agent.SetDestination(goal));

        float closestToWall = float.MaxValue, northmost = 0f;
        // HasPath belongs in the condition because an agent without a path also stands still with
        // 0 remaining, so a failed plan would otherwise pass for an arrival.
        float took = nav.StepUntil(() => agent.HasPath && !agent.PathPending && agent.Velocity == Vector3.Zero
                                         && agent.RemainingDistance <= agent.StoppingDistance, 20f, () =>
        {
            var p = agent.Transform.Position;
            // Distance from the wall's box (x 9.9..10.1, z 0..8).
            float dx = MathF.Max(MathF.Abs(p.X - 10f) - 0.1f, 0f), dz = MathF.Max(p.Z - 8f, 0f);
            // Each axis counts 0 while the agent is within the wall's span on it. At (10.5, 9) dx
            // is 0.4 and dz is 1, so the distance is about 1.08 m.
            closestToWall = MathF.Min(closestToWall, MathF.Sqrt(dx * dx + dz * dz));
            northmost = MathF.Max(northmost, p.Z);
        });

        Assert.True(float.IsFinite(took), "the agent should arrive");
        var end = NavWorld.Flat(agent.Transform.Position);
        float fromGoal = Vector2.Distance(end, NavWorld.Flat(goal));
        // The lower bound shows that the agent really stopped short and did not walk on to the
        // goal.
        Assert.InRange(fromGoal, 0.3f, 0.5f + 0.05f);
        Assert.True(northmost > 8f, "it went round the end of the wall");
        Assert.True(closestToWall >= 0.3f - 0.01f, $"it came {closestToWall} m from the wall");
        // A straight line is 16 m; round the wall about 18 m: at 4 m/s with braking this takes a few seconds.
        Assert.InRange(took, 4f, 8f);
    }

    [Fact]
    public void Remaining_distance_and_path_pending_follow_the_documented_rules()
    {
        using var nav = new NavWorld();
        var agent = nav.Agent("Walker", 2f, 5f, a => a.StoppingDistance = 1f);
        nav.World.Step();

        // No path yet: nothing remains, nothing pending.
        Assert.False(agent.HasPath);
        Assert.False(agent.PathPending);
        Assert.Equal(0f, agent.RemainingDistance);

        agent.SetDestination(new Vector3(12f, 0f, 5f));
        // Until a step plans the path its length is unknown, so the remaining distance reads
        // infinity; 0 would look like an arrival.
        Assert.True(agent.PathPending);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);

        nav.World.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        // Planned and one step walked: 10 m less what the agent covered accelerating from rest.
        Assert.InRange(agent.RemainingDistance, 9.9f, 10f);
        float before = agent.RemainingDistance;
        // 0.8 s: half a second speeding up to 4 m/s (1 m), then 0.3 s at full speed (1.2 m).
        nav.World.Step(40);
        // The agent was already moving a little when the first distance was read, and the
        // tolerance takes up that head start.
        Assert.Equal(before - 2.2f, agent.RemainingDistance, 0.15f);

        nav.StepUntil(() => agent.Velocity == Vector3.Zero, 10f);
        Assert.True(agent.HasPath, "an agent that arrived keeps its path");
        // Braking ends just inside the stopping distance of 1 m, so what remains is slightly less
        // than 1 and not 0.
        Assert.InRange(agent.RemainingDistance, 0.9f, 1f);

        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void Asking_again_before_the_step_plans_once_for_the_latest_destination()
    {
        using var nav = new NavWorld();
        var agent = nav.Agent("Walker", 2f, 5f);
        nav.World.Step();
        // Read after the first step, so the difference below counts only the planning for the two
        // requests.
        long before = nav.Surface.PathQueries;

        agent.SetDestination(new Vector3(5f, 0f, 5f));
        // Replaces the request still pending. Planning waits for the step, so the first
        // destination never costs a query.
        agent.SetDestination(new Vector3(8f, 0f, 5f));
        nav.World.Step();

        Assert.Equal(before + 1, nav.Surface.PathQueries);
        Assert.Equal(new Vector3(8f, 0f, 5f), agent.Destination);
        var corners = new List<Vector3>();
        agent.GetCorners(corners);
        // The last corner shows that the path itself leads to the later goal, not just that the
        // property was overwritten.
        Assert.Equal(8f, corners[^1].X, 0.01f);
    }

    [Fact]
    public void An_unreachable_destination_gives_no_path_and_an_agent_off_the_surface_still_plans_onto_it()
    {
        using var nav = new NavWorld();
        // A closed box around (15, 5): its inside is walkable but joined to nothing.
        nav.Wall("N", 15f, 7f, 4f, 0.2f);
        nav.Wall("S", 15f, 3f, 4f, 0.2f);
        nav.Wall("W", 13f, 5f, 0.2f, 4f);
        nav.Wall("E", 17f, 5f, 0.2f, 4f);
        var walker = nav.Agent("Walker", 2f, 5f);
        // Just inside the wall's grown margin: its cell is blocked, but a walkable one is near.
        var squeezed = nav.Agent("Squeezed", 12.75f, 2.5f);
        nav.World.Step();

        // The goal is walkable, so it is the search that fails. A failed plan is finished, not
        // pending, and leaves the agent as if it had never been given a path.
        walker.SetDestination(new Vector3(15f, 0f, 5f));
        squeezed.SetDestination(new Vector3(2f, 0f, 2f));
        nav.World.Step();

        Assert.False(walker.PathPending);
        Assert.False(walker.HasPath);
        Assert.Equal(0f, walker.RemainingDistance);
        Assert.True(squeezed.HasPath);
    }

    [Fact]
    public void Ten_agents_sent_to_one_point_end_apart_and_standing()
    {
        using var nav = new NavWorld(30f, 20f);
        var agents = new List<NavAgent>();
        var rng = new Random(3);
        for (int i = 0; i < 10; i++)
            agents.Add(nav.Agent("A" + i, 2f + (float)rng.NextDouble() * 26f, 2f + (float)rng.NextDouble() * 16f, a => a.StoppingDistance = 0.2f));
        nav.World.Step();
        var point = new Vector3(15f, 0f, 10f);
        foreach (var a in agents) a.SetDestination(point);

        // The returned time is not kept: if the crowd never settles, the velocity check below is
        // what fails.
        nav.StepUntil(() => agents.All(a => a.Velocity == Vector3.Zero && !a.PathPending), 30f);

        Assert.All(agents, a => Assert.Equal(Vector3.Zero, a.Velocity));
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
            {
                // Starting j after i visits each pair once, 45 pairs for ten agents. The 0.6 m
                // limit is twice the 0.3 m that agents keep from walls, less 2 cm of slack.
                float d = Vector2.Distance(NavWorld.Flat(agents[i].Transform.Position), NavWorld.Flat(agents[j].Transform.Position));
                Assert.True(d >= 0.6f - 0.02f, $"{agents[i].Name} and {agents[j].Name} overlap: {d} m apart");
            }
        // The first there stands at the point; the others gather close behind, not scattered.
        var distances = agents.Select(a => Vector2.Distance(NavWorld.Flat(a.Transform.Position), NavWorld.Flat(point))).OrderBy(d => d).ToList();
        // The one at the point may have been nudged a little by the others settling round it.
        Assert.True(distances[0] <= 0.2f + 0.1f, $"nobody reached the point: {distances[0]}");
        Assert.True(distances[^1] < 4f, $"the crowd is spread out to {distances[^1]} m");
    }

    [Fact]
    public void Agents_crossing_paths_step_around_each_other()
    {
        using var nav = new NavWorld();
        var east = nav.Agent("East", 2f, 5f);
        var west = nav.Agent("West", 18f, 5f);
        nav.World.Step();
        east.SetDestination(new Vector3(18f, 0f, 5f));
        west.SetDestination(new Vector3(2f, 0f, 5f));

        // Sampled during the walk, since the end positions are far apart and would not show an
        // overlap in the middle.
        float closest = float.MaxValue;
        nav.StepUntil(() => east.Velocity == Vector3.Zero && west.Velocity == Vector3.Zero && east.RemainingDistance < 0.1f && west.RemainingDistance < 0.1f, 15f,
            () => closest = MathF.Min(closest, Vector2.Distance(NavWorld.Flat(east.Transform.Position), NavWorld.Flat(west.Transform.Position))));

        Assert.True(closest >= 0.6f - 0.02f, $"they came {closest} m close");
        // StepUntil also returns when its time is up, so the arrival has to be checked again here.
        Assert.True(east.RemainingDistance < 0.1f && west.RemainingDistance < 0.1f, "both should get through");
    }

    [Fact]
    public void A_stopped_agent_brakes_and_stands_keeping_its_path_and_walks_on_when_released()
    {
        using var nav = new NavWorld();
        var agent = nav.Agent("Walker", 2f, 5f);
        nav.World.Step();
        agent.SetDestination(new Vector3(18f, 0f, 5f));
        nav.World.Step(40);

        agent.IsStopped = true;
        // Stopping is braking, not a halt on the spot, so the position to hold is read only once
        // the speed has reached zero.
        nav.StepUntil(() => agent.Velocity == Vector3.Zero, 3f);
        var held = agent.Transform.Position;
        nav.World.Step(20);
        // Compared exactly: a held agent must not drift at all over these 0.4 s.
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        // 0.2 s from rest at 8 m/s² covers about 0.16 m, which clears the 0.1 m asked for below.
        // No new destination is given, so the kept path must carry the agent on.
        nav.World.Step(10);
        Assert.True(agent.Transform.Position.X > held.X + 0.1f);
    }

    [Fact]
    public void A_disabled_agent_stays_put_and_refuses_destinations()
    {
        using var nav = new NavWorld();
        var agent = nav.Agent("Walker", 2f, 5f);
        nav.World.Step();
        agent.SetDestination(new Vector3(18f, 0f, 5f));
        // After 0.4 s the agent is still on its way, so disabling it has both a speed and a path
        // to clear.
        nav.World.Step(20);

        agent.Enabled = false;
        var held = agent.Transform.Position;
        nav.World.Step(20);

        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.False(agent.HasPath);
        // The refusal shows in the return value and in the log line checked next.
        Assert.False(agent.SetDestination(new Vector3(2f, 0f, 2f)));
        Assert.Contains(nav.World.LogSink.Lines, l => l.Message.Contains("inactive agent"));

        agent.Enabled = true;
        // Enabling does not bring the old path back, so the agent needs a new destination, which
        // it accepts without a step in between.
        Assert.True(agent.SetDestination(new Vector3(2f, 0f, 2f)));
        nav.World.Step(20);
        Assert.NotEqual(held, agent.Transform.Position);
    }

    [Fact]
    public void The_agent_turns_to_face_where_it_walks_at_its_angular_speed()
    {
        using var nav = new NavWorld();
        // Facing +z at the start; the walk goes along +x, a quarter turn away.
        var agent = nav.Agent("Walker", 2f, 5f, a => a.AngularSpeed = 90f);
        nav.World.Step();
        agent.SetDestination(new Vector3(18f, 0f, 5f));
        // Two steps are 0.04 s, in which 90° a second allows 3.6° at most.
        nav.World.Step(2);
        float yawEarly = agent.Transform.EulerAngles.Y;
        // 62 steps in all are 1.24 s, time for about 111°, so the quarter turn is complete. The
        // dot product below leaves an error of about 2.5°.
        nav.World.Step(60);

        // 90 degrees per second: after a couple of steps it has turned only a little.
        Assert.InRange(yawEarly, 0.5f, 5f);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.999f);
    }

    /// <summary>
    /// The expected point is read only when one should be found. In the margin cases x 9.75 lies
    /// 0.25 m from the edge of the blocked cells at 9.5, so a range of 0.5 reaches it and 0.1 does
    /// not.
    /// </summary>
    public static TheoryData<string, float, float, float, bool, float, float> SampleCases => new()
    {
        // what, x, z, max distance, found?, expected x, expected z (when found)
        { "on the walkable floor", 5f, 5f, 0.5f, true, 5f, 5f },
        { "inside a wall's margin, near its edge", 9.75f, 3f, 0.5f, true, 9.5f, 3f },
        { "inside a wall's margin, too far for the range", 9.75f, 3f, 0.1f, false, 0f, 0f },
        { "off the floor altogether", -3f, 5f, 0.5f, false, 0f, 0f },
        { "off the floor, within a generous range", -0.5f, 5f, 1f, true, 0f, 5f },
    };

    [Theory]
    [MemberData(nameof(SampleCases))]
    public void Nearest_walkable_point_is_found_within_its_range_only(string what, float x, float z, float range, bool found, float ex, float ez)
    {
        using var nav = new NavWorld();
        // Wall x 9.9..10.1; with the 0.3 m margin cells from 9.5 to 10.5 are blocked.
        nav.Wall("Wall", 10f, 3f, 0.2f, 4f);
        nav.World.Step();

        // The query comes in at height 0.7, and the point returned must take the height of the
        // surface instead.
        bool hit = nav.Surface.SamplePosition(new Vector3(x, 0.7f, z), range, out var point);

        Assert.True(found == hit, what);
        if (!found) return;
        Assert.Equal(ex, point.X, 0.05f);
        Assert.Equal(ez, point.Z, 0.05f);
        Assert.Equal(nav.Surface.Height, point.Y);
        // A point on the very edge of a blocked cell must still count as walkable, or an agent put
        // there would stand on blocked floor.
        Assert.True(nav.Surface.IsWalkable(point));
    }

    [Fact]
    public void Warp_puts_the_agent_on_the_nearest_walkable_point_or_refuses()
    {
        using var nav = new NavWorld();
        nav.Wall("Wall", 10f, 3f, 0.2f, 4f);
        var agent = nav.Agent("Walker", 2f, 5f);
        nav.World.Step();
        agent.SetDestination(new Vector3(18f, 0f, 5f));
        nav.World.Step(5);

        // The blocked cells run from 9.5 to 10.5, so from 9.8 the near edge is 0.3 m away and the
        // far one 0.7 m. A successful warp also drops the path and the speed, which belonged to
        // the old place.
        Assert.True(agent.Warp(new Vector3(9.8f, 0f, 3f)));
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(nav.Surface.IsWalkable(agent.Transform.Position));
        Assert.Equal(9.5f, agent.Transform.Position.X, 0.05f);

        var at = agent.Transform.Position;
        // Far outside the floor there is nothing to snap to, and a refused warp must leave the
        // agent exactly where it was.
        Assert.False(agent.Warp(new Vector3(40f, 0f, 5f)));
        Assert.Equal(at, agent.Transform.Position);
    }

    [Fact]
    public void Unlocking_a_doorway_rebuilds_the_surface_and_the_waiting_agent_walks_through()
    {
        using var nav = new NavWorld();
        // Two rooms split at x = 10, a doorway at z 4..6 closed by a locked door piece.
        nav.Wall("Split south", 10f, 2f, 0.2f, 4f);
        nav.Wall("Split north", 10f, 8f, 0.2f, 4f);
        var door = nav.Wall("Locked door", 10f, 5f, 0.2f, 2f);
        var agent = nav.Agent("Walker", 3f, 5f);
        nav.World.Step();
        int builds = nav.Surface.BuildCount;

        agent.SetDestination(new Vector3(17f, 0f, 5f));
        nav.World.Step(5);
        // The closed door leaves no way through, so the plan has failed by now, though the agent
        // still holds its destination.
        Assert.False(agent.HasPath);

        // No destination is given again after this: the rebuilt surface alone must make the agent
        // plan once more.
        door.SetActive(false);
        // HasPath keeps the wait from ending at once, as the agent starts it standing still with 0
        // remaining.
        float took = nav.StepUntil(() => agent.HasPath && agent.RemainingDistance < 0.05f && agent.Velocity == Vector3.Zero, 10f);

        Assert.True(float.IsFinite(took), "the agent should walk through the opened doorway");
        // Switching off one solid costs one rebuild, however many steps the walk then takes.
        Assert.Equal(builds + 1, nav.Surface.BuildCount);
        Assert.Equal(17f, agent.Transform.Position.X, 0.1f);
    }

    [Fact]
    public void A_solid_pushed_across_the_path_is_walked_around()
    {
        using var nav = new NavWorld();
        // Covers x 9..11 and z 8.5..9.5, clear of the line along z = 5, so the first path runs
        // straight.
        var crate = nav.Wall("Crate", 10f, 9f, 2f, 1f);
        var agent = nav.Agent("Walker", 2f, 5f);
        nav.World.Step();
        agent.SetDestination(new Vector3(18f, 0f, 5f));
        // Half a second takes the agent about 1 m, so it is under way with a path that the crate
        // will cut.
        nav.World.Step(25);
        int builds = nav.Surface.BuildCount;

        // Slid onto the line ahead of the agent: only its cells change, and the path is planned again.
        crate.Transform.Position = new Vector3(10f, 1f, 5f);
        float closest = float.MaxValue;
        float took = nav.StepUntil(() => agent.RemainingDistance < 0.05f && agent.Velocity == Vector3.Zero, 10f, () =>
        {
            var p = agent.Transform.Position;
            // The crate now covers x 9..11 and z 4.5..5.5, hence the half sizes 1 and 0.5. Both
            // sides of z count here, because the agent may pass on either.
            float dx = MathF.Max(MathF.Abs(p.X - 10f) - 1f, 0f), dz = MathF.Max(MathF.Abs(p.Z - 5f) - 0.5f, 0f);
            closest = MathF.Min(closest, MathF.Sqrt(dx * dx + dz * dz));
        });

        Assert.True(float.IsFinite(took));
        // A moved solid is patched into the existing surface, unlike the door that was switched
        // off, which raised this count by one.
        Assert.Equal(builds, nav.Surface.BuildCount);
        Assert.True(closest >= 0.3f - 0.01f, $"it came {closest} m from the crate");
    }
}
