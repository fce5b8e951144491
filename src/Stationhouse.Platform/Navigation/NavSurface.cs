using System.Diagnostics;
using System.Numerics;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Platform.Navigation;

/// <summary>
/// The scene's navigation surface: a walkable grid made from the floor areas
/// (<see cref="NavSurfaceArea"/>) minus the solid colliders grown by <see cref="AgentRadius"/>, the
/// path planner over it, and the agents (<see cref="NavAgent"/>) that walk on it. It builds on its
/// first use and rebuilds, before the agents move in a fixed step, when a solid piece or an area is
/// switched on or off, and updates the cells of a solid piece that moved. One per scene.
/// </summary>
public sealed class NavSurface : Component
{
    /// <summary>How far <see cref="NavAgent.Warp"/> looks for a walkable point.</summary>
    public const float WarpReach = 1f;

    /// <summary>Solids whose top is at most this far above the floor are walked over (rugs, floor slabs).</summary>
    public const float StepHeight = 0.3f;

    /// <summary>Solids starting this far above the floor or higher are walked under.</summary>
    public const float ClearHeight = 2f;

    private readonly NavCrowd _crowd = new();
    private readonly List<NavSurfaceArea> _areas = new();
    private readonly List<NavAgent> _requests = new(64);
    private readonly List<NavRect> _floorRects = new();
    private readonly List<NavObstacle> _obstacles = new();
    private readonly List<Collider> _obstacleColliders = new();
    private readonly List<int> _obstacleRevisions = new();
    private readonly List<int> _areaVersions = new();
    private readonly List<int> _areaTransformVersions = new();
    private readonly List<Vector3> _pathBuffer = new(64);
    private readonly List<Vector2> _cornerBuffer = new(64);
    private readonly NavPathBatch _batch = new();
    private readonly List<NavAgent> _batched = new(64);

    /// <summary>A large crowd plans side by side from this many requests in a step.</summary>
    private const int MinBatch = 4;
    private NavGrid? _grid;
    private NavPathfinder? _finder;
    private bool _areasDirty = true;
    private int _builtNavigationVersion = -1;
    private float _agentRadius = 0.3f;
    private float _cellSize = NavGrid.DefaultCellSize;
    private float _height;

    /// <summary>Obstacles are grown by this much, so a walkable cell keeps an agent's centre this far from solids.</summary>
    public float AgentRadius
    {
        get => _agentRadius;
        set { _agentRadius = value; _areasDirty = true; }
    }

    /// <summary>Edge of a grid cell in metres (0.25 by default).</summary>
    public float CellSize
    {
        get => _cellSize;
        set { _cellSize = value; _areasDirty = true; }
    }

