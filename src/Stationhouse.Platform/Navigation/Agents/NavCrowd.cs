using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Stationhouse.Platform.Navigation;

/// <summary>
/// Moves every agent of a surface by one fixed step: path following with braking, local avoidance
/// between agents that avoid, queueing behind agents standing at the same goal, the move itself
/// kept on walkable cells, keeping apart, and turning to face the walking direction.
/// </summary>
internal sealed partial class NavCrowd : ICrowdWork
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

    /// <summary>
    /// How far a push may carry an agent from where the separation's pair list found it before the
    /// list is made again; pairs are listed this much wider on each side.
    /// </summary>
    private const float BinSlack = 0.15f;

    /// <summary>Turns smaller than this (degrees) are not written to the transform.</summary>
    private const float TurnEpsilon = 0.01f;

    private readonly List<NavAgent> _agents = new();

    // Per-agent state of one step, packed by slot so the neighbour loops read arrays, not objects.
    private Vector2[] _position = new Vector2[64];
    private Vector2[] _start = new Vector2[64];
    private Vector2[] _desired = new Vector2[64];
    private Vector2[] _goal = new Vector2[64];
    private Vector2[] _velocity = new Vector2[64];
    private float[] _radius = new float[64];
    private bool[] _active = new bool[64];
    private bool[] _standing = new bool[64];
    private bool[] _held = new bool[64];

    // Avoidance looks a few metres round, over copies of the avoiding agents sorted by cell.
    private readonly SortedAgents _lookOrder = new();
    /// <summary>Room at the end of the arrays the wide first pass reads eight at a time.</summary>
    private const int Pad = 8;
    private Vector2[] _sortedPosition = new Vector2[64];
    private float[] _sortedX = new float[64 + Pad];
    private float[] _sortedZ = new float[64 + Pad];
    private float[] _sortedVX = new float[64 + Pad];
    private float[] _sortedVZ = new float[64 + Pad];
    // What the first pass keeps, one buffer per thread that works out avoidance.
    private int[][] _keptBy = { new int[64 + Pad] };
    private Vector2[] _avoided = new Vector2[64];
    private int[] _queueBehind = new int[64];
    private bool[] _wantsPath = new bool[64];
    private Facing[] _face = new Facing[64];
    private Quaternion[] _facing = new Quaternion[64];
    private readonly List<int> _dropped = new();
    private Vector2[] _sortedVelocity = new Vector2[64];
    private Vector2[] _sortedGoal = new Vector2[64];
    private float[] _sortedRadius = new float[64];
    private float[] _sortedStanding = new float[64 + Pad];
    private int[] _sortedSlot = new int[64];

    // Separation only reaches two radii: the pairs that could touch in this step are listed once
    // (each agent's partners in higher slots, lowest first), and both passes walk the list.
    private readonly SortedAgents _touchOrder = new();
    private Vector2[] _listedAt = new Vector2[64];
    private float[] _touchX = new float[64 + Pad];
    private float[] _touchZ = new float[64 + Pad];
    private int[] _touchSlot = new int[64 + Pad];
    private int[] _pairStart = new int[65];
    private int[] _pairWith = new int[256];
    private int[] _pairLow = new int[256];
    private int[] _pairHigh = new int[256];
    private int _tick;

    // The step under way, for the passes that run in chunks.
    private NavSurface? _surface;
    private float _dt, _maxRadius, _maxReach;
    private Pass _pass;
    private int _avoiders = -1;

    /// <summary>Crowds of at least this many agents split their per-agent passes over the crowd's threads.</summary>
    public const int SplitFrom = 256;

    /// <summary>Agents per chunk of a split pass.</summary>
    private const int ChunkSize = 32;

    /// <summary>Every this many steps an agent checks that it still sees its next corner.</summary>
    private const int SightCheckInterval = 8;

    public int Count => _agents.Count;
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>
    /// The reference the binned crowd is tested against: every agent meets every other, and every
    /// step reads the agents' placement back from their transforms and writes all of it again.
    /// </summary>
    public bool AllPairs { get; set; }

    /// <summary>
    /// The most threads (the calling one included) a step of a large crowd uses; 1 keeps it on the
    /// calling thread. The result is the same whatever the count.
    /// </summary>
    public int MaxWorkers { get; set; } = int.MaxValue;

    /// <summary>
    /// Whether a step now would split all its passes over the crowd's threads (a large crowd that
    /// avoids): the surface then plans the step's paths side by side too.
    /// </summary>
    public bool UsesThreads
    {
        get
        {
            if (AllPairs || MaxWorkers <= 1 || _agents.Count < SplitThreshold) return false;
            // As counted at the last step (reading every agent again costs more than a few plans).
            int avoiders = _avoiders;
            if (avoiders < 0)
            {
                avoiders = 0;
                for (int i = 0; i < _agents.Count; i++)
                    if (_agents[i].Avoidance) avoiders++;
            }
            return avoiders >= SplitThreshold;
        }
    }

    /// <summary>Queues behind idle agents given up so far (for the tests).</summary>
    public long QueuesGivenUp { get; private set; }

    /// <summary>From how many agents the per-agent passes are split into chunks (<see cref="SplitFrom"/>).</summary>
    public int SplitThreshold { get; set; } = SplitFrom;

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
        int avoiders = 0;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            if (a.Avoidance) avoiders++;
            _position[i] = ReadPosition(a);
            _start[i] = _position[i];
            _radius[i] = a.Radius;
            _goal[i] = a.Goal;
            _velocity[i] = a.SimVelocity;
            maxRadius = MathF.Max(maxRadius, a.Radius);
            maxReach = MathF.Max(maxReach, a.Speed * AvoidanceHorizon);
        }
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
        _surface = surface;
        _dt = dt;
        _maxRadius = maxRadius;
        _maxReach = maxReach;
        // Avoidance and the path plans are worth their trip to other threads from a few hundred
        // agents on. Following paths, moving and turning are little work an agent: split alone (a
        // crowd that does not avoid) they cost more in carrying the agents between cores than they
        // save, but in a step whose avoidance is split anyway they win.
        bool split = !AllPairs && n >= SplitThreshold;
        bool light = split && avoiders >= SplitThreshold;
        _avoiders = avoiders;

        if (light) RunPass(Pass.Follow, n, split: true);
        int avoiding = 0;
        for (int i = 0; i < n; i++)
        {
            if (!light) Follow(surface, i, dt);
            if (_active[i]) avoiding++;
            // Plans are asked for in slot order, whichever thread followed the path.
            if (!_wantsPath[i]) continue;
            _wantsPath[i] = false;
            surface.RequestPath(_agents[i]);
        }

        if (avoiding > 0)
        {
            float look = 2f * maxRadius + MathF.Max(maxReach, ContactGap);
            SortForAvoidance(n, look);
            if (split) RunPass(Pass.Avoid, n, split: true);
            _dropped.Clear();
            for (int i = 0; i < n; i++)
            {
                var a = _agents[i];
                if (_active[i] && _desired[i] != Vector2.Zero)
                {
                    // An agent that ran out of patience earlier in this step is out of the avoidance
                    // for everyone after it: one who may have met it looks again.
                    if (!split || (_dropped.Count > 0 && NearDropped(i))) AvoidOne(i, 0);
                    _desired[i] = TakeAvoidance(a, i);
                }
                if (a.Queued && GiveUpQueue(a, dt))
                {
                    _active[i] = false;
                    _dropped.Add(i);
                    QueuesGivenUp++;
                }
            }
        }
        if (_blockers.Count > 0) SteerAroundBlockers(surface, n, dt);

        if (light) RunPass(Pass.Move, n, split: true);
        else for (int i = 0; i < n; i++) Move(surface, i, dt);

        if (avoiding > 0)
        {
            if (AllPairs)
            {
                for (int pass = 0; pass < SeparationPasses; pass++) SeparateAllPairs(surface, n);
            }
            else
            {
                SeparateListed(surface, n, maxRadius);
            }
        }
        if (_blockers.Count > 0) KeepOutOfBlockers(surface, n);

        // The facings are worked out per agent; the transforms are written here, in slot order (a
        // transform tells the physics of its colliders, which is not for other threads).
        if (light) RunPass(Pass.Face, n, split: true);
        float y = surface.Height;
        for (int i = 0; i < n; i++)
        {
            Facing face;
            Quaternion facing;
            if (light)
            {
                face = _face[i];
                facing = _facing[i];
            }
            else face = Face(i, dt, out facing);
            var a = _agents[i];
            var moved = _position[i] - _start[i];
            if (AllPairs) PlaceAll(a, moved, _position[i], y, face != Facing.None, dt);
            else Place(a, moved, _position[i], y, face, facing, dt);
        }
        _surface = null;
    }

    private enum Pass
    {
        Follow,
        Avoid,
        Move,
        Face,
    }

    /// <summary>What the write-back does with an agent's facing.</summary>
    private enum Facing : byte
    {
        /// <summary>It did not walk far enough to turn.</summary>
        None,
        /// <summary>It turns by a hair: the transform keeps its rotation.</summary>
        Keep,
        /// <summary>It turns: the new rotation is ready.</summary>
        Write,
        /// <summary>It turns from a facing that must be read back from the transform first.</summary>
        ReadBack,
    }

    /// <summary>
    /// The step's outcome for agent i apart from the transform: its reported and kept velocity, and
    /// the facing it turns to when the crowd knows the facing it had.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Facing Face(int i, float dt, out Quaternion facing)
    {
        facing = default;
        var a = _agents[i];
        var moved = _position[i] - _start[i];
        a.ReportedVelocity = moved == Vector2.Zero ? Vector3.Zero : new Vector3(moved.X, 0f, moved.Y) / dt;
        // A blocked or pushed agent takes the speed it really had, so it does not fly off once free.
        if (a.SimVelocity != Vector2.Zero && (moved - a.SimVelocity * dt).LengthSquared() > 1e-8f)
            a.SimVelocity = moved / dt;
        if (!a.UpdateRotation || moved.LengthSquared() <= StandingSpeed * StandingSpeed * dt * dt) return Facing.None;
        if (AllPairs || !a.PlacedYawKnown) return Facing.ReadBack;
        float current = a.PlacedYaw;
        float yaw = TurnedYaw(a, current, moved, dt);
        if (MathF.Abs(MathEx.DeltaAngle(current, yaw)) < TurnEpsilon) return Facing.Keep;
        facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathEx.Deg2Rad);
        a.PlacedYaw = yaw;
        return Facing.Write;
    }

    /// <summary>Runs one per-agent pass, split into chunks over the crowd's threads or on this one.</summary>
    private void RunPass(Pass pass, int n, bool split)
    {
        _pass = pass;
        if (!split)
        {
            RunRange(0, n, 0);
            return;
        }
        int chunks = (n + ChunkSize - 1) / ChunkSize;
        if (MaxWorkers <= 1)
        {
            for (int c = 0; c < chunks; c++) RunChunk(c, 0);
            return;
        }
        var pool = CrowdWorkers.Shared;
        if (_keptBy.Length <= pool.Helpers)
        {
            int old = _keptBy.Length;
            Array.Resize(ref _keptBy, pool.Helpers + 1);
            for (int w = old; w < _keptBy.Length; w++) _keptBy[w] = new int[_keptBy[0].Length];
        }
        pool.Run(this, chunks, MaxWorkers - 1);
    }

    public void RunChunk(int chunk, int worker)
    {
        int from = chunk * ChunkSize;
        RunRange(from, Math.Min(from + ChunkSize, _agents.Count), worker);
    }

    /// <summary>
    /// The pass for the agents in slots [from, to). Each agent's result is made from the step's copies
    /// and written to its own slot (and its own agent) only, so the chunks may run in any order.
    /// </summary>
    private void RunRange(int from, int to, int worker)
    {
        var surface = _surface!;
        float dt = _dt;
        switch (_pass)
        {
            case Pass.Follow:
                for (int i = from; i < to; i++) Follow(surface, i, dt);
                break;
            case Pass.Avoid:
                for (int i = from; i < to; i++)
                    if (_active[i] && _desired[i] != Vector2.Zero) AvoidOne(i, worker);
                break;
            case Pass.Move:
                for (int i = from; i < to; i++) Move(surface, i, dt);
                break;
            case Pass.Face:
                for (int i = from; i < to; i++) _face[i] = Face(i, dt, out _facing[i]);
                break;
        }
    }

    /// <summary>Step 2 for agent i: the velocity it wants from its path, and whether it avoids in this step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Follow(NavSurface surface, int i, float dt)
    {
        var a = _agents[i];
        if (a.GhostTime > 0f) a.GhostTime = MathF.Max(0f, a.GhostTime - dt);
        _desired[i] = FollowPath(surface, a, i, _position[i], dt);
        // Walking through others (stuck, or out of patience) drops an agent out of the avoidance
        // for a while; that only ever happens during the step, never the other way.
        _active[i] = a.Avoidance && a.GhostTime <= 0f;
    }

    /// <summary>Step 4 for agent i: its velocity toward the wanted one, and the move kept on walkable cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Move(NavSurface surface, int i, float dt)
    {
        var a = _agents[i];
        a.SimVelocity = MoveTowards(a.SimVelocity, _desired[i], a.Acceleration * dt);
        _position[i] = surface.MoveOnSurface(_position[i], _position[i] + a.SimVelocity * dt);
    }

    /// <summary>Whether agent i stands within the look of an agent that dropped out of the avoidance earlier in this step.</summary>
    private bool NearDropped(int i)
    {
        float look = _radius[i] + _maxRadius + MathF.Max(_maxReach, ContactGap) + 0.01f;
        for (int d = 0; d < _dropped.Count; d++)
            if (Vector2.DistanceSquared(_position[i], _position[_dropped[d]]) <= look * look) return true;
        return false;
    }

    /// <summary>
    /// Where the agent stands: what the crowd put there last time while nobody has touched the
    /// transform since, else read back from it.
    /// </summary>
    private Vector2 ReadPosition(NavAgent a)
    {
        var t = a.Transform;
        if (!AllPairs && t.Parent is null && t.Version == a.PlacedVersion) return a.PlacedPosition;
        a.PlacedYawKnown = false;
        var p = t.Position;
        return new Vector2(p.X, p.Z);
    }

    /// <summary>
    /// Writes the step's result: the position when the agent moved, the facing when it turned by
    /// more than a hair. Root transforms remember what was written, so the next step reads nothing back.
    /// </summary>
    private static void Place(NavAgent a, Vector2 moved, Vector2 p, float y, Facing face, Quaternion facing, float dt)
    {
        var t = a.Transform;
        if (moved != Vector2.Zero) t.Position = new Vector3(p.X, y, p.Y);
        if (face == Facing.Write) t.Rotation = facing;
        else if (face == Facing.ReadBack)
        {
            var forward = t.Forward;
            float current = MathF.Atan2(forward.X, forward.Z) * MathEx.Rad2Deg;
            float yaw = TurnedYaw(a, current, moved, dt);
            if (MathF.Abs(MathEx.DeltaAngle(current, yaw)) >= TurnEpsilon)
            {
                t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathEx.Deg2Rad);
                current = yaw;
            }
            a.PlacedYaw = current;
            a.PlacedYawKnown = true;
        }
        if (t.Parent is null)
        {
            a.PlacedVersion = t.Version;
            a.PlacedPosition = p;
        }
        else
        {
            a.PlacedVersion = -1;
            a.PlacedYawKnown = false;
        }
    }

    /// <summary>The reference's write-back: facing read from the transform, everything written again.</summary>
    private static void PlaceAll(NavAgent a, Vector2 moved, Vector2 p, float y, bool turn, float dt)
    {
        var t = a.Transform;
        if (moved != Vector2.Zero) t.Position = new Vector3(p.X, y, p.Y);
        if (!turn) return;
        var forward = t.Forward;
        float yaw = TurnedYaw(a, MathF.Atan2(forward.X, forward.Z) * MathEx.Rad2Deg, moved, dt);
        t.Rotation = MathEx.Euler(0f, yaw, 0f);
    }

    /// <summary>The facing after turning from <paramref name="current"/> toward the motion by at most the agent's angular speed.</summary>
    private static float TurnedYaw(NavAgent a, float current, Vector2 moved, float dt)
    {
        float wanted = MathF.Atan2(moved.X, moved.Y) * MathEx.Rad2Deg;
        float delta = MathEx.DeltaAngle(current, wanted);
        float step = a.AngularSpeed * dt;
        return MathF.Abs(delta) <= step ? wanted : current + MathF.CopySign(step, delta);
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
            _wantsPath[i] = true;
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
    private static bool GiveUpQueue(NavAgent a, float dt)
    {
        if (a.QueueHeld)
        {
            a.QueueTime = 0f;
            return false;
        }
        a.QueueTime += dt;
        if (a.QueueTime < QueuePatience) return false;
        a.QueueTime = 0f;
        a.Queued = false;
        a.GhostTime = GhostFor;
        a.ProgressMark = float.PositiveInfinity;
        return true;
    }

    /// <summary>
    /// Queues behind a standing agent with the same goal that it walks into; otherwise steps
    /// aside from agents it would meet within the horizon. The answer does not depend on the order
    /// the neighbours are met in: the queue is the one ahead in the lowest slot, and the turns are
    /// summed in double precision, where a few unit terms add up exactly. Reads only the step's
    /// copies and writes only agent i's slots (the wanted velocity, whom it queues behind), so agents
    /// may be worked out on any thread; <see cref="TakeAvoidance"/> then applies the answer.
    /// </summary>
    private void AvoidOne(int i, int worker)
    {
        var surface = _surface!;
        float maxRadius = _maxRadius, maxReach = _maxReach;
        var s = new AvoidState(_position[i], _desired[i], _radius[i]);
        float near = _agents[i].StoppingDistance + NearGoal;
        s.RemainingNear = Vector2.DistanceSquared(s.P, _goal[i]) <= near * near;
        s.Goal = _goal[i];
        float look = s.Radius + maxRadius + MathF.Max(maxReach, ContactGap);
        s.Look2 = look * look;

        if (AllPairs)
        {
            for (int k = 0; k < _agents.Count; k++) Consider(surface, ref s, i, k);
        }
        else
        {
            // First a pass without branches keeps the few that could queue the agent or turn it (with
            // a hair to spare on every bound); the exact tests follow on those.
            var f = new Sieve
            {
                Px = s.P.X, Pz = s.P.Y, Hx = s.Heading.X, Hz = s.Heading.Y, Ux = s.Want.X, Uz = s.Want.Y,
                Look2 = s.Look2 * 1.0001f,
                Reach2 = (s.Radius + maxRadius + ContactGap) * (s.Radius + maxRadius + ContactGap) * 1.001f,
                Behind = s.RemainingNear ? float.NegativeInfinity : -1e-4f,
            };
            Box(ref f, s.RemainingNear, look);
            var kept = _keptBy[worker];
            int count = Vector256.IsHardwareAccelerated ? SieveWide(in f, s.P, look, kept) : SieveNarrow(in f, s.P, look, kept);
            for (int c = 0; c < count; c++) Consider(surface, ref s, i, kept[c]);
        }

        _queueBehind[i] = s.QueueBehind;
        if (s.QueueBehind != int.MaxValue || (s.SteerX == 0.0 && s.SteerZ == 0.0))
        {
            _avoided[i] = s.Want;
            return;
        }
        var turned = s.Heading + new Vector2((float)s.SteerX, (float)s.SteerZ);
        float len = turned.Length();
        _avoided[i] = len > 1e-6f ? turned / len * s.WantSpeed : s.Want;
    }

    /// <summary>Applies what <see cref="AvoidOne"/> worked out for agent i: the velocity it wants now, or its place in a queue.</summary>
    private Vector2 TakeAvoidance(NavAgent a, int i)
    {
        int behind = _queueBehind[i];
        if (behind == int.MaxValue) return _avoided[i];
        a.Queued = true;
        a.QueueHeld = _held[behind];
        a.StuckTime = 0f;
        return Vector2.Zero;
    }

    /// <summary>What the first pass of avoidance compares each neighbour with.</summary>
    private struct Sieve
    {
        public float Px, Pz, Hx, Hz, Ux, Uz, Look2, Reach2, Behind;
        /// <summary>The box round the agent (offsets from it) that holds everyone the pass could keep.</summary>
        public float Left, Right, Below, Above;
    }

    /// <summary>
    /// Only agents ahead count away from the goal: the box then holds the half of the look in front
    /// (cells are coarse, so in the game's crowd that reads about a fifth fewer neighbours). A
    /// millimetre to spare, for the hair the pass allows behind and for rounding in the heading.
    /// </summary>
    private static void Box(ref Sieve f, bool anySide, float look)
    {
        if (anySide)
        {
            f.Left = f.Below = -look;
            f.Right = f.Above = look;
            return;
        }
        const float spare = 1e-3f;
        float sideX = look * MathF.Abs(f.Hz) + spare, sideZ = look * MathF.Abs(f.Hx) + spare;
        f.Left = f.Hx <= 0f ? -look : -sideX;
        f.Right = f.Hx >= 0f ? look : sideX;
        f.Below = f.Hz <= 0f ? -look : -sideZ;
        f.Above = f.Hz >= 0f ? look : sideZ;
    }

    /// <summary>
    /// Keeps the sorted places in [from, to) of agents within the look and ahead (any side near the
    /// goal) that either pass close within the horizon or stand close enough to queue behind.
    /// </summary>
    private int SieveNarrow(in Sieve f, Vector2 p, float look, int[] kept)
    {
        var xs = _sortedX;
        var zs = _sortedZ;
        var vxs = _sortedVX;
        var vzs = _sortedVZ;
        var standing = _sortedStanding;
        int count = 0;
        _lookOrder.Rows(p, f.Below, f.Above, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            _lookOrder.Span(z, p, look, f.Left, f.Right, out int from, out int to);
            for (int k = from; k < to; k++)
            {
                float dx = xs[k] - f.Px, dz = zs[k] - f.Pz;
                float d2 = dx * dx + dz * dz;
                float wx = f.Ux - vxs[k], wz = f.Uz - vzs[k];
                float t = MathF.Min(MathF.Max((dx * wx + dz * wz) / (wx * wx + wz * wz), 0f), AvoidanceHorizon);
                float mx = dx - wx * t, mz = dz - wz * t;
                bool inReach = (d2 <= f.Look2) & (dx * f.Hx + dz * f.Hz > f.Behind);
                bool turns = mx * mx + mz * mz < f.Reach2;
                bool queues = (standing[k] > 0f) & (d2 <= f.Reach2);
                kept[count] = k;
                count += inReach & (turns | queues) ? 1 : 0;
            }
        }
        return count;
    }

    /// <summary><see cref="SieveNarrow"/> eight at a time (the arrays have room to read past the end).</summary>
    private int SieveWide(in Sieve f, Vector2 p, float look, int[] kept)
    {
        ref float xs = ref MemoryMarshal.GetArrayDataReference(_sortedX);
        ref float zs = ref MemoryMarshal.GetArrayDataReference(_sortedZ);
        ref float vxs = ref MemoryMarshal.GetArrayDataReference(_sortedVX);
        ref float vzs = ref MemoryMarshal.GetArrayDataReference(_sortedVZ);
        ref float standing = ref MemoryMarshal.GetArrayDataReference(_sortedStanding);
        var px = Vector256.Create(f.Px);
        var pz = Vector256.Create(f.Pz);
        var hx = Vector256.Create(f.Hx);
        var hz = Vector256.Create(f.Hz);
        var ux = Vector256.Create(f.Ux);
        var uz = Vector256.Create(f.Uz);
        var look2 = Vector256.Create(f.Look2);
        var reach2 = Vector256.Create(f.Reach2);
        var behind = Vector256.Create(f.Behind);
        var horizon = Vector256.Create(AvoidanceHorizon);
        var lane = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        ref int pack = ref MemoryMarshal.GetArrayDataReference(PackLanes);
        ref int keptAt = ref MemoryMarshal.GetArrayDataReference(kept);
        int count = 0;
        _lookOrder.Rows(p, f.Below, f.Above, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            _lookOrder.Span(z, p, look, f.Left, f.Right, out int from, out int to);
            var end = Vector256.Create(to);
            for (int k = from; k < to; k += 8)
            {
                var dx = Vector256.LoadUnsafe(ref xs, (nuint)k) - px;
                var dz = Vector256.LoadUnsafe(ref zs, (nuint)k) - pz;
                var d2 = dx * dx + dz * dz;
                var wx = ux - Vector256.LoadUnsafe(ref vxs, (nuint)k);
                var wz = uz - Vector256.LoadUnsafe(ref vzs, (nuint)k);
                // 0 / 0 (no relative motion) clamps to 0 here; the exact test drops it.
                var t = Vector256.MinNative(Vector256.MaxNative((dx * wx + dz * wz) / (wx * wx + wz * wz), Vector256<float>.Zero), horizon);
                var mx = dx - wx * t;
                var mz = dz - wz * t;
                var inReach = Vector256.LessThanOrEqual(d2, look2) & Vector256.GreaterThan(dx * hx + dz * hz, behind);
                var turns = Vector256.LessThan(mx * mx + mz * mz, reach2);
                var queues = Vector256.GreaterThan(Vector256.LoadUnsafe(ref standing, (nuint)k), Vector256<float>.Zero) & Vector256.LessThanOrEqual(d2, reach2);
                var inSpan = Vector256.LessThan(Vector256.Create(k) + lane, end).AsSingle();
                uint bits = (inReach & (turns | queues) & inSpan).ExtractMostSignificantBits();
                if (Avx2.IsSupported)
                {
                    // The kept lanes packed to the front and stored whole, without a branch per lane
                    // (how many are kept varies from block to block, so a loop over them mispredicts).
                    var packed = Avx2.PermuteVar8x32(Vector256.Create(k) + lane, Vector256.LoadUnsafe(ref pack, (nuint)(bits * 8)));
                    packed.StoreUnsafe(ref keptAt, (nuint)count);
                    count += BitOperations.PopCount(bits);
                }
                else
                {
                    while (bits != 0)
                    {
                        kept[count++] = k + BitOperations.TrailingZeroCount(bits);
                        bits &= bits - 1;
                    }
                }
            }
        }
        return count;
    }

    /// <summary>
    /// For each mask of eight lanes, the lanes set in it, lowest first (the rest of the row is padding):
    /// the order that moves the kept lanes of a block to its front.
    /// </summary>
    private static readonly int[] PackLanes = MakePackLanes();

    private static int[] MakePackLanes()
    {
        var table = new int[256 * 8];
        for (int mask = 0; mask < 256; mask++)
        {
            int at = 0;
            for (int lane = 0; lane < 8; lane++)
                if ((mask & (1 << lane)) != 0) table[mask * 8 + at++] = lane;
        }
        return table;
    }

    private struct AvoidState
    {
        public readonly Vector2 P, Want, Heading, Right;
        public readonly float WantSpeed, Radius;
        public Vector2 Goal;
        public float Look2;
        public bool RemainingNear;
        public int QueueBehind;
        public double SteerX, SteerZ;
        // Whether the probe beside the agent (right, left) is walkable: 0 not asked yet, 1 yes, 2 no.
        public byte RightFree, LeftFree;

        public AvoidState(Vector2 p, Vector2 want, float radius)
        {
            P = p;
            Want = want;
            WantSpeed = want.Length();
            Heading = want / WantSpeed;
            Right = new Vector2(Heading.Y, -Heading.X);
            Radius = radius;
            QueueBehind = int.MaxValue;
        }
    }

    /// <summary>
    /// Copies what avoidance reads of the avoiding agents into arrays sorted by cell (the reference
    /// keeps every agent, in slot order).
    /// </summary>
    private void SortForAvoidance(int n, float look)
    {
        int count;
        if (AllPairs)
        {
            count = n;
            for (int k = 0; k < n; k++) _sortedSlot[k] = k;
        }
        else
        {
            // Rows of half the look hug the circle; in a thin crowd rows up to the whole look, so that
            // a row's span holds a few agents rather than a run of empty cells.
            float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
            int avoiding = 0;
            for (int j = 0; j < n; j++)
            {
                if (!_active[j]) continue;
                var p = _position[j];
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
                minZ = MathF.Min(minZ, p.Y);
                maxZ = MathF.Max(maxZ, p.Y);
                avoiding++;
            }
            float area = MathF.Max((maxX - minX) * (maxZ - minZ), 1f);
            float cell = float.IsFinite(area) ? Math.Clamp(4f * area / (look * avoiding), look / 2f, look) : look / 2f;
            _lookOrder.Build(_position, _active, n, cell);
            count = _lookOrder.Count;
            for (int k = 0; k < count; k++) _sortedSlot[k] = _lookOrder.SlotAt(k);
        }
        for (int k = 0; k < count; k++)
        {
            int j = _sortedSlot[k];
            _sortedPosition[k] = _position[j];
            _sortedX[k] = _position[j].X;
            _sortedZ[k] = _position[j].Y;
            _sortedVX[k] = _velocity[j].X;
            _sortedVZ[k] = _velocity[j].Y;
            _sortedVelocity[k] = _velocity[j];
            _sortedGoal[k] = _goal[j];
            _sortedRadius[k] = _radius[j];
            _sortedStanding[k] = _standing[j] ? 1f : 0f;
        }
    }

    /// <summary>Agent i meets the agent in sorted place k, if that one is in reach and still avoiding.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Consider(NavSurface surface, ref AvoidState s, int i, int k)
    {
        var d = _sortedPosition[k] - s.P;
        float dist2 = d.LengthSquared();
        if (dist2 > s.Look2) return;
        // Both a queue and a turn need the other ahead, except that near its goal a queue takes any side.
        float ahead = Vector2.Dot(d, s.Heading);
        if (ahead <= 0f && !s.RemainingNear) return;
        int j = _sortedSlot[k];
        // Agents drop out of the avoidance during the step (out of patience), never in.
        if (j == i || !_active[j]) return;
        float touch = s.Radius + _sortedRadius[k];
        float clearance = touch + ContactGap;

        // Queue: the one ahead stands at (or is bound for) the same place. Close to the goal any side
        // counts, so a crowd at the goal settles instead of milling round it. (The root is only taken
        // when the square says the two could be touching.)
        if (_sortedStanding[k] > 0f && dist2 <= clearance * clearance * 1.0001f)
        {
            float dist = MathF.Sqrt(dist2);
            if (dist <= clearance && dist > 1e-6f
                && (Vector2.Dot(d / dist, s.Heading) > 0.5f || s.RemainingNear)
                && Vector2.DistanceSquared(_sortedGoal[k], s.Goal) <= SameGoalRadius * SameGoalRadius)
            {
                if (j < s.QueueBehind) s.QueueBehind = j;
                return;
            }
        }
        // Once queued the turns no longer count.
        if (s.QueueBehind != int.MaxValue || ahead <= 0f) return;

        // Step aside: where will the two be closest, assuming the other keeps its velocity?
        var w = s.Want - _sortedVelocity[k];
        float w2 = w.LengthSquared();
        if (w2 < 1e-8f) return;
        float t = Math.Clamp(Vector2.Dot(d, w) / w2, 0f, AvoidanceHorizon);
        var miss = d - w * t;
        if (miss.LengthSquared() >= clearance * clearance) return;
        // Turn away from the side the other is on (straight ahead: to the right), unless a wall is
        // there; with walls on both sides, keep on and let the two push past.
        bool toRight = !(Cross(s.Heading, d) < -1e-4f);
        if (!SideFree(surface, ref s, toRight))
        {
            toRight = !toRight;
            if (!SideFree(surface, ref s, toRight)) return;
        }
        var away = toRight ? s.Right : -s.Right;
        var push = away * (1f - t / AvoidanceHorizon);
        s.SteerX += push.X;
        s.SteerZ += push.Y;
    }

    /// <summary>Whether the agent could step to that side; each side is looked at once per agent and step.</summary>
    private static bool SideFree(NavSurface surface, ref AvoidState s, bool right)
    {
        ref byte known = ref right ? ref s.RightFree : ref s.LeftFree;
        if (known == 0)
        {
            float probe = s.Radius + 0.25f;
            known = surface.IsWalkableAt(s.P + (right ? s.Right : -s.Right) * probe) ? (byte)1 : (byte)2;
        }
        return known == 1;
    }

    /// <summary>
    /// Both separation passes over the list of pairs that could touch: those within two radii and
    /// twice the slack when listed. Should a push carry an agent further than the slack from where it
    /// was listed (rare: a deep overlap undone), the list may lack its pairs: it is made again from
    /// where everyone stands now, and the pass goes on after the pair just parted.
    /// </summary>
    private void SeparateListed(NavSurface surface, int n, float maxRadius)
    {
        float reach = 2f * (maxRadius + BinSlack) + 0.01f;
        ListPairs(n, reach);
        for (int pass = 0; pass < SeparationPasses; pass++)
            for (int i = 0; i < n; i++)
            {
                int after = i;
                for (int q = _pairStart[i]; q < _pairStart[i + 1]; q++)
                {
                    int j = _pairWith[q];
                    if (j <= after || !SeparatePair(surface, i, j)) continue;
                    if (Vector2.DistanceSquared(_position[i], _listedAt[i]) <= BinSlack * BinSlack
                        && Vector2.DistanceSquared(_position[j], _listedAt[j]) <= BinSlack * BinSlack) continue;
                    ListPairs(n, reach);
                    after = j;
                    q = _pairStart[i] - 1;
                }
            }
    }

    /// <summary>Lists, for each avoiding agent, the avoiding agents in higher slots within reach, lowest first.</summary>
    private void ListPairs(int n, float reach)
    {
        // Cells at least the reach wide: partners share a cell or are next to it. Each cell meets the
        // later agents of its own, the cell to its right and the three below it, so every pair of
        // neighbouring cells is looked at once.
        var order = _touchOrder;
        order.Build(_position, _active, n, reach);
        int sorted = order.Count;
        for (int k = 0; k < sorted; k++)
        {
            int j = order.SlotAt(k);
            _touchSlot[k] = j;
            _touchX[k] = _position[j].X;
            _touchZ[k] = _position[j].Y;
        }
        float reach2 = reach * reach;
        int width = order.Width, height = order.Height;
        int found = 0;
        for (int z = 0; z < height; z++)
            for (int x = 0; x < width; x++)
            {
                int cell = z * width + x;
                int first = order.CellStart(cell), end = order.CellStart(cell + 1);
                if (first == end) continue;
                int sameEnd = x + 1 < width ? order.CellStart(cell + 2) : end;
                int belowFrom = 0, belowTo = 0;
                if (z + 1 < height)
                {
                    int row = (z + 1) * width;
                    belowFrom = order.CellStart(row + Math.Max(x - 1, 0));
                    belowTo = order.CellStart(row + Math.Min(x + 1, width - 1) + 1);
                }
                for (int ka = first; ka < end; ka++)
                {
                    // (The wide test stores a whole block past the last pair it keeps.)
                    if (found + (sameEnd - ka) + (belowTo - belowFrom) + Pad > _pairLow.Length)
                    {
                        int size = Math.Max(2 * _pairLow.Length, found + sameEnd - ka + belowTo - belowFrom + Pad);
                        Array.Resize(ref _pairLow, size);
                        Array.Resize(ref _pairHigh, size);
                    }
                    float ax = _touchX[ka], az = _touchZ[ka];
                    int sa = _touchSlot[ka];
                    if (Avx2.IsSupported)
                    {
                        found = ListedWide(ax, az, sa, ka + 1, sameEnd, reach2, found);
                        found = ListedWide(ax, az, sa, belowFrom, belowTo, reach2, found);
                        continue;
                    }
                    for (int kb = ka + 1; kb < sameEnd; kb++) found = Listed(ax, az, sa, kb, reach2, found);
                    for (int kb = belowFrom; kb < belowTo; kb++) found = Listed(ax, az, sa, kb, reach2, found);
                }
            }

        // Into slot order: counted by the lower slot, then each agent's few partners sorted.
        Array.Clear(_pairStart, 0, n + 1);
        for (int q = 0; q < found; q++) _pairStart[_pairLow[q] + 1]++;
        for (int i = 0; i < n; i++) _pairStart[i + 1] += _pairStart[i];
        if (_pairWith.Length < found) Array.Resize(ref _pairWith, Math.Max(found, 2 * _pairWith.Length));
        for (int q = 0; q < found; q++) _pairWith[_pairStart[_pairLow[q]]++] = _pairHigh[q];
        for (int i = n; i > 0; i--) _pairStart[i] = _pairStart[i - 1];
        _pairStart[0] = 0;
        for (int i = 0; i < n; i++)
        {
            _listedAt[i] = _position[i];
            int from = _pairStart[i], to = _pairStart[i + 1];
            for (int q = from + 1; q < to; q++)
            {
                int j = _pairWith[q], at = q;
                while (at > from && _pairWith[at - 1] > j)
                {
                    _pairWith[at] = _pairWith[at - 1];
                    at--;
                }
                _pairWith[at] = j;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Listed(float ax, float az, int sa, int kb, float reach2, int found)
    {
        float dx = _touchX[kb] - ax, dz = _touchZ[kb] - az;
        int sb = _touchSlot[kb];
        _pairLow[found] = Math.Min(sa, sb);
        _pairHigh[found] = Math.Max(sa, sb);
        return found + (dx * dx + dz * dz < reach2 ? 1 : 0);
    }

    /// <summary><see cref="Listed"/> for the sorted places [from, to), eight at a time (the arrays have room past the end).</summary>
    private int ListedWide(float ax, float az, int sa, int from, int to, float reach2, int found)
    {
        ref float xs = ref MemoryMarshal.GetArrayDataReference(_touchX);
        ref float zs = ref MemoryMarshal.GetArrayDataReference(_touchZ);
        ref int slots = ref MemoryMarshal.GetArrayDataReference(_touchSlot);
        ref int low = ref MemoryMarshal.GetArrayDataReference(_pairLow);
        ref int high = ref MemoryMarshal.GetArrayDataReference(_pairHigh);
        ref int pack = ref MemoryMarshal.GetArrayDataReference(PackLanes);
        var x = Vector256.Create(ax);
        var z = Vector256.Create(az);
        var a = Vector256.Create(sa);
        var r2 = Vector256.Create(reach2);
        var end = Vector256.Create(to);
        var lane = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        for (int kb = from; kb < to; kb += 8)
        {
            var dx = Vector256.LoadUnsafe(ref xs, (nuint)kb) - x;
            var dz = Vector256.LoadUnsafe(ref zs, (nuint)kb) - z;
            var inSpan = Vector256.LessThan(Vector256.Create(kb) + lane, end).AsSingle();
            uint bits = (Vector256.LessThan(dx * dx + dz * dz, r2) & inSpan).ExtractMostSignificantBits();
            if (bits == 0) continue;
            var b = Vector256.LoadUnsafe(ref slots, (nuint)kb);
            var order = Vector256.LoadUnsafe(ref pack, (nuint)(bits * 8));
            Avx2.PermuteVar8x32(Vector256.Min(a, b), order).StoreUnsafe(ref low, (nuint)found);
            Avx2.PermuteVar8x32(Vector256.Max(a, b), order).StoreUnsafe(ref high, (nuint)found);
            found += BitOperations.PopCount(bits);
        }
        return found;
    }

    private void SeparateAllPairs(NavSurface surface, int n)
    {
        for (int i = 0; i < n; i++)
        {
            if (!_active[i]) continue;
            for (int j = i + 1; j < n; j++)
                if (_active[j]) SeparatePair(surface, i, j);
        }
    }

    /// <summary>Parts agents i and j if they overlap; true when they did.</summary>
    private bool SeparatePair(NavSurface surface, int i, int j)
    {
        var d = _position[i] - _position[j];
        float touch = _radius[i] + _radius[j];
        float dist2 = d.LengthSquared();
        if (dist2 >= touch * touch) return false;
        float dist = MathF.Sqrt(dist2);
        // Two agents on the very same spot part along a direction fixed by their order.
        var normal = dist > 1e-6f ? d / dist : Spread(i, j);
        // Deep overlaps (an agent done walking through others) are undone over a few steps, not in one jump.
        float overlap = MathF.Min(touch - dist, MaxPush);
        float wa = _standing[i] ? 0.25f : 1f, wb = _standing[j] ? 0.25f : 1f;
        float shareA = wa / (wa + wb);
        _position[i] = surface.MoveOnSurface(_position[i], _position[i] + normal * (overlap * shareA));
        _position[j] = surface.MoveOnSurface(_position[j], _position[j] - normal * (overlap * (1f - shareA)));
        return true;
    }

    private static Vector2 Spread(int i, int j)
    {
        float angle = (i * 7 + j * 13) * 0.618034f * MathF.PI * 2f;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        if (len <= maxDelta || len < 1e-9f) return target;
        return current + d / len * maxDelta;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private void Ensure(int n)
    {
        if (_position.Length >= n) return;
        int size = Math.Max(n, _position.Length * 2);
        Array.Resize(ref _position, size);
        Array.Resize(ref _start, size);
        Array.Resize(ref _desired, size);
        Array.Resize(ref _goal, size);
        Array.Resize(ref _velocity, size);
        Array.Resize(ref _radius, size);
        Array.Resize(ref _active, size);
        Array.Resize(ref _standing, size);
        Array.Resize(ref _held, size);
        Array.Resize(ref _sortedPosition, size);
        Array.Resize(ref _sortedX, size + Pad);
        Array.Resize(ref _sortedZ, size + Pad);
        Array.Resize(ref _sortedVX, size + Pad);
        Array.Resize(ref _sortedVZ, size + Pad);
        for (int w = 0; w < _keptBy.Length; w++) Array.Resize(ref _keptBy[w], size + Pad);
        Array.Resize(ref _avoided, size);
        Array.Resize(ref _queueBehind, size);
        Array.Resize(ref _wantsPath, size);
        Array.Resize(ref _face, size);
        Array.Resize(ref _facing, size);
        Array.Resize(ref _sortedVelocity, size);
        Array.Resize(ref _sortedGoal, size);
        Array.Resize(ref _sortedRadius, size);
        Array.Resize(ref _sortedStanding, size + Pad);
        Array.Resize(ref _sortedSlot, size);
        Array.Resize(ref _listedAt, size);
        Array.Resize(ref _touchX, size + Pad);
        Array.Resize(ref _touchZ, size + Pad);
        Array.Resize(ref _touchSlot, size + Pad);
        Array.Resize(ref _pairStart, size + 1);
        if (_pairWith.Length < 8 * size)
        {
            Array.Resize(ref _pairWith, 8 * size);
            Array.Resize(ref _pairLow, 8 * size);
            Array.Resize(ref _pairHigh, 8 * size);
        }
    }
}
