using System.Numerics;
using Stationhouse.Game.Autoplay.Goals;
using Stationhouse.Platform;

namespace Stationhouse.Game.Autoplay;

/// <summary>
/// The whole-game player. Once a frame, before the engine steps, <see cref="Decide"/> looks at the
/// station through <see cref="StationEyes"/> and answers with a player's input only: a stick direction,
/// a click on a button on screen, or the close button of an advertisement. Goals propose what to do
/// every decision tick; the best is followed along a planned path, and a walk that makes no headway
/// (a wall, a crowd) sidesteps and plans again, then gives the target up for a while.
/// </summary>
public sealed class Autoplayer
{
    public const float DecisionInterval = 0.25f;
    public const float ClickInterval = 0.4f;
    public const float ReplanInterval = 1.5f;
    public const float StuckWindow = 0.75f;
    public const float StuckDistance = 0.3f;
    public const float SidestepSeconds = 0.5f;
    public const int StuckTriesPerTarget = 4;
    public const float TargetRestSeconds = 20f;

    private readonly List<IAutoplayGoal> _goals = new();
    private readonly List<Vector3> _path = new(256);
    private readonly object?[] _restingTargets = new object?[8];
    private readonly float[] _restingUntil = new float[8];

    private float _now;
    private float _nextDecision;
    private float _nextClick;
    private GoalProposal _current;
    private int _currentGoal = -1;
    private object? _currentTarget;

    private int _pathIndex;
    private Vector3 _plannedTo;
    private float _plannedAt = float.NegativeInfinity;
    private bool _hasPath;

    private Vector3 _windowStart;
    private float _windowClock;
    private float _sidestepUntil;
    private Vector2 _sidestep;
    private int _sidestepSign = 1;
    private int _stuckOnTarget;

    private Vector3 _lastPosition;
    private float _stillFor;

    public Autoplayer(Engine engine, bool spend = true, int seed = 1)
    {
        Eyes = new StationEyes(engine);
        Spend = spend;
        _goals.Add(new ScreenGoal());
        _goals.Add(new RewardPackGoal(spend));
        _goals.Add(new EscortGoal());
        _goals.Add(new CashGoal());
        _goals.Add(new VictimGoal());
        _goals.Add(new ArenaGoal());
        _goals.Add(new IncomeGoal(spend));
        if (spend)
        {
            _goals.Add(new BuyZoneGoal());
            _goals.Add(new HiringGoal());
            _goals.Add(new HiringGoal(detectives: true));
            _goals.Add(new PlayerUpgradeGoal());
        }
        _goals.Add(new RoamGoal(seed));
    }

    public StationEyes Eyes { get; }

    /// <summary>Whether it buys pieces, hires and upgrades (off in the attract mode: it only earns there).</summary>
    public bool Spend { get; }

    /// <summary>The goals in the order they are asked; a later loop adds its own.</summary>
    public IList<IAutoplayGoal> Goals => _goals;

    /// <summary>The goal being followed, or null before the first decision.</summary>
    public string? CurrentGoal => _currentGoal >= 0 && _currentGoal < _goals.Count ? _goals[_currentGoal].Name : null;

    public long Decisions { get; private set; }
    public long Clicks { get; private set; }
    public long AdsClosed { get; private set; }
    public long Sidesteps { get; private set; }
    public long TargetsGivenUp { get; private set; }

    /// <summary>The longest time the officer stood still outside of advertisements, in seconds.</summary>
    public float LongestStill { get; private set; }

    /// <summary>Frames decided so far and the wall time spent deciding them, in seconds.</summary>
    public long Frames { get; private set; }
    public double DecideSeconds => _decideTicks / (double)System.Diagnostics.Stopwatch.Frequency;

    private long _decideTicks;