    /// <summary>Height of the walkable plane; agents walk at this y.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; _areasDirty = true; }
    }

    /// <summary>At most this many paths are planned in one fixed step; the rest stay pending, in order of asking.</summary>
    public int MaxPathsPerStep { get; set; } = 64;

    /// <summary>The grid as last built, or null when the scene has no floor area.</summary>
    public NavGrid? Grid
    {
        get
        {
            Refresh();
            return _grid;
        }
    }

    /// <summary>Moves the agents with the plain all-pairs crowd that the binned one is tested against.</summary>
    internal bool AllPairsCrowd
    {
        get => _crowd.AllPairs;
        set => _crowd.AllPairs = value;
    }

    /// <summary>
    /// The most threads, the calling one included, that a step of a large crowd uses (1: the calling
    /// thread alone). Agents walk the same whatever the count.
    /// </summary>
    internal int CrowdThreads
    {
        get => _crowd.MaxWorkers;
        set => _crowd.MaxWorkers = Math.Max(1, value);
    }

    /// <summary>From how many agents a step splits its per-agent passes into chunks.</summary>
    internal int CrowdSplitFrom
    {
        get => _crowd.SplitThreshold;
        set => _crowd.SplitThreshold = value;
    }

    /// <summary>Queues behind idle agents the crowd has given up so far.</summary>
    internal long CrowdQueuesGivenUp => _crowd.QueuesGivenUp;

    /// <summary>The agents walking on this surface, in the order they came.</summary>
    public IReadOnlyList<NavAgent> Agents => _crowd.Agents;

    /// <summary>Whole builds so far (floors changed or solids switched on or off).</summary>
    public int BuildCount { get; private set; }

    /// <summary>How long the last whole build took, in milliseconds.</summary>
    public double LastBuildMilliseconds { get; private set; }

    /// <summary>Paths planned so far, and the time spent planning them (for the benchmarks).</summary>
    public long PathQueries { get; private set; }

    public double PathQueryMilliseconds => _pathTicks * 1000.0 / Stopwatch.Frequency;

    private long _pathTicks;

    /// <summary>
    /// The nearest point of the walkable surface to <paramref name="point"/> within
    /// <paramref name="maxDistance"/> on the floor plane, at the surface's height. False when there is none.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 hit)
    {
        hit = point;
        var grid = Grid;
        if (grid is null) return false;
        if (!grid.NearestWalkable(point, maxDistance, out var found)) return false;
        hit = new Vector3(found.X, _height, found.Z);
        return true;
    }

    /// <summary>True when the cell under the point is walkable.</summary>
    public bool IsWalkable(Vector3 point) => Grid?.IsWalkable(point) ?? false;

    /// <summary>
    /// Plans a path now and fills <paramref name="corners"/> (cleared first) from the start to the end,
    /// at the surface's height; false when no walkable path joins them. Agents plan their own.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        Refresh();
        if (_finder is null) return false;
        bool found = Plan(from, to, _pathBuffer);
        if (!found) return false;
        foreach (var c in _pathBuffer) corners.Add(new Vector3(c.X, _height, c.Z));
        return true;
    }

    /// <summary>Rebuilds the grid at once from the current floor areas and solids.</summary>
    public void Rebuild()
    {
        _areasDirty = true;
        Refresh();
    }

    protected override void OnEnable()
    {
        // Areas and agents enabled before the surface came find it now.
        foreach (var area in Scene.FindObjectsOfType<NavSurfaceArea>())
            if (area.IsActiveAndEnabled) AddArea(area);
        foreach (var agent in Scene.FindObjectsOfType<NavAgent>())
            if (agent.IsActiveAndEnabled) AddAgent(agent);
    }

    protected override void Start() => Refresh();

    protected override void FixedUpdate()
    {
        Refresh();
        ServeRequests();
        _crowd.Step(this, Time.DeltaTime);
    }

    // ---- agents and areas ------------------------------------------------------------------

    internal void AddAgent(NavAgent agent)
    {
        agent.AttachTo(this);
        _crowd.Add(agent);
    }

    internal void AddBlocker(NavBlocker blocker) => _crowd.AddBlocker(blocker);

    internal void RemoveBlocker(NavBlocker blocker) => _crowd.RemoveBlocker(blocker);

    internal void RemoveAgent(NavAgent agent)
    {
        _crowd.Remove(agent);
        if (agent.InRequestQueue)
        {
            _requests.Remove(agent);
            agent.InRequestQueue = false;
        }
    }

    internal void RequestPath(NavAgent agent)
    {
        if (agent.InRequestQueue) return;
        agent.InRequestQueue = true;
        _requests.Add(agent);
    }

    internal void AddArea(NavSurfaceArea area)
    {
        if (_areas.Contains(area)) return;
        area.Owner = this;
        _areas.Add(area);
        _areasDirty = true;
    }

    internal void RemoveArea(NavSurfaceArea area)
    {
        if (_areas.Remove(area)) _areasDirty = true;
        area.Owner = null;
    }

    private void ServeRequests()
    {
        int served = 0;
        int i = 0;
        // Side by side only for a crowd whose own passes keep the threads busy: for walkers that do
        // not avoid, waking the helpers for a few plans costs more than it saves.
        bool batch = _finder is not null && _requests.Count >= MinBatch && _crowd.UsesThreads;
        if (batch) _batch.Begin(_grid!, _finder!, CrowdWorkers.Shared.Helpers + 1);
        for (; i < _requests.Count && served < MaxPathsPerStep; i++)
        {
            var agent = _requests[i];
            agent.InRequestQueue = false;
            // Reset or re-enabled since it asked: nothing to plan.
            if (!agent.PendingValue || !agent.IsActiveAndEnabled) continue;
            served++;
            var p = agent.Transform.Position;
            if (batch)
            {
                _batched.Add(agent);
                _batch.Add(p, agent.DestinationValue);
                continue;
            }
            if (_finder is not null && Plan(p, agent.DestinationValue, _pathBuffer)) TakePath(agent, p, _pathBuffer);
            else agent.FailPath();
        }
        _requests.RemoveRange(0, i);
        if (_batched.Count == 0) return;

        // A large crowd's plans of this step, side by side; handed out in the order they were asked for.
        int count = _batch.Count;
        if (count >= MinBatch) CrowdWorkers.Shared.Run(_batch, count, _crowd.MaxWorkers - 1);
        else for (int k = 0; k < count; k++) _batch.RunChunk(k, 0);
        _pathTicks += _batch.Ticks;
        PathQueries += count;
        for (int k = 0; k < count; k++)
        {
            var agent = _batched[k];
            if (_batch.Found(k))
            {
                var p = agent.Transform.Position;
                TakePath(agent, p, _batch.Path(k));
            }
            else agent.FailPath();
        }
        _batched.Clear();
    }

    /// <summary>Hands a planned path to the agent: its corners after the start (the first waypoint is where the agent stands).</summary>
    private void TakePath(NavAgent agent, Vector3 p, List<Vector3> path)
    {
        _cornerBuffer.Clear();
        for (int k = 1; k < path.Count; k++) _cornerBuffer.Add(new Vector2(path[k].X, path[k].Z));
        if (_cornerBuffer.Count == 0) _cornerBuffer.Add(new Vector2(p.X, p.Z));
        agent.TakePath(_cornerBuffer, partial: false);
    }

    private bool Plan(Vector3 from, Vector3 to, List<Vector3> into)
    {
        long t0 = Stopwatch.GetTimestamp();
        bool found = _finder!.TryFindPath(from, to, into);
        _pathTicks += Stopwatch.GetTimestamp() - t0;
        PathQueries++;
        return found;
    }

    internal bool IsWalkableAt(Vector2 p) => _grid?.IsWalkableAt(p.X, p.Y) ?? true;

    /// <summary>A straight walk from a to b stays on walkable cells (true off any grid; an agent off the surface sees nothing).</summary>
    internal bool InSight(Vector2 a, Vector2 b) => _grid?.LineOfSight(new Vector3(a.X, 0f, a.Y), new Vector3(b.X, 0f, b.Y)) ?? true;

    /// <summary>Keeps the agent on walkable cells: the whole move, else one axis of it, else none.</summary>
    internal Vector2 MoveOnSurface(Vector2 from, Vector2 to)
    {
        var grid = _grid;
        if (grid is null) return to;
        if (grid.IsWalkableAt(to.X, to.Y)) return to;
        // An agent off the surface (spawned outside it) may walk back onto it.
        if (!grid.IsWalkableAt(from.X, from.Y)) return to;
        if (grid.IsWalkableAt(to.X, from.Y)) return new Vector2(to.X, from.Y);
        if (grid.IsWalkableAt(from.X, to.Y)) return new Vector2(from.X, to.Y);
        return from;
    }

    // ---- building ------------------------------------------------------------------------

    /// <summary>Brings the grid in line with the areas and solids; cheap when nothing changed.</summary>
    private void Refresh()
    {
        if (GameObject is null || IsDestroyed) return;
        var physics = Scene.Physics;
        if (!_areasDirty && AreasMoved()) _areasDirty = true;
        if (_areasDirty || physics.NavigationVersion != _builtNavigationVersion)
        {
            BuildAll(physics);
            return;
        }
        // A solid piece that moved: update its cells only.
        for (int i = 0; i < _obstacleColliders.Count; i++)
        {
            var c = _obstacleColliders[i];
            c.RefreshShape();
            if (c.WorldRevision == _obstacleRevisions[i]) continue;
            _obstacleRevisions[i] = c.WorldRevision;
            if (_grid is null) continue;
            ToObstacle(c, out var obstacle);
            var old = _obstacles[i];
            if (old == obstacle) continue;
            _grid.SetObstacle(i, obstacle);
            _obstacles[i] = obstacle;
            var a = old.GrownBounds(_agentRadius);
            var b = obstacle.GrownBounds(_agentRadius);
            Replan(new NavRect(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max)));
        }
    }

    private bool AreasMoved()
    {
        if (_areaVersions.Count != _areas.Count) return true;
        for (int i = 0; i < _areas.Count; i++)
            if (_areas[i].Version != _areaVersions[i] || _areas[i].Transform.Version != _areaTransformVersions[i]) return true;
        return false;
    }

    private void BuildAll(PhysicsWorld physics)
    {
        long t0 = Stopwatch.GetTimestamp();
        _areasDirty = false;
        _builtNavigationVersion = physics.NavigationVersion;

        _floorRects.Clear();
        _areaVersions.Clear();
        _areaTransformVersions.Clear();
        foreach (var area in _areas)
        {
            var (min, max) = area.WorldRectangle;
            _floorRects.Add(new NavRect(min, max));
            _areaVersions.Add(area.Version);
            _areaTransformVersions.Add(area.Transform.Version);
        }

        _obstacles.Clear();
        _obstacleColliders.Clear();
        _obstacleRevisions.Clear();
        foreach (var c in physics.Solids)
        {
            if (!c.AffectsNavigation || c.GetComponentInParent<NavAgent>() is not null) continue;
            c.RefreshShape();
            // Every solid is kept in the list so a piece that moves into walking height is seen;
            // one out of reach stands as an empty box far below.
            _obstacles.Add(ToObstacle(c, out var o) ? o : Unreachable);
            _obstacleColliders.Add(c);
            _obstacleRevisions.Add(c.WorldRevision);
        }

        if (_floorRects.Count == 0)
        {
            _grid = null;
            _finder = null;
        }
        else
        {
            try
            {
                _grid = new NavGrid(_floorRects, _obstacles, _agentRadius, _cellSize);
                _finder = new NavPathfinder(_grid);
            }
            catch (ArgumentException ex)
            {
                Log.Error($"Navigation surface on '{GameObject.Path}' could not be built: {ex.Message}");
                _grid = null;
                _finder = null;
            }
        }
        BuildCount++;
        LastBuildMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Replan();
    }

    private static readonly NavObstacle Unreachable = NavObstacle.Box(new Vector2(-1e6f, -1e6f), Vector2.Zero);

    /// <summary>The walking-height footprint of a solid, as the grid takes it.</summary>
    private bool ToObstacle(Collider c, out NavObstacle obstacle)
    {
        obstacle = Unreachable;
        var b = c.WorldBounds;
        if (b.Max.Y <= _height + StepHeight || b.Min.Y >= _height + ClearHeight) return false;
        if (!float.IsFinite(b.Min.X) || !float.IsFinite(b.Max.X) || !float.IsFinite(b.Min.Z) || !float.IsFinite(b.Max.Z)) return false;
        var f = Footprint.From(c.World, b);
        if (f.IsRectangle)
        {
            float yaw = MathF.Atan2(-f.AxisU.Y, f.AxisU.X) * MathEx.Rad2Deg;
            obstacle = NavObstacle.Box(f.Center, new Vector2(2f * f.HalfU, 2f * f.HalfV), yaw);
            return true;
        }
        var along = f.B - f.A;
        float length = along.Length();
        if (length < 1e-4f)
        {
            obstacle = NavObstacle.Circle(f.A, f.Radius);
            return true;
        }
        // A lying capsule: the box around its shadow, a little larger than the shadow's rounded ends.
        var u = along / length;
        float yawU = MathF.Atan2(-u.Y, u.X) * MathEx.Rad2Deg;
        obstacle = NavObstacle.Box(f.Center, new Vector2(length + 2f * f.Radius, 2f * f.Radius), yawU);
        return true;
    }

    /// <summary>
    /// The cells changed: every agent with a path, or whose last plan failed, plans again in the
    /// coming step (keeping to its old path meanwhile); with a region, only the agents whose path
    /// crosses it.
    /// </summary>
    private void Replan(NavRect? region = null)
    {
        var agents = _crowd.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.PendingValue || !(a.HasPathValue || a.RetryOnRebuild)) continue;
            if (region is { } r && a.HasPathValue && !PathCrosses(a, r)) continue;
            a.PendingValue = true;
            a.RetryOnRebuild = false;
            RequestPath(a);
        }
    }

    private static bool PathCrosses(NavAgent a, NavRect r)
    {
        var p = a.Transform.Position;
        var from = new Vector2(p.X, p.Z);
        for (int k = a.CornerIndex; k < a.Corners.Count; k++)
        {
            var to = a.Corners[k];
            var min = Vector2.Min(from, to);
            var max = Vector2.Max(from, to);
            if (min.X <= r.Max.X && max.X >= r.Min.X && min.Y <= r.Max.Y && max.Y >= r.Min.Y) return true;
            from = to;
        }
        return false;
    }
}
