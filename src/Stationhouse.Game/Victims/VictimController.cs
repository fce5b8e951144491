using System.Numerics;
using Stationhouse.Game.Presentation;
using Stationhouse.Platform;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Game.Victims;

/// <summary>
/// A victim: walks in to the table he was given, turns and sits when he reaches its seat, waits to be
/// served, and walks back out to the street, where his spawner removes him.
/// </summary>
public sealed class VictimController : AbstractNpc
{
    /// <summary>How long the turn to the seat's heading takes.</summary>
    public const float TurnSeconds = 0.5f;

    public VictimState victimState = VictimState.GoingIn;
    public SingleTableController? copTable;
    public VictimAnimationController? victimAnimationController;
    public Vector3 streetDestinationPosOffset = new(-3f, 0f, 0f);
    public Vector3 targetOutPosition;

    private float _stateSeconds;
    // The turn to the seat: from, to, and how far along (NaN when not turning).
    private Quaternion _turnFrom, _turnTo;
    private float _turnElapsed = float.NaN;

    /// <summary>The spawner that created him; until it is set he reacts to nothing.</summary>
    public VictimsSpawner? VictimsSpawner { get; set; }

    public new NavAgent? Agent => base.Agent;

    /// <summary>Which of the spawner's looks he was made from; -1 when not spawned by one.</summary>
    public int Look { get; internal set; } = -1;

    /// <summary>He is in the station now (not waiting, switched off, to be sent again).</summary>
    public bool IsAbout => !IsDestroyed && GameObject.ActiveSelf;

    /// <summary>Seconds spent in the current state.</summary>
    public float StateSeconds => _stateSeconds;

    protected override void Awake()
    {
        victimAnimationController ??= GetComponent<VictimAnimationController>() ?? GetComponentInChildren<VictimAnimationController>(includeInactive: true);
        if (Agent is null) Log.Error($"{this}: a victim needs a navigation agent on his object.");
    }

    public VictimState GetState() => victimState;

    /// <summary>Clears what a past visit left before the spawner sends him again.</summary>
    internal void ResetForVisit()
    {
        copTable = null;
        _turnElapsed = float.NaN;
        SetState(VictimState.GoingIn);
        if (Agent is { } agent)
        {
            agent.UpdateRotation = true;
            agent.ResetPath();
        }
    }

    /// <summary>Sent to a free table: reserves its seat, lets the table draw what he wants, and walks there.</summary>
    public void GoInside(Vector3 position, SingleTableController copFreeTable)
    {
        copTable = copFreeTable;
        copFreeTable.victimPoint?.Take();
        copFreeTable.PlaceVictim(this);
        SetState(VictimState.GoingIn);
        Agent?.SetDestination(position);
        victimAnimationController?.SetAnimation(Enums.VictimsAnimations.Run);
    }

    /// <summary>
    /// He has reached his own table's turning volume: turn to the seat's heading and sit. The agent
    /// stops turning him meanwhile, or it would turn him back toward where he still walks.
    /// </summary>
    internal void OnRotateVolume(Collider volume)
    {
        if (victimState != VictimState.GoingIn || copTable is null) return;
        if (volume.GameObject.GetComponentInParent<SingleTableController>(includeInactive: true) != copTable) return;
        if (Agent is { } agent) agent.UpdateRotation = false;
        _turnFrom = Transform.Rotation;
        _turnTo = MathEx.Euler(0f, copTable.SeatHeading, 0f);
        _turnElapsed = 0f;
        Wait();
    }

    /// <summary>Sits and waits; the agent still walks him the last steps to the seat.</summary>
    public void Wait()
    {
        SetState(VictimState.Waiting);
        victimAnimationController?.SetAnimation(Enums.VictimsAnimations.IsSitIdle1);
    }

    /// <summary>Served (or given up): leaves for the street.</summary>
    public void GoOutside()
    {
        if (victimState == VictimState.GoingOut) return;
        SetState(VictimState.GoingOut);
        copTable = null;
        _turnElapsed = float.NaN;
        VictimsSpawner?.TrackEscape(this);
        targetOutPosition = ExitPoint;
        if (Agent is { } agent)
        {
            agent.UpdateRotation = true;
            agent.IsStopped = false;
            agent.SetDestination(targetOutPosition);
        }
        victimAnimationController?.SetAnimation(Enums.VictimsAnimations.Run);
    }

    private Vector3 ExitPoint => (VictimsSpawner?.Transform.Position ?? Transform.Position) + streetDestinationPosOffset;

    protected override void Update()
    {
        var spawner = VictimsSpawner;
        if (spawner is null) return;
        _stateSeconds += Time.DeltaTime;
        if (!float.IsNaN(_turnElapsed)) Turn(Time.DeltaTime);
        switch (victimState)
        {
            case VictimState.GoingOut:
                var agent = Agent;
                float stop = (agent?.StoppingDistance ?? 0f) + NavArrival.Tolerance;
                // The spawner's position now, not the stored one: if the spawner moves, so does the exit.
                if (Vector3.Distance(Transform.Position, ExitPoint) < stop) spawner.DestroyVictim(this);
                else if (_stateSeconds > spawner.giveUpSeconds) spawner.RemoveStuck(this);
                break;
            case VictimState.GoingIn:
                // A seat he cannot reach must not hold the table for ever: he gives it back and leaves.
                if (_stateSeconds > spawner.giveUpSeconds && copTable is { } table) table.GiveUp(this);
                break;
        }
    }

    // The shortest way round, easing out, as a rotation tween would; done here so a visit allocates nothing.
    private void Turn(float dt)
    {
        _turnElapsed += dt;
        float t = Math.Clamp(_turnElapsed / TurnSeconds, 0f, 1f);
        float eased = 1f - (1f - t) * (1f - t);
        Transform.Rotation = Quaternion.Slerp(_turnFrom, _turnTo, eased);
        if (t >= 1f) _turnElapsed = float.NaN;
    }

    private void SetState(VictimState state)
    {
        victimState = state;
        _stateSeconds = 0f;
    }
}
