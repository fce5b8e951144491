/*
 * Runs each demo figure as a small state machine that Update steps once a frame. A walk ends in
 * Arrive, which sits the figure down if it was heading for a chair, or else rolls for what comes
 * next: a chair, a pause or another walk. Idle and Seated end by the clock and lead back to
 * BeginWalk. Walkers share their DemoSeat objects, so a seat is claimed before the walk to it and
 * must be released on every way out: standing up, giving up or being disabled.
 */
using System.Numerics;
using Stationhouse.Game.Names;
using Stationhouse.Platform;
using Stationhouse.Platform.Animation;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Content.Demo;

/// <summary>
/// A demo figure: walks to random points of its area on its navigation agent, sometimes stands about
/// (idle, sad or happy), sits on a free chair for a while, or picks up a box and carries it. Drives the
/// figure's animator the way the game's characters do: "Magnitude" is the agent's speed over 3 every
/// frame, triggers for the poses, layer 1 for carrying. Without an agent it walks straight lines.
/// </summary>
public sealed class DemoWalker : Component
{
    private static readonly string[] Idles = [AnimatorNames.IsIdle, AnimatorNames.Sad_Idle, AnimatorNames.Happy, AnimatorNames.Happy_Idle];

    public Vector2 AreaMin = new(-8f, -4f);
    public Vector2 AreaMax = new(8f, 4f);
    /// <summary>
    /// Used by StepToward alone; with an agent, the agent's own speed sets the pace.
    /// </summary>
    public float Speed = 2f;
    public List<DemoSeat>? Seats;
    public GameObject? CarriedBox;
    public DemoSettings? Settings;

    private enum State { Walking, Idle, ToSeat, Seated }

    /// <summary>Seconds a walk may take before the walker gives up on that point (stuck behind others).</summary>
    public float GiveUpAfter = 12f;

    private Animator? _animator;
    private NavAgent? _agent;
    private float _walkStarted;
    private State _state;
    private Vector3 _target;
    /// <summary>
    /// Time at which the current Idle or Seated state ends; it has no meaning in the walking
    /// states.
    /// </summary>
    private float _until;
    /// <summary>
    /// The seat this walker has claimed, from TakeSeat until it is released; null otherwise.
    /// </summary>
    private DemoSeat? _seat;
    private bool _carrying;
    private float _currentSpeed;

