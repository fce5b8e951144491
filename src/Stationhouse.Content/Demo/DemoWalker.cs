using System.Numerics;
using Stationhouse.Platform;
using Stationhouse.Platform.Animation;

namespace Stationhouse.Content.Demo;

/// <summary>
/// A scripted demo figure: walks to random points of its area, sometimes stands about (idle, sad or
/// happy), sits on a free chair for a while, or picks up a box and carries it. Drives the figure's
/// animator the way the game's characters do: "Magnitude" is its speed over 3 every frame, triggers
/// for the poses, layer 1 for carrying.
/// </summary>
public sealed class DemoWalker : Component
{
    private static readonly string[] Idles = ["IsIdle", "Sad_Idle", "Happy", "Happy_Idle"];

    public Vector2 AreaMin = new(-8f, -4f);
    public Vector2 AreaMax = new(8f, 4f);
    public float Speed = 2f;
    public List<DemoSeat>? Seats;
    public GameObject? CarriedBox;
    public DemoSettings? Settings;

    private enum State { Walking, Idle, ToSeat, Seated }

    private Animator? _animator;
    private State _state;
    private Vector3 _target;
    private float _until;
    private DemoSeat? _seat;
    private bool _carrying;
    private float _currentSpeed;

    public bool IsCarrying => _carrying;

    protected override void Awake() => _animator = GetComponent<Animator>();

    protected override void Start()
    {
        CarriedBox?.SetActive(false);
        BeginWalk(RandomPoint());
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (Settings is { WalkersPaused: true } || dt <= 0f)
        {
            _currentSpeed = 0f;
            _animator?.SetFloat("Magnitude", 0f);
            return;
        }

        switch (_state)
        {
            case State.Walking:
            case State.ToSeat:
                if (StepToward(_target, dt)) Arrive();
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
        _animator?.SetFloat("Magnitude", _currentSpeed / 3f);
    }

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
        Transform.Rotation = MathEx.Slerp(Transform.Rotation, want, 1f - MathF.Exp(-10f * dt));
        return step >= dist;
    }

    private void Arrive()
    {
        if (_state == State.ToSeat && _seat is not null)
        {
            Transform.Position = _seat.Position;
            Transform.Rotation = MathEx.Euler(0f, _seat.Yaw, 0f);
            _state = State.Seated;
            _until = Time.Time + Random.Range(3f, 6f);
            _animator?.SetTrigger("Sitting");
            return;
        }
        if (Random.Value < 0.3f) SetCarrying(!_carrying);
        float roll = Random.Value;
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
        int start = Random.Range(0, Seats.Count);
        for (int i = 0; i < Seats.Count; i++)
        {
            var s = Seats[(start + i) % Seats.Count];
            if (s.IsTaken) continue;
            s.IsTaken = true;
            _seat = s;
            _state = State.ToSeat;
            _target = s.Approach;
            _animator?.SetTrigger("Movement");
            return true;
        }
        return false;
    }

    private void StandUp()
    {
        if (_seat is not null)
        {
            _seat.IsTaken = false;
            Transform.Position = _seat.Approach;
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
        _animator?.SetTrigger("Movement");
    }

    private Vector3 RandomPoint()
        => new(Random.Range(AreaMin.X, AreaMax.X), 0f, Random.Range(AreaMin.Y, AreaMax.Y));

    protected override void OnDisable()
    {
        if (_seat is not null) _seat.IsTaken = false;
        _seat = null;
    }
}