    /// <summary>One frame of play: what the player's hands do before the engine steps by <paramref name="dt"/>.</summary>
    public AutoplayIntent Decide(float dt)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var intent = DecideCore(dt);
        _decideTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        Frames++;
        return intent;
    }

    private AutoplayIntent DecideCore(float dt)
    {
        _now += dt;
        var intent = default(AutoplayIntent);
        if (!Eyes.Refresh(_now)) return intent;
        var me = Eyes.PlayerPosition;
        TrackStillness(me, dt);

        if (_now >= _nextDecision)
        {
            Choose();
            _nextDecision = _now + DecisionInterval;
        }
        if (_currentGoal < 0) return intent;

        if (_current.CloseAd && _now >= _nextClick && Eyes.ShownAd is not null)
        {
            intent.CloseAd = true;
            _nextClick = _now + ClickInterval;
            _nextDecision = _now + ClickInterval;
            AdsClosed++;
        }

        bool arrived = !_current.HasDestination || StationEyes.FlatDistance(me, _current.Destination) <= _current.ArriveRadius;
        if (_current.Click is { } click && _now >= _nextClick)
        {
            if (!click.IsDestroyed && click.CanClick)
            {
                intent.Click = click;
                Clicks++;
            }
            _current.Click = null;
            _nextClick = _now + ClickInterval;
            // A click changes what is on screen: look again once it has landed.
            _nextDecision = _now + ClickInterval;
        }

        if (!_current.HasDestination || Eyes.ShownAd is not null) return intent;
        if (arrived)
        {
            if (_current.HoldOnArrival) { ResetWindow(me); return intent; }
            // Reached: decide again next frame rather than stand.
            _nextDecision = _now;
            ResetWindow(me);
            return intent;
        }
        intent.Stick = Steer(me, _current.Destination, dt);
        return intent;
    }

    private void Choose()
    {
        Decisions++;
        int best = -1;
        var bestProposal = default(GoalProposal);
        for (int i = 0; i < _goals.Count; i++)
        {
            var p = default(GoalProposal);
            if (!_goals[i].Propose(Eyes, ref p)) continue;
            if (p.Target is not null && IsResting(p.Target)) continue;
            // Keep to what is under way unless something clearly better turns up.
            if (i == _currentGoal && ReferenceEquals(p.Target, _currentTarget)) p.Priority += 4f;
            if (best < 0 || p.Priority > bestProposal.Priority)
            {
                best = i;
                bestProposal = p;
            }
        }
        if (best != _currentGoal || !ReferenceEquals(bestProposal.Target, _currentTarget)) _stuckOnTarget = 0;
        _currentGoal = best;
        _current = bestProposal;
        _currentTarget = bestProposal.Target;
    }

    private Vector2 Steer(Vector3 me, Vector3 destination, float dt)
    {
        if (_now < _sidestepUntil) return _sidestep;

        if (!_hasPath || StationEyes.FlatDistanceSquared(_plannedTo, destination) > 0.75f * 0.75f || _now - _plannedAt > ReplanInterval)
            Plan(me, destination);

        Vector3 aim = destination;
        if (_hasPath)
        {
            while (_pathIndex < _path.Count - 1 && StationEyes.FlatDistance(me, _path[_pathIndex]) < 0.35f) _pathIndex++;
            aim = _pathIndex < _path.Count ? _path[_pathIndex] : destination;
            if (_pathIndex >= _path.Count - 1) aim = destination;
        }
        var d = new Vector2(aim.X - me.X, aim.Z - me.Z);
        if (d.LengthSquared() < 1e-6f) d = new Vector2(destination.X - me.X, destination.Z - me.Z);
        var stick = d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.Zero;

        WatchHeadway(me, stick, dt);
        return _now < _sidestepUntil ? _sidestep : stick;
    }

    private void Plan(Vector3 me, Vector3 destination)
    {
        _plannedTo = destination;
        _plannedAt = _now;
        _pathIndex = 0;
        _hasPath = Eyes.Nav is { } nav && nav.CalculatePath(me, destination, _path) && _path.Count > 0;
        // The first corner is where the officer already stands.
        if (_hasPath && _path.Count > 1) _pathIndex = 1;
    }

    /// <summary>A walk that gets nowhere for a while sidesteps, alternating sides, and plans again.</summary>
    private void WatchHeadway(Vector3 me, Vector2 stick, float dt)
    {
        if (stick == Vector2.Zero) { ResetWindow(me); return; }
        _windowClock += dt;
        if (_windowClock < StuckWindow) return;
        bool stuck = StationEyes.FlatDistance(me, _windowStart) < StuckDistance;
        ResetWindow(me);
        if (!stuck) return;

        Sidesteps++;
        _stuckOnTarget++;
        _sidestep = new Vector2(-stick.Y, stick.X) * _sidestepSign;
        _sidestepSign = -_sidestepSign;
        _sidestepUntil = _now + SidestepSeconds;
        _hasPath = false;
        if (_stuckOnTarget >= StuckTriesPerTarget)
        {
            if (_currentTarget is not null) Rest(_currentTarget);
            _stuckOnTarget = 0;
            _nextDecision = _now + SidestepSeconds;
        }
    }

    private void ResetWindow(Vector3 me)
    {
        _windowStart = me;
        _windowClock = 0f;
    }

    private void TrackStillness(Vector3 me, float dt)
    {
        bool moved = StationEyes.FlatDistanceSquared(me, _lastPosition) > 1e-6f;
        _lastPosition = me;
        if (moved || Eyes.ShownAd is not null) _stillFor = 0f;
        else
        {
            _stillFor += dt;
            if (_stillFor > LongestStill) LongestStill = _stillFor;
        }
    }

    private void Rest(object target)
    {
        TargetsGivenUp++;
        int slot = 0;
        for (int i = 0; i < _restingTargets.Length; i++)
        {
            if (_restingTargets[i] is null || _restingUntil[i] <= _now) { slot = i; break; }
            if (_restingUntil[i] < _restingUntil[slot]) slot = i;
        }
        _restingTargets[slot] = target;
        _restingUntil[slot] = _now + TargetRestSeconds;
    }

    private bool IsResting(object target)
    {
        for (int i = 0; i < _restingTargets.Length; i++)
            if (ReferenceEquals(_restingTargets[i], target) && _restingUntil[i] > _now) return true;
        return false;
    }
}
