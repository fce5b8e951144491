using System.Numerics;
using Stationhouse.Game.Autoplay;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Content.Tests.Autoplay;

/// <summary>
/// Walking into something the planned path did not know of (a crate put down in the officer's way):
/// the autoplayer notices it makes no headway, steps aside, plans again and gets round.
/// </summary>
public sealed class AutoplayUnstickTests
{
    /// <summary>A goal of the test's own: walk to one point (the way a later loop plugs a goal in).</summary>
    private sealed class WalkToPoint(Vector3 at) : IAutoplayGoal
    {
        public string Name => "walk";

        public bool Propose(StationEyes eyes, ref GoalProposal proposal)
        {
            proposal = GoalProposal.WalkTo(10f, at, 0.5f, this);
            return true;
        }
    }

    [Fact]
    public void A_crate_dropped_in_its_path_is_walked_round()
    {
        using var run = new AutoplayRun(2);
        var target = new Vector3(-4f, 0f, 1f);
        run.Bot.Goals.Clear();
        run.Bot.Goals.Add(new WalkToPoint(target));
        var player = run.Bot.Eyes;
        run.Play(0.1f);
        var start = player.PlayerPosition;

        // Once it is on its way, a crate lands across the straight line it planned.
        bool dropped = false;
        float reachedAfter = float.NaN;
        for (int i = 0; i < 20 * 50; i++)
        {
            if (!dropped && StationEyes.FlatDistance(player.PlayerPosition, start) > 0.5f)
            {
                var me = player.PlayerPosition;
                var crate = run.Engine.Scene.CreateObject("Crate", new Vector3(me.X - 1.6f, 0.6f, me.Z));
                crate.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.8f, 1.2f, 3f));
                dropped = true;
            }
            run.Play(AutoplayRun.Dt);
            if (StationEyes.FlatDistance(player.PlayerPosition, target) < 0.6f) { reachedAfter = i * AutoplayRun.Dt; break; }
        }
        Assert.True(dropped);
        Assert.True(run.Bot.Sidesteps >= 1, "it never walked into the crate");
        Assert.False(float.IsNaN(reachedAfter), $"stuck at {player.PlayerPosition} after {run.Bot.Sidesteps} sidesteps");
    }

    [Fact]
    public void A_target_it_cannot_reach_is_given_up_for_a_while_and_the_next_goal_followed()
    {
        using var run = new AutoplayRun(2);
        // A point walled in on every side: the walk makes no headway however it sidesteps.
        var boxed = new Vector3(-2f, 0f, 1f);
        foreach (var (offset, size) in new[] { (new Vector3(0f, 0.6f, 1.2f), new Vector3(2.8f, 1.2f, 0.3f)), (new Vector3(0f, 0.6f, -1.2f), new Vector3(2.8f, 1.2f, 0.3f)),
                     (new Vector3(1.2f, 0.6f, 0f), new Vector3(0.3f, 1.2f, 2.8f)), (new Vector3(-1.2f, 0.6f, 0f), new Vector3(0.3f, 1.2f, 2.8f)) })
            run.Engine.Scene.CreateObject("Pen", boxed + offset).AddComponent<BoxCollider>(b => b.Size = size);
        var reachable = new Vector3(8f, 0f, -8f);
        run.Bot.Goals.Clear();
        run.Bot.Goals.Add(new WalkToPoint(boxed));
        var fallback = new WalkToPoint(reachable);
        run.Bot.Goals.Add(fallback);
        run.Play(20f);
        Assert.True(run.Bot.TargetsGivenUp >= 1);
        Assert.True(StationEyes.FlatDistance(run.Bot.Eyes.PlayerPosition, reachable) < 1f, $"at {run.Bot.Eyes.PlayerPosition}");
    }
}
