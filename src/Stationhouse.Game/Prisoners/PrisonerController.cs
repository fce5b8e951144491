using System.Numerics;
using Stationhouse.Game.Names;
using Stationhouse.Platform;
using Stationhouse.Platform.Animation;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.Tweens;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Prisoners;

/// <summary>A prisoner: walks in, waits or sits, follows an officer, serves his time and walks out.</summary>
public sealed class PrisonerController : AbstractNpc, ICanBeTargetedByBot, IPooled
{
    private const float HoldArrivalDistance = 2.0f;
    private const float SeatDistance = 0.5f;

    /// <summary>A prisoner who has not reached his chair in this long stops, gives the chair back and waits standing.</summary>
    public const float ChairPatience = 5f;

    /// <summary>One going in who stands still this long (a crowd round the hold point) waits where he is.</summary>
    public const float StandStillPatience = 2f;

    /// <summary>One walking out who stands still this long (no way to the street) is taken away.</summary>
    public const float OutStandStillPatience = 10f;

    private float _stateTime;
    private float _stillTime;
    // One slide and one turn for his whole life (and his next ones from the pool), run again each time.
    private MoveTween? _slide;
    private RotateTween? _turn;

    public Enums.PrisonerType prisonerType = Enums.PrisonerType.Regular;
    public ProgressBar? progressBar;
    public PrisonerState prisonerState = PrisonerState.GoingIn;
    public Animator? animator;
    public Collider? interactionsTrigger;
    /// <summary>The ring drawn under him while he follows.</summary>
    public GameObject? pickCircle;
    public NpcPlace? seatSlot;
    public Vector3 streetDestinationPos = new(0f, 0f, 10f);

    public bool IsTargetedByBot { get; set; }

    /// <summary>The prisoner's navigation agent (a prisoner always has one: the spawner drops templates without).</summary>
    public new NavAgent Agent
    {
        get => base.Agent!;
        private set => base.Agent = value;
    }

    /// <summary>The owner; until it is set the prisoner reacts to nothing.</summary>
    public PrisonersSpawner? PrisonersSpawner { get; set; }

    public bool CanBeEscortedByPlayer => prisonerState is PrisonerState.GoingIn or PrisonerState.WaitingForEscort or PrisonerState.SittingOnChair;

    public bool CanBeEscorted => prisonerState is PrisonerState.WaitingForEscort or PrisonerState.SittingOnChair;

    protected override void Awake()
    {
        animator ??= GetComponentInChildren<Animator>(includeInactive: true);
        interactionsTrigger ??= GetComponentInChildren<Collider>(includeInactive: true);
        var agent = GetComponent<NavAgent>();
        if (agent is null)
        {
            Log.Error($"{this}: a prisoner needs a navigation agent on his object.");
            Enabled = false;
            return;
        }
        Agent = agent;
        MakeKeptTweens();
    }

    // His slide and turn are made with him, ready to run, so no hand-over has to make them; a spare
    // prisoner makes them while he waits, before his first walk in.
    private void MakeKeptTweens()
    {
        if (_slide is null)
        {
            _slide = (MoveTween)Scene.Tweens.Move(Transform, Vector3.Zero, 0f).SetEase(Ease.OutQuad);
            _slide.Kill();
        }
        if (_turn is null)
        {
            _turn = Scene.Tweens.Rotate(Transform, Vector3.Zero, 0f);
            _turn.Kill();
        }
    }

    void IPooled.OnBuiltAsSpare() => MakeKeptTweens();

    public PrisonerState GetState() => prisonerState;

    // Prisoners come from the spawner's pools: one handed out again is a new arrival from the street.
    void IPooled.OnReturnedToPool()
    {
        if (seatSlot is not null)
        {
            seatSlot.Release();
            seatSlot = null;
        }
        // Taken away by anything else than walking out (a scene tool, a test): the spawner lets go too.
        PrisonersSpawner?.Forget(this);
        PrisonersSpawner = null;
    }

    void IPooled.OnTakenFromPool()
    {
        EnterState(PrisonerState.GoingIn);
        seatSlot = null;
        IsTargetedByBot = false;
        PrisonersSpawner = null;
        SetProgressbarProgress(0f);
        if (base.Agent is { } agent)
        {
            agent.IsStopped = false;
            // Only a freed prisoner steps round the officers; a new arrival walks in as built.
            agent.AvoidsBlockers = false;
        }
    }


    public void GoInside(Vector3 position)
    {
        EnterState(PrisonerState.GoingIn);
        Agent.AvoidsBlockers = false;
        SetContactVolume(true);
        Play(AnimatorNames.Movement);
        Agent.SetDestination(position);
        SetPickCircle(false);
    }

    public void SwitchToPreEscortWait()
    {
        EnterState(PrisonerState.WaitingForEscort);
        SetPickCircle(false);
    }

    public void GoToSeat(NpcPlace slot)
    {
        seatSlot = slot;
        EnterState(PrisonerState.GoingToChair);
        Agent.SetDestination(slot.Transform.Position);
    }

