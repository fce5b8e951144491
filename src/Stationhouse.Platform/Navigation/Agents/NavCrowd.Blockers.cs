using System.Numerics;

namespace Stationhouse.Platform.Navigation;

/// <summary>
/// The blockers of a crowd: walkers it does not move (the player) that the agents asking for it
/// step around and are pushed out of. An agent walking through others because it made no progress
/// (its ghost time) walks through blockers too, so a blocker standing in a doorway never keeps an
/// agent from its goal for good.
/// </summary>
internal sealed partial class NavCrowd
{
    /// <summary>The most an agent is pushed out of a blocker in one step, in metres.</summary>
    private const float BlockerPush = 0.2f;

    /// <summary>Faster than this a blocker was placed, not walked.</summary>
    private const float MaxBlockerSpeed = 15f;

    private readonly List<NavBlocker> _blockers = new();

    public void AddBlocker(NavBlocker blocker)
    {
        if (!_blockers.Contains(blocker)) _blockers.Add(blocker);
    }

    public void RemoveBlocker(NavBlocker blocker) => _blockers.Remove(blocker);

    private void ReadBlockers()
    {
        for (int b = 0; b < _blockers.Count; b++)
        {
            var k = _blockers[b];
            var p = k.Transform.Position;
            var now = new Vector2(p.X, p.Z);
            k.LastPosition = k.Seen ? k.Position : now;
            k.Position = now;
            k.Seen = true;
        }
    }

    /// <summary>Turns the agents that avoid blockers aside from the blockers they would meet within the horizon.</summary>
    private void SteerAroundBlockers(NavSurface surface, int n, float dt)
    {
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            var want = _desired[i];
            if (!a.AvoidsBlockers || a.GhostTime > 0f || want == Vector2.Zero) continue;
            var p = _position[i];
            float wantSpeed = want.Length();
            var heading = want / wantSpeed;
            var steer = Vector2.Zero;
            bool near = false;
            for (int b = 0; b < _blockers.Count; b++)
            {
                var k = _blockers[b];
                var d = k.Position - p;
                // A blocker moved while the crowd had no agents to step has a stale last position.
                var kv = (k.Position - k.LastPosition) / dt;
                if (kv.LengthSquared() > MaxBlockerSpeed * MaxBlockerSpeed) kv = Vector2.Zero;
                float clearance = a.Radius + k.Radius + ContactGap;
                float look = clearance + (wantSpeed + kv.Length()) * AvoidanceHorizon;
                if (d.LengthSquared() > look * look) continue;
                near = true;
                if (Vector2.Dot(d, heading) <= 0f) continue;
                var w = want - kv;
                float w2 = w.LengthSquared();
                if (w2 < 1e-8f) continue;
                float t = Math.Clamp(Vector2.Dot(d, w) / w2, 0f, AvoidanceHorizon);
                var miss = d - w * t;
                if (miss.LengthSquared() >= clearance * clearance) continue;
                // Pass on the side the blocker is not on (dead ahead: the right), unless a wall is there.
                var right = new Vector2(heading.Y, -heading.X);
                var away = Cross(heading, d) < -1e-4f ? -right : right;
                float probe = a.Radius + 0.25f;
                if (!surface.IsWalkableAt(p + away * probe))
                {
                    away = -away;
                    if (!surface.IsWalkableAt(p + away * probe)) continue;
                }
                // A blocker is not moved aside as another agent would be, so the turn is a firm one.
                steer += away * (1.5f * (1f - t / AvoidanceHorizon));
            }
            if (!near || GivenUpOnBlockers(a, Vector2.Distance(p, a.Goal), dt))
            {
                if (!near) a.BlockerMark = float.PositiveInfinity;
                continue;
            }
            if (steer == Vector2.Zero) continue;
            var turned = heading + steer;
            float len = turned.Length();
            if (len > 1e-6f) _desired[i] = turned / len * wantSpeed;
        }
    }

    /// <summary>
    /// An agent that, with a blocker close by, has come no nearer its goal for a while (the blocker
    /// stands in the only gap, and stepping aside only walks it round in circles) walks through for a
    /// moment, as agents do when they deadlock. Counted on the straight distance to the goal, which a
    /// new plan does not reset.
    /// </summary>
    private static bool GivenUpOnBlockers(NavAgent a, float toGoal, float dt)
    {
        if (toGoal < a.BlockerMark - ProgressStep)
        {
            a.BlockerMark = toGoal;
            a.BlockerTime = 0f;
            return false;
        }
        a.BlockerTime += dt;
        if (a.BlockerTime < StuckAfter) return false;
        a.BlockerTime = 0f;
        a.BlockerMark = float.PositiveInfinity;
        a.GhostTime = GhostFor;
        return true;
    }

    /// <summary>Pushes the agents that avoid blockers out of any blocker they overlap; the blocker stays where it is.</summary>
    private void KeepOutOfBlockers(NavSurface surface, int n)
    {
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            if (!a.AvoidsBlockers || a.GhostTime > 0f) continue;
            for (int b = 0; b < _blockers.Count; b++)
            {
                var k = _blockers[b];
                var d = _position[i] - k.Position;
                float touch = a.Radius + k.Radius;
                float dist2 = d.LengthSquared();
                if (dist2 >= touch * touch) continue;
                float dist = MathF.Sqrt(dist2);
                var normal = dist > 1e-6f ? d / dist : Spread(i, b);
                _position[i] = surface.MoveOnSurface(_position[i], _position[i] + normal * MathF.Min(touch - dist, BlockerPush));
            }
        }
    }
}
