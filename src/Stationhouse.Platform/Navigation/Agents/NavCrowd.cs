using System.Numerics;

namespace Stationhouse.Platform.Navigation;

/// <summary>
/// Moves every agent of a surface by one fixed step: path following with braking, local avoidance
/// between agents that avoid, queueing behind agents standing at the same goal, the move itself
/// kept on walkable cells, keeping apart, and turning to face the walking direction.
/// </summary>
internal sealed partial class NavCrowd
{
    /// <summary>Agents closer than their radii plus this count as touching.</summary>
    public const float ContactGap = 0.1f;

    /// <summary>Two agents whose goals lie this close are going to the same place.</summary>
    public const float SameGoalRadius = 1f;

    /// <summary>How far ahead, in seconds, an agent looks for others to step around.</summary>
    public const float AvoidanceHorizon = 0.5f;

    /// <summary>Below this speed an agent does not turn.</summary>
    private const float StandingSpeed = 0.05f;

    /// <summary>An agent that has not gained this much on its goal ...</summary>
    private const float ProgressStep = 0.25f;

    /// <summary>... in this many seconds walks through others for <see cref="GhostFor"/> seconds.</summary>
    private const float StuckAfter = 1.5f;

    private const float GhostFor = 1f;

    /// <summary>
    /// A queue behind an idle agent (one with no path, standing where its goal happens to be near the
    /// queued agent's) is given up after this long: the queued agent walks through. Queues behind an
    /// agent that has arrived at that goal, or is stopped on purpose, are lines and wait.
    /// </summary>
    public const float QueuePatience = 2f;

    /// <summary>Within this much beyond its stopping distance an agent is at its goal for queueing.</summary>
    public const float NearGoal = 1.5f;

    private const int SeparationPasses = 2;

    /// <summary>The most one separation pass moves a pair apart, in metres.</summary>
    private const float MaxPush = 0.1f;

    private readonly List<NavAgent> _agents = new();
    private Vector2[] _position = new Vector2[64];
    private Vector2[] _start = new Vector2[64];
    private Vector2[] _desired = new Vector2[64];
    private bool[] _standing = new bool[64];
    private bool[] _held = new bool[64];

    // Neighbour grid: agents counting-sorted by cell.
    private int[] _cellOf = new int[64];
    private int[] _sorted = new int[64];
    private int[] _cellStart = new int[65];
    private int _cellMask = 63;
    private int _tick;

    /// <summary>Every this many steps an agent checks that it still sees its next corner.</summary>
    private const int SightCheckInterval = 8;
    private float _neighbourCell = 2f;

    public int Count => _agents.Count;
    public IReadOnlyList<NavAgent> Agents => _agents;

    public void Add(NavAgent agent)
    {
        if (agent.Slot >= 0) return;
        agent.Slot = _agents.Count;
        _agents.Add(agent);
    }

    public void Remove(NavAgent agent)
    {
        int slot = agent.Slot;
        if (slot < 0 || slot >= _agents.Count || !ReferenceEquals(_agents[slot], agent)) return;
        // Keep the order of the others (it decides who yields in a tie), so no swap-remove.
        _agents.RemoveAt(slot);
        for (int i = slot; i < _agents.Count; i++) _agents[i].Slot = i;
        agent.Slot = -1;
    }

    public void Step(NavSurface surface, float dt)
    {
        int n = _agents.Count;
        if (n == 0 || dt <= 0f) return;
        Ensure(n);

        float maxRadius = 0f, maxReach = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            var p = a.Transform.Position;
            _position[i] = new Vector2(p.X, p.Z);
            _start[i] = _position[i];
            maxRadius = MathF.Max(maxRadius, a.Radius);
            maxReach = MathF.Max(maxReach, a.Speed * AvoidanceHorizon);
        }
        // One cell spans the farthest an agent looks, so a 3 × 3 block of cells holds all it can meet.
        BuildNeighbours(n, MathF.Max(0.5f, 2f * maxRadius + MathF.Max(maxReach, ContactGap)));
        ReadBlockers();