    public void SwitchToFollow()
    {
        // A chair is held from the moment it is chosen, so one is given back whether he sat on it
        // or stopped short of it and waited standing; otherwise chairs would leak away.
        if (seatSlot is not null)
        {
            seatSlot.Release();
            seatSlot = null;
        }
        EnterState(PrisonerState.FollowsPoliceman);
        SetContactVolume(false);
        Play(AnimatorNames.Movement);
        SetPickCircle(true);
    }

    public void SwitchToCellWait(Enums.CellPlaceType placeType)
    {
        EnterState(PrisonerState.WaitingInCell);
        Agent.Enabled = false;
        SetContactVolume(false);
        Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        if (placeType == Enums.CellPlaceType.Seat) Play(AnimatorNames.Sitting);
        SetPickCircle(false);
    }

    public void GoToStreet()
    {
        PrisonersSpawner?.TrackEscape(this);
        EnterState(PrisonerState.GoingOut);
        Agent.Enabled = true;
        Agent.IsStopped = false;
        // Set free, he walks round the officers rather than through them (the player too, who is no agent).
        Agent.AvoidsBlockers = true;
        Play(AnimatorNames.Movement);
        Agent.SetDestination(streetDestinationPos);
        SetContactVolume(true);
        SetPickCircle(false);
    }

    public void SetProgressBarActive(bool isActive) => progressBar?.GameObject.SetActive(isActive);

    public void SetProgressbarProgress(float value)
    {
        if (progressBar is not null) progressBar.Fill = value;
    }

    protected override void Update()
    {
        if (PrisonersSpawner is null) return;
        float dt = Time.DeltaTime;
        _stateTime += dt;
        _stillTime = Agent.PathPending || Agent.Velocity != Vector3.Zero ? 0f : _stillTime + dt;
        switch (prisonerState)
        {
            case PrisonerState.GoingIn:
                // A crowd round the hold point keeps the last ones further than 2 m from it; standing
                // still there is waiting too, or officers (who take only waiting prisoners) never would.
                if (Agent.RemainingDistance < HoldArrivalDistance || _stillTime >= StandStillPatience) SwitchToPreEscortWait();
                break;
            case PrisonerState.WaitingInCell:
            case PrisonerState.SittingOnChair:
                animator?.SetLayerWeight(1, 0f);
                break;
            case PrisonerState.GoingOut:
                // Braking ends within the stopping distance only up to rounding, hence the agent's
                // tolerance; one who can get no further toward the street is taken away all the same.
                if (Vector3.Distance(Transform.Position, streetDestinationPos) < Agent.StoppingDistance + NavAgent.ArrivalTolerance
                    || Agent.HasArrived || _stillTime >= OutStandStillPatience)
                    PrisonersSpawner.DestroyPrisoner(this);
                break;
            case PrisonerState.GoingToChair:
                if (seatSlot is not null && Vector3.Distance(seatSlot.Transform.Position, Transform.Position) < SeatDistance)
                    Seat(seatSlot);
                if (!Agent.PathPending && (!Agent.HasPath || (Agent.HasArrived && Agent.Velocity == Vector3.Zero)))
                    EnterState(PrisonerState.WaitingForEscort);
                else if (prisonerState == PrisonerState.GoingToChair && _stateTime >= ChairPatience)
                    GiveUpChair();
                break;
        }
    }

    /// <summary>
    /// Someone stands in his way (an officer waiting with a prisoner at that chair, say): he stops where
    /// he is, gives the chair back for someone else, and waits to be fetched.
    /// </summary>
    private void GiveUpChair()
    {
        if (seatSlot is not null)
        {
            seatSlot.Release();
            seatSlot = null;
        }
        Agent.ResetPath();
        SwitchToPreEscortWait();
    }

    // Both clocks start again with each state: time spent sitting in a cell is no standing still on the way out.
    private void EnterState(PrisonerState state)
    {
        prisonerState = state;
        _stateTime = 0f;
        _stillTime = 0f;
    }

    private void Seat(NpcPlace slot)
    {
        EnterState(PrisonerState.SittingOnChair);
        float yaw = slot.Transform.EulerAngles.Y;
        var target = yaw == 270f ? new Vector3(0f, 180f, 0f) : new Vector3(0f, 90f, 0f);
        TurnTo(target, 0.5f);
        Play(AnimatorNames.Sitting);
    }

    /// <summary>Slides him to a point (the last metres into a cell place), easing out.</summary>
    public void SlideTo(Vector3 position, float seconds)
    {
        if (_slide is null) _slide = (MoveTween)Scene.Tweens.Move(Transform, position, seconds).SetEase(Ease.OutQuad);
        else _slide.Restart(position, seconds).SetEase(Ease.OutQuad);
    }

    /// <summary>Turns him to Euler angles in degrees by the shortest way.</summary>
    public void TurnTo(Vector3 euler, float seconds)
    {
        if (_turn is null) _turn = Scene.Tweens.Rotate(Transform, euler, seconds);
        else _turn.Restart(euler, seconds);
    }

    private void Play(string trigger) => animator?.SetTrigger(trigger);

    private void SetContactVolume(bool on)
    {
        if (interactionsTrigger is not null) interactionsTrigger.Enabled = on;
    }

    private void SetPickCircle(bool on) => pickCircle?.SetActive(on);
}
