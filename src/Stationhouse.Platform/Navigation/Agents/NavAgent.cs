using System.Numerics;

namespace Stationhouse.Platform.Navigation;

/// <summary>
/// A walker steered over the scene's <see cref="NavSurface"/>: give it a destination and it plans a
/// path, accelerates, walks the path's straight legs, turns to face where it walks, keeps apart from
/// other agents and brakes to a stop within <see cref="StoppingDistance"/> of the end. Paths are
/// planned at the next fixed step after <see cref="SetDestination"/> (until then
/// <see cref="PathPending"/> is true), and the agents move in the fixed step.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>
    /// How far beyond its stopping distance an agent still counts as arrived. Braking lands the agent
    /// on its stopping distance only up to float rounding (0.30000016 for 0.3), so no caller may test
    /// the stopping distance exactly.
    /// </summary>
    public const float ArrivalTolerance = 0.05f;

    private float _speed = 3.5f;
    private float _acceleration = 8f;
    private float _angularSpeed = 120f;
    private float _stoppingDistance;
    private float _radius = 0.5f;
    private bool _warnedNoSurface;
    private bool _warnedInactive;

    // Path state, owned by the surface's simulation.
    internal readonly List<Vector2> Corners = new(16);
    internal readonly List<float> LengthAfter = new(16);
    internal int CornerIndex;
    internal bool HasPathValue;
    internal bool PartialPath;
    internal bool PendingValue;
    internal bool InRequestQueue;
    internal bool RetryOnRebuild;
    internal Vector3 DestinationValue;
    internal Vector2 Goal;
    internal Vector2 SimVelocity;
    internal Vector3 ReportedVelocity;
    internal bool Queued;
    internal float ProgressMark = float.PositiveInfinity;
    internal float StuckTime;
    internal float GhostTime;
    internal float BlockerMark = float.PositiveInfinity;
    internal float BlockerTime;
    internal float QueueTime;
    internal bool QueueHeld;
    internal bool Arrived;
    internal int Slot = -1;

    // What the crowd last wrote to the (root) transform: while its version is unchanged the crowd
    // takes the position and facing from here instead of reading the transform back.
    internal int PlacedVersion = -1;
    internal Vector2 PlacedPosition;
    internal float PlacedYaw;
    internal bool PlacedYawKnown;
    internal NavSurface? SurfaceValue;

    /// <summary>Top walking speed in metres per second.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = NonNegative(value);
    }

    /// <summary>How fast the agent gains or sheds speed, in metres per second squared.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = NonNegative(value);
    }

    /// <summary>How fast the agent turns to face its walking direction, in degrees per second.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = NonNegative(value);
    }

    /// <summary>The agent stops once the remaining distance is at most this.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = NonNegative(value);
    }

    /// <summary>The agent's size for keeping apart from other agents (the surface keeps it off walls by its own radius).</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = NonNegative(value);
    }

    /// <summary>Slows down on the last leg so the agent stops at the end instead of overshooting (true by default).</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Keeps apart from other agents that avoid too, and queues behind those standing at the same goal (true by default).</summary>
    public bool Avoidance { get; set; } = true;

    /// <summary>
    /// Whether the agent also steps around the scene's <see cref="NavBlocker"/>s (the player) and is kept
    /// out of them; off by default.
    /// </summary>
    public bool AvoidsBlockers { get; set; }

    /// <summary>Turns the object to face its walking direction (true by default).</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>
    /// A stopped agent brakes and stands, keeping its path; clearing the flag walks on.
    /// </summary>
    public bool IsStopped { get; set; }

    /// <summary>The surface the agent walks on (the scene's first), or null while there is none.</summary>
    public NavSurface? Surface => SurfaceValue;

    /// <summary>The point last asked for; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => DestinationValue;
        set => SetDestination(value);
    }

    /// <summary>True from <see cref="SetDestination"/> until the path has been planned, at the next fixed step.</summary>
    public bool PathPending => PendingValue;

    /// <summary>True while the agent holds a path, also after arriving, until <see cref="ResetPath"/> or a failed plan.</summary>
    public bool HasPath => HasPathValue;

    /// <summary>The held path ends at the reachable point nearest the destination, not at the destination.</summary>
    public bool IsPathPartial => HasPathValue && PartialPath;

    /// <summary>
    /// Length of the rest of the path: from where the agent stands to its next corner, then along the
    /// corners to the end. Positive infinity while a path is pending (it is not known yet); zero when
    /// the agent holds no path.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (PendingValue) return float.PositiveInfinity;
            if (!HasPathValue || CornerIndex >= Corners.Count) return 0f;
            var p = Transform.Position;
            return Vector2.Distance(new Vector2(p.X, p.Z), Corners[CornerIndex]) + LengthAfter[CornerIndex];
        }
    }

    /// <summary>
    /// The one arrival rule every task uses: a path is held (planned, not pending) and what is left of
    /// it is within <see cref="StoppingDistance"/> plus <see cref="ArrivalTolerance"/>. An agent with no
    /// path has not arrived anywhere: its remaining distance reads 0, but an unreachable goal is not
    /// reached.
    /// </summary>
    public bool HasArrived => !PendingValue && HasPathValue && RemainingDistance <= _stoppingDistance + ArrivalTolerance;

    /// <summary>The corner the agent walks to now, or its own position without a path.</summary>
    public Vector3 SteeringTarget
    {
        get
        {
            var p = Transform.Position;
            if (!HasPathValue || CornerIndex >= Corners.Count) return p;
            var c = Corners[CornerIndex];
            return new Vector3(c.X, p.Y, c.Y);
        }
    }

    /// <summary>The agent's motion over the last fixed step, in metres per second; exactly zero when it stood.</summary>
    public Vector3 Velocity => ReportedVelocity;

    /// <summary>The corners of the held path, from the next one to the end.</summary>
    public void GetCorners(List<Vector3> into)
    {
        into.Clear();
        if (!HasPathValue) return;
        float y = Transform.Position.Y;
        for (int i = CornerIndex; i < Corners.Count; i++) into.Add(new Vector3(Corners[i].X, y, Corners[i].Y));
    }

    /// <summary>
    /// Asks for a path to <paramref name="target"/>; it is planned at the next fixed step. Returns
    /// false (and logs) when the agent is not active or there is no navigation surface.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        // Not attached yet (a template's configure step): there is nowhere to walk from.
        if (GameObject is null) return false;
        if (!IsActiveAndEnabled)
        {
            if (!_warnedInactive)
            {
                _warnedInactive = true;
                Log.Warning($"SetDestination called on an inactive agent on '{GameObject.Path}'.");
            }
            return false;
        }
        var surface = FindSurface();
        if (surface is null) return false;
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Z))
        {
            Log.Warning($"Agent on '{GameObject.Path}' was sent to a point that is not a number; ignored.");
            return false;
        }
        DestinationValue = target;
        Goal = new Vector2(target.X, target.Z);
        PendingValue = true;
        RetryOnRebuild = false;
        surface.RequestPath(this);
        return true;
    }

    /// <summary>Drops the path (and any pending request); the agent brakes and stands.</summary>
    public void ResetPath()
    {
        HasPathValue = false;
        PartialPath = false;
        PendingValue = false;
        RetryOnRebuild = false;
        Corners.Clear();
        LengthAfter.Clear();
        CornerIndex = 0;
        Arrived = false;
        Queued = false;
        QueueTime = 0f;
    }

    /// <summary>
    /// Puts the agent at once on the walkable point nearest <paramref name="position"/> (within a
    /// metre), dropping its path and speed. False, and no move, when there is no walkable point there.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        var surface = FindSurface();
        if (surface is null) return false;
        if (!surface.SamplePosition(position, NavSurface.WarpReach, out var onSurface))
        {
            Log.Warning($"Agent on '{GameObject.Path}' cannot warp to {position}: no walkable point within {NavSurface.WarpReach} m.");
            return false;
        }
        ResetPath();
        SimVelocity = Vector2.Zero;
        ReportedVelocity = Vector3.Zero;
        Transform.Position = onSurface;
        Goal = new Vector2(onSurface.X, onSurface.Z);
        return true;
    }

    protected override void OnEnable()
    {
        Goal = new Vector2(Transform.Position.X, Transform.Position.Z);
        FindSurface(logMissing: false)?.AddAgent(this);
    }

    protected override void OnDisable()
    {
        SurfaceValue?.RemoveAgent(this);
        ResetPath();
        SimVelocity = Vector2.Zero;
        ReportedVelocity = Vector3.Zero;
    }

    private NavSurface? FindSurface(bool logMissing = true)
    {
        if (SurfaceValue is { IsDestroyed: false }) return SurfaceValue;
        SurfaceValue = Scene.FindFirstObjectOfType<NavSurface>(includeInactive: false);
        if (SurfaceValue is null && logMissing && !_warnedNoSurface)
        {
            _warnedNoSurface = true;
            Log.Warning($"Agent on '{GameObject.Path}' finds no navigation surface in the scene.");
        }
        return SurfaceValue;
    }

    /// <summary>Called by the surface when it adopts the agent.</summary>
    internal void AttachTo(NavSurface surface) => SurfaceValue = surface;

    /// <summary>Takes a freshly planned path (corners after the start, in order).</summary>
    internal void TakePath(List<Vector2> corners, bool partial)
    {
        PendingValue = false;
        ProgressMark = float.PositiveInfinity;
        StuckTime = 0f;
        Corners.Clear();
        LengthAfter.Clear();
        CornerIndex = 0;
        Arrived = false;
        Queued = false;
        if (corners.Count == 0)
        {
            HasPathValue = false;
            PartialPath = false;
            return;
        }
        Corners.AddRange(corners);
        for (int i = 0; i < corners.Count; i++) LengthAfter.Add(0f);
        for (int i = corners.Count - 2; i >= 0; i--)
            LengthAfter[i] = LengthAfter[i + 1] + Vector2.Distance(corners[i], corners[i + 1]);
        HasPathValue = true;
        PartialPath = partial;
    }

    /// <summary>
    /// The plan failed (no walkable start, or the destination cannot be reached): no path, but the
    /// destination is kept and planned again when the surface is rebuilt, as when a door opens.
    /// </summary>
    internal void FailPath()
    {
        ResetPath();
        RetryOnRebuild = true;
    }

    private static float NonNegative(float v) => float.IsFinite(v) && v > 0f ? v : 0f;
}
