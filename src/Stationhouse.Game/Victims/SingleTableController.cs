using System.Numerics;
using Stationhouse.Game.Economy;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Game.Victims;

/// <summary>
/// An interview table: free, reserved by a victim walking in, or requesting one supply item once he
/// sits. Its icon shows what he wants; its drop zone opens 2 s after he sits; serving it sends him out
/// and, for the player's hand-over, pays five cash pieces.
/// </summary>
public sealed class SingleTableController : Component
{
    /// <summary>The point tables are ranked from when no other is set: the furthest table is served first.</summary>
    public static readonly Vector3 DefaultRankOrigin = new(-45f, 0f, 4f);

    public GameObject? labelImage1;
    public Template? particles;
    public GameObject? labelImage2;
    public Collider? triggerZone;
    public NpcPlace? victimPoint;
    public VictimController? victimController;
    public NpcPlace? npcPlace;
    /// <summary>The point the room ranks tables from (scene value).</summary>
    public Vector3 rankOrigin = DefaultRankOrigin;
    /// <summary>How long after the victim sits the drop zone opens.</summary>
    public float dropZoneDelay = 2f;

    private DetectiveRoomController? _room;
    // When the drop zone of this visit opens, in scene time; NaN while no opening is due. Kept as a
    // time rather than a timed routine so a visit costs no allocation, and ending the visit cancels it.
    private float _zoneOpensAt = float.NaN;
    private bool _victimSeated;

    /// <summary>Distance from the table to <see cref="rankOrigin"/>, measured once on creation.</summary>
    public float DistanceFromOrigin { get; private set; }

    /// <summary>The table is free.</summary>
    public bool CanTake { get; private set; } = true;

    /// <summary>A detective has claimed the table; set and cleared only by the detective's tasks.</summary>
    public bool IsTargetedByBot { get; set; }

    /// <summary>What the table's victim wants; empty while the table is free.</summary>
    public CarriedItemType? TargetType { get; private set; }

    /// <summary>Where the victim sits; the detectives stand 1 m along −x from it.</summary>
    public Vector3 ApproachPoint => GetSitPosition();

    /// <summary>The world heading the victim turns to when he sits: the seat's own.</summary>
    public float SeatHeading => victimPoint is not null ? victimPoint.Transform.EulerAngles.Y : 180f;

    /// <summary>A request icon is showing (the victim sits and waits).</summary>
    public bool RequestShown => labelImage1 is { ActiveSelf: true } || labelImage2 is { ActiveSelf: true };

    /// <summary>Visits ended by serving this table.</summary>
    public int ServedCount { get; private set; }

    public Vector3 GetSitPosition() => (victimPoint ?? npcPlace)?.Transform.Position ?? Transform.Position;

    protected override void Awake()
    {
        npcPlace ??= GetComponentInChildren<NpcPlace>(includeInactive: true);
        victimPoint ??= npcPlace;
        _room = GetComponentInParent<DetectiveRoomController>(includeInactive: true);
        DistanceFromOrigin = Vector3.Distance(Transform.Position, rankOrigin);
        if (victimPoint is null) Log.Error($"{this}: a table needs a seat place; victims sit at the table's own position.");
        if (triggerZone is null) Log.Error($"{this}: a table needs a drop zone; the player cannot serve it.");
        UpdateIcons();
    }

    protected override void OnEnable()
    {
        if (npcPlace is not null) npcPlace.OnVictimEntered += OnVictimArrived;
    }

    protected override void OnDisable()
    {
        if (npcPlace is not null) npcPlace.OnVictimEntered -= OnVictimArrived;
    }

    protected override void Start()
    {
        if (triggerZone is not null) triggerZone.Enabled = false;
    }

    /// <summary>Reserves the table for <paramref name="victim"/> and draws what he will want, each kind with probability 1/2.</summary>
    public void PlaceVictim(VictimController victim)
    {
        CanTake = false;
        TargetType = (CarriedItemType)Random.Range(0, 2);
        victimController = victim;
        _victimSeated = false;
    }

    /// <summary>
    /// A victim's volume entered the seat. Only the table's own victim counts, and only once a visit:
    /// another victim walking past this seat shows no icon and opens nothing.
    /// </summary>
    private void OnVictimArrived()
    {
        var volume = npcPlace?.LastVictimVolume;
        var who = volume?.GameObject.GetComponentInParent<VictimController>(includeInactive: true);
        if (who is null || who != victimController || _victimSeated) return;
        _victimSeated = true;
        if (TargetType is not null) _zoneOpensAt = Time.Time + dropZoneDelay;
        UpdateIcons();
    }

    protected override void Update()
    {
        if (float.IsNaN(_zoneOpensAt) || Time.Time < _zoneOpensAt) return;
        _zoneOpensAt = float.NaN;
        if (!CanTake && triggerZone is not null) triggerZone.Enabled = true;
    }

    /// <summary>Ends the visit as served: the victim leaves and the table is free again. The claim is not touched.</summary>
    public void FreeTable()
    {
        bool hadVisit = !CanTake;
        EndVisit();
        if (hadVisit)
        {
            ServedCount++;
            _room?.NoteServed();
        }
    }

    /// <summary>The player handed over the wanted item: free the table, drop five cash pieces and the effect.</summary>
    public void ConsumeItem()
    {
        FreeTable();
        var at = Transform.Position;
        var cash = CashDropSpawner.Instance;
        if (cash is null) Log.Warning($"{this}: no cash drop spawner in the scene; the table pays nothing.");
        else
        {
            cash.Spawn(at, 5);
            Presentation.MoneyText.ShowEarned(at, 5);
        }
        if (particles is not null) SpawnWithSpares(particles, at, Quaternion.Identity);
    }

    /// <summary>A victim who never reached his seat gives the table back unserved.</summary>
    internal void GiveUp(VictimController victim)
    {
        if (victim != victimController) return;
        Log.Warning($"{this}: the victim could not reach the seat; the table is free again.");
        EndVisit();
    }

    private void EndVisit()
    {
        // Cancelled, so the zone timer of this visit cannot open the zone on the next victim early.
        _zoneOpensAt = float.NaN;
        if (triggerZone is not null) triggerZone.Enabled = false;
        CanTake = true;
        var victim = victimController;
        victimController = null;
        victim?.GoOutside();
        victimPoint?.Release();
        TargetType = null;
        _victimSeated = false;
        UpdateIcons();
    }

    public void UpdateIcons()
    {
        labelImage1?.SetActive(_victimSeated && TargetType == CarriedItemType.First);
        labelImage2?.SetActive(_victimSeated && TargetType == CarriedItemType.Second);
    }
}