    public bool IsCarrying => _carrying;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _agent = GetComponent<NavAgent>();
    }

    protected override void Start()
    {
        // Brings the box in line with _carrying, which starts false.
        CarriedBox?.SetActive(false);
        BeginWalk(RandomPoint());
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Written every frame, ahead of the early return, so the agent also starts again once the
        // pause is lifted.
        if (_agent is not null) _agent.IsStopped = Settings is { WalkersPaused: true };
        // A zero dt must not get further: StepToward divides by it.
        if (Settings is { WalkersPaused: true } || dt <= 0f)
        {
            _currentSpeed = _agent?.Velocity.Length() ?? 0f;
            _animator?.SetFloat(AnimatorNames.Magnitude, _currentSpeed / 3f);
            return;
        }

        switch (_state)
        {
            case State.Walking:
            case State.ToSeat:
                if (_agent is null)
                {
                    if (StepToward(_target, dt)) Arrive();
                }
                else
                {
                    _currentSpeed = _agent.Velocity.Length();
                    if (Arrived(_agent)) Arrive();
                    else if (Time.Time - _walkStarted > GiveUpAfter)
                    {
                        // BeginWalk does not touch _seat, so without this the chair would stay
                        // taken with nobody on the way to it.
                        if (_state == State.ToSeat) ReleaseSeat();
                        BeginWalk(RandomPoint());
                    }
                }
                break;
            case State.Idle:
                _currentSpeed = 0f;
                if (Time.Time >= _until) BeginWalk(RandomPoint());
                break;
            case State.Seated:
                _currentSpeed = 0f;
                if (Time.Time >= _until) StandUp();
                break;
        }
        _animator?.SetFloat(AnimatorNames.Magnitude, _currentSpeed / 3f);
    }

    // The agent has planned, walked its path and stands.
    private static bool Arrived(NavAgent a)
        => !a.PathPending && a.RemainingDistance <= a.StoppingDistance + 0.1f && (!a.HasPath || a.Velocity == Vector3.Zero);

    private void ReleaseSeat()
    {
        if (_seat is not null) _seat.IsTaken = false;
        _seat = null;
    }

    /// <summary>
    /// Moves in the x-z plane and returns true once the target is reached. The step is capped at
    /// the distance left: at speed 2 and dt 0.05 a step is 0.1, but with 0.08 to go it moves 0.08
    /// and arrives.
    /// </summary>
    private bool StepToward(Vector3 target, float dt)
    {
        var pos = Transform.Position;
        var d = new Vector3(target.X - pos.X, 0f, target.Z - pos.Z);
        float dist = d.Length();
        if (dist < 0.05f)
        {
            _currentSpeed = 0f;
            return true;
        }
        float step = MathF.Min(Speed * dt, dist);
        Transform.Position = pos + d / dist * step;
        _currentSpeed = step / dt;
        // Turn toward the way it walks, a share of the remaining angle each frame.
        var want = MathEx.LookRotation(d, Vector3.UnitY);
        // The exponential makes the turn independent of frame rate: about 15% of the angle at 60
        // frames a second, 63% over a tenth of a second.
        Transform.Rotation = MathEx.Slerp(Transform.Rotation, want, 1f - MathF.Exp(-10f * dt));
        return step >= dist;
    }

    private void Arrive()
    {
        if (_state == State.ToSeat && _seat is not null)
        {
            // Seated, the figure is placed by hand: its agent stays out of the crowd meanwhile.
            if (_agent is not null) _agent.Enabled = false;
            Transform.Position = _seat.Position;
            Transform.Rotation = MathEx.Euler(0f, _seat.Yaw, 0f);
            _state = State.Seated;
            _until = Time.Time + Random.Range(3f, 6f);
            _animator?.SetTrigger(AnimatorNames.Sitting);
            return;
        }
        // Decided before the seat roll, so a figure that has just picked up a box will not sit
        // down with it.
        if (Random.Value < 0.3f) SetCarrying(!_carrying);
        float roll = Random.Value;
        // One roll serves both tests. At 0.1 the walker tries for a chair, but if it is carrying
        // or all are taken it falls through to the idle branch; from 0.5 up it walks on.
        if (roll < 0.25f && !_carrying && TakeSeat()) return;
        if (roll < 0.5f)
        {
            _state = State.Idle;
            _until = Time.Time + Random.Range(0.8f, 2.5f);
            _animator?.SetTrigger(Idles[Random.Range(0, Idles.Length)]);
            return;
        }
        BeginWalk(RandomPoint());
    }

    private bool TakeSeat()
    {
        if (Seats is null || Seats.Count == 0) return false;
        // Starts at a random seat and wraps round, so every seat is tried once: with 10 seats and
        // start 7 the order is 7, 8, 9, 0 to 6.
        int start = Random.Range(0, Seats.Count);
        for (int i = 0; i < Seats.Count; i++)
        {
            var s = Seats[(start + i) % Seats.Count];
            if (s.IsTaken) continue;
            s.IsTaken = true;
            _seat = s;
            _state = State.ToSeat;
            _target = s.Approach;
            _walkStarted = Time.Time;
            _agent?.SetDestination(_target);
            _animator?.SetTrigger(AnimatorNames.Movement);
            return true;
        }
        return false;
    }

    private void StandUp()
    {
        if (_seat is not null)
        {
            _seat.IsTaken = false;
            if (_agent is not null)
            {
                // Arrive switched the agent off; it is enabled again before Warp puts it in front
                // of the chair, ready for BeginWalk to give it a destination.
                _agent.Enabled = true;
                _agent.Warp(_seat.Approach);
            }
            else Transform.Position = _seat.Approach;
            _seat = null;
        }
        BeginWalk(RandomPoint());
    }

    private void SetCarrying(bool carrying)
    {
        _carrying = carrying;
        CarriedBox?.SetActive(carrying);
        _animator?.SetLayerWeight(1, carrying ? 1f : 0f);
    }

    private void BeginWalk(Vector3 target)
    {
        _state = State.Walking;
        _target = target;
        _walkStarted = Time.Time;
        _agent?.SetDestination(target);
        _animator?.SetTrigger(AnimatorNames.Movement);
    }

    private Vector3 RandomPoint()
        => new(Random.Range(AreaMin.X, AreaMax.X), 0f, Random.Range(AreaMin.Y, AreaMax.Y));

    protected override void OnDisable()
    {
        // The seat object is shared with the other walkers, so it has to be freed when this one
        // goes away.
        if (_seat is not null) _seat.IsTaken = false;
        _seat = null;
    }
}