        // Standing (arrived, stopped, queued or idle, though maybe still braking) is judged on the
        // last step's state, before this step's plans change it.
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            _standing[i] = a.Arrived || a.IsStopped || !a.HasPathValue || a.Queued;
            _held[i] = a.IsStopped || (a.Arrived && a.HasPathValue) || (a.Queued && a.QueueHeld);
        }
        _tick++;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            if (a.GhostTime > 0f) a.GhostTime = MathF.Max(0f, a.GhostTime - dt);
            _desired[i] = FollowPath(surface, a, i, _position[i], dt);
        }
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            if (a.Avoidance && a.GhostTime <= 0f && _desired[i] != Vector2.Zero) _desired[i] = Avoid(surface, i, a, maxRadius, maxReach);
            if (a.Queued) GiveUpQueue(a, dt);
        }
        if (_blockers.Count > 0) SteerAroundBlockers(surface, n, dt);

        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            a.SimVelocity = MoveTowards(a.SimVelocity, _desired[i], a.Acceleration * dt);
            _position[i] = surface.MoveOnSurface(_position[i], _position[i] + a.SimVelocity * dt);
        }

        for (int pass = 0; pass < SeparationPasses; pass++) Separate(surface, n);
        if (_blockers.Count > 0) KeepOutOfBlockers(surface, n);

        float y = surface.Height;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            var moved = _position[i] - _start[i];
            a.ReportedVelocity = moved == Vector2.Zero ? Vector3.Zero : new Vector3(moved.X, 0f, moved.Y) / dt;
            if (moved != Vector2.Zero)
            {
                var t = a.Transform;
                t.Position = new Vector3(_position[i].X, y, _position[i].Y);
            }
            // A blocked or pushed agent takes the speed it really had, so it does not fly off once free.
            if (a.SimVelocity != Vector2.Zero && (moved - a.SimVelocity * dt).LengthSquared() > 1e-8f)
                a.SimVelocity = moved / dt;
            if (a.UpdateRotation && moved.LengthSquared() > StandingSpeed * StandingSpeed * dt * dt) Turn(a, moved, dt);
        }
    }

    /// <summary>The velocity the agent wants from its path alone; zero when it has none, is stopped or has arrived.</summary>
    private Vector2 FollowPath(NavSurface surface, NavAgent a, int i, Vector2 p, float dt)
    {
        bool wasQueued = a.Queued;
        a.Queued = false;
        if (!wasQueued) a.QueueTime = 0f;
        if (!a.HasPathValue || a.Corners.Count == 0) return Vector2.Zero;
        var corners = a.Corners;
        int last = corners.Count - 1;
        // Pass corners that are reached, or near ones when the corner after is already in sight: in a
        // crowd the exact corner is often taken by someone else.
        float reach = MathF.Max(0.05f, a.Speed * dt);
        float near = a.Radius + 1f;
        while (a.CornerIndex < last)
        {
            float d2 = Vector2.DistanceSquared(p, corners[a.CornerIndex]);
            if (d2 <= reach * reach || (d2 <= near * near && surface.InSight(p, corners[a.CornerIndex + 1]))) a.CornerIndex++;
            else break;
        }
        // Pushed off its line (round a corner, by others): plan again once the corner is out of sight.
        if (!a.PendingValue && (_tick + i) % SightCheckInterval == 0 && !surface.InSight(p, corners[a.CornerIndex]))
        {
            a.PendingValue = true;
            surface.RequestPath(a);
        }
        var target = corners[a.CornerIndex];
        var toTarget = target - p;
        float toCorner = toTarget.Length();
        float remaining = toCorner + a.LengthAfter[a.CornerIndex];
        if (remaining <= a.StoppingDistance + NavAgent.ArrivalTolerance || (a.CornerIndex == last && toCorner < 1e-4f))
        {
            a.Arrived = true;
            return Vector2.Zero;
        }
        a.Arrived = false;
        if (a.IsStopped) return Vector2.Zero;
        TrackProgress(a, remaining, dt);
        float speed = a.Speed;
        float left = remaining - a.StoppingDistance;
        if (a.AutoBraking && a.Acceleration > 0f) speed = MathF.Min(speed, MathF.Sqrt(2f * a.Acceleration * left));
        // Do not step past the end.
        speed = MathF.Min(speed, left / dt);
        return toCorner > 1e-6f ? toTarget / toCorner * speed : Vector2.Zero;
    }

    /// <summary>
    /// An avoiding agent that has not come closer to its goal for a while (two walking the opposite way
    /// through one doorway, say) stops avoiding and being avoided for a moment and walks through.
    /// </summary>
    private static void TrackProgress(NavAgent a, float remaining, float dt)
    {
        if (a.GhostTime > 0f || !a.Avoidance) return;
        if (remaining < a.ProgressMark - ProgressStep)
        {
            a.ProgressMark = remaining;
            a.StuckTime = 0f;
            return;
        }
        a.StuckTime += dt;
        if (a.StuckTime < StuckAfter) return;
        a.StuckTime = 0f;
        a.ProgressMark = remaining;
        a.GhostTime = GhostFor;
    }

    /// <summary>
    /// A line (behind an agent that arrived at the shared goal, or one stopped on purpose such as a
    /// follower held by his officer, and everyone queued behind them) waits as long as it stands. A queue
    /// behind an idle agent runs out of patience: that agent is going nowhere and would otherwise keep
    /// the queued one off its goal for ever.
    /// </summary>
    private static void GiveUpQueue(NavAgent a, float dt)
    {
        if (a.QueueHeld)
        {
            a.QueueTime = 0f;
            return;
        }
        a.QueueTime += dt;
        if (a.QueueTime < QueuePatience) return;
        a.QueueTime = 0f;
        a.Queued = false;
        a.GhostTime = GhostFor;
        a.ProgressMark = float.PositiveInfinity;
    }

    /// <summary>
    /// Queues behind a standing agent with the same goal that it walks into; otherwise steps
    /// aside from agents it would meet within the horizon.
    /// </summary>
    private Vector2 Avoid(NavSurface surface, int i, NavAgent a, float maxRadius, float maxReach)
    {
        var p = _position[i];
        var want = _desired[i];
        float wantSpeed = want.Length();
        var heading = want / wantSpeed;
        var steer = Vector2.Zero;
        bool remainingNear = Vector2.DistanceSquared(p, a.Goal) <= (a.StoppingDistance + NearGoal) * (a.StoppingDistance + NearGoal);
        float look = a.Radius + maxRadius + MathF.Max(maxReach, ContactGap);

        int cx0 = CellOf(p.X - look), cx1 = CellOf(p.X + look);
        int cz0 = CellOf(p.Y - look), cz1 = CellOf(p.Y + look);
        for (int cx = cx0; cx <= cx1; cx++)
            for (int cz = cz0; cz <= cz1; cz++)
            {
                int h = Hash(cx, cz) & _cellMask;
                for (int k = _cellStart[h]; k < _cellStart[h + 1]; k++)
                {
                    int j = _sorted[k];
                    if (j == i) continue;
                    var b = _agents[j];
                    if (!b.Avoidance || b.GhostTime > 0f) continue;
                    var d = _position[j] - p;
                    float dist2 = d.LengthSquared();
                    float touch = a.Radius + b.Radius;
                    if (dist2 > look * look) continue;
                    float dist = MathF.Sqrt(dist2);

                    // Queue: the one ahead stands at (or is bound for) the same place. Close to the goal
                    // any side counts, so a crowd at the goal settles instead of milling round it.
                    if (_standing[j] && dist <= touch + ContactGap && dist > 1e-6f
                        && (Vector2.Dot(d / dist, heading) > 0.5f || remainingNear)
                        && Vector2.DistanceSquared(b.Goal, a.Goal) <= SameGoalRadius * SameGoalRadius)
                    {
                        a.Queued = true;
                        a.QueueHeld = _held[j];
                        a.StuckTime = 0f;
                        return Vector2.Zero;
                    }

                    // Step aside: where will the two be closest, assuming the other keeps its velocity?
                    var w = want - b.SimVelocity;
                    float w2 = w.LengthSquared();
                    if (w2 < 1e-8f) continue;
                    float t = Math.Clamp(Vector2.Dot(d, w) / w2, 0f, AvoidanceHorizon);
                    var miss = d - w * t;
                    float clearance = touch + ContactGap;
                    if (miss.LengthSquared() >= clearance * clearance || Vector2.Dot(d, heading) <= 0f) continue;
                    // Turn away from the side the other is on (straight ahead: to the right), unless a
                    // wall is there; with walls on both sides, keep on and let the two push past.
                    float side = Cross(heading, d);
                    var right = new Vector2(heading.Y, -heading.X);
                    var away = side < -1e-4f ? -right : right;
                    float probe = a.Radius + 0.25f;
                    if (!surface.IsWalkableAt(p + away * probe))
                    {
                        away = -away;
                        if (!surface.IsWalkableAt(p + away * probe)) continue;
                    }
                    steer += away * (1f - t / AvoidanceHorizon);
                }
            }
        if (steer == Vector2.Zero) return want;
        var turned = heading + steer;
        float len = turned.Length();
        return len > 1e-6f ? turned / len * wantSpeed : want;
    }

    /// <summary>Pushes overlapping avoiding agents apart; a standing agent gives way less than a walking one.</summary>
    private void Separate(NavSurface surface, int n)
    {
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            if (!a.Avoidance || a.GhostTime > 0f) continue;
            var p = _position[i];
            int cx0 = CellOf(p.X - _neighbourCell), cx1 = CellOf(p.X + _neighbourCell);
            int cz0 = CellOf(p.Y - _neighbourCell), cz1 = CellOf(p.Y + _neighbourCell);
            for (int cx = cx0; cx <= cx1; cx++)
                for (int cz = cz0; cz <= cz1; cz++)
                {
                    int h = Hash(cx, cz) & _cellMask;
                    for (int k = _cellStart[h]; k < _cellStart[h + 1]; k++)
                    {
                        int j = _sorted[k];
                        if (j <= i) continue;
                        var b = _agents[j];
                        if (!b.Avoidance || b.GhostTime > 0f) continue;
                        var d = _position[i] - _position[j];
                        float touch = a.Radius + b.Radius;
                        float dist2 = d.LengthSquared();
                        if (dist2 >= touch * touch) continue;
                        float dist = MathF.Sqrt(dist2);
                        // Two agents on the very same spot part along a direction fixed by their order.
                        var normal = dist > 1e-6f ? d / dist : Spread(i, j);
                        // Deep overlaps (an agent done walking through others) are undone over a few steps,
                        // not in one jump.
                        float overlap = MathF.Min(touch - dist, MaxPush);
                        float wa = _standing[i] ? 0.25f : 1f, wb = _standing[j] ? 0.25f : 1f;
                        float shareA = wa / (wa + wb);
                        _position[i] = surface.MoveOnSurface(_position[i], _position[i] + normal * (overlap * shareA));
                        _position[j] = surface.MoveOnSurface(_position[j], _position[j] - normal * (overlap * (1f - shareA)));
                    }
                }
        }
    }

    private static Vector2 Spread(int i, int j)
    {
        float angle = (i * 7 + j * 13) * 0.618034f * MathF.PI * 2f;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    private static void Turn(NavAgent a, Vector2 moved, float dt)
    {
        var t = a.Transform;
        var forward = t.Forward;
        float current = MathF.Atan2(forward.X, forward.Z) * MathEx.Rad2Deg;
        float wanted = MathF.Atan2(moved.X, moved.Y) * MathEx.Rad2Deg;
        float delta = MathEx.DeltaAngle(current, wanted);
        float step = a.AngularSpeed * dt;
        float yaw = MathF.Abs(delta) <= step ? wanted : current + MathF.CopySign(step, delta);
        t.Rotation = MathEx.Euler(0f, yaw, 0f);
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        if (len <= maxDelta || len < 1e-9f) return target;
        return current + d / len * maxDelta;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private void BuildNeighbours(int n, float cell)
    {
        _neighbourCell = cell;
        int buckets = 64;
        while (buckets < n) buckets <<= 1;
        if (_cellStart.Length < buckets + 1) _cellStart = new int[buckets + 1];
        _cellMask = buckets - 1;
        Array.Clear(_cellStart, 0, buckets + 1);
        for (int i = 0; i < n; i++)
        {
            int h = Hash(CellOf(_position[i].X), CellOf(_position[i].Y)) & _cellMask;
            _cellOf[i] = h;
            _cellStart[h + 1]++;
        }
        for (int h = 0; h < buckets; h++) _cellStart[h + 1] += _cellStart[h];
        for (int i = 0; i < n; i++) _sorted[_cellStart[_cellOf[i]]++] = i;
        for (int h = buckets; h > 0; h--) _cellStart[h] = _cellStart[h - 1];
        _cellStart[0] = 0;
    }

    private int CellOf(float v) => (int)MathF.Floor(Math.Clamp(v / _neighbourCell, -1e8f, 1e8f));

    private static int Hash(int x, int z) => (x * 73856093) ^ (z * 19349663);

    private void Ensure(int n)
    {
        if (_position.Length >= n) return;
        int size = Math.Max(n, _position.Length * 2);
        Array.Resize(ref _position, size);
        Array.Resize(ref _start, size);
        Array.Resize(ref _desired, size);
        Array.Resize(ref _standing, size);
        Array.Resize(ref _held, size);
        Array.Resize(ref _cellOf, size);
        Array.Resize(ref _sorted, size);
    }
}
