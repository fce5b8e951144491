using Stationhouse.Game.Economy;

namespace Stationhouse.Game.Victims;

/// <summary>
/// The detective room: its active tables ranked furthest from the rank origin first, the questions of
/// the victims' spawner and of the detectives, and the count of victims served.
/// </summary>
public sealed class DetectiveRoomController : BaseRoomController
{
    public RoomEnvironment? roomEnvironment;
    public SingleTableController[] activeSingleTables = [];
    public VictimsSpawner? victimsSpawner;

    // Every supply point of the room, active or not, found on Sync; the query skips the inactive ones,
    // so it answers as a fresh search would without building a list on every call.
    private PickableItemsSpawner[] _supplyPoints = [];
    private bool _synced;

    /// <summary>Victims served in this room since the scene loaded, by the player and the detectives.</summary>
    public int VictimsServed { get; private set; }

    protected override void Awake()
    {
        roomEnvironment ??= GetComponent<RoomEnvironment>();
        victimsSpawner ??= GetComponentInChildren<VictimsSpawner>(includeInactive: true);
        Sync();
    }

    public override void Sync()
    {
        _synced = true;
        var root = roomEnvironment is not null ? roomEnvironment.GameObject : GameObject;
        // A stable sort: tables at equal distance keep their scene order.
        activeSingleTables = root.GetComponentsInChildren<SingleTableController>(includeInactive: false)
            .OrderByDescending(t => t.DistanceFromOrigin).ToArray();
        _supplyPoints = root.GetComponentsInChildren<PickableItemsSpawner>(includeInactive: true).ToArray();
    }

    public int GetMaxVictimsCount()
    {
        if (!_synced) Sync();
        return activeSingleTables.Length;
    }

    /// <summary>The first free table by rank, or none.</summary>
    public SingleTableController? GetFreeDepo()
    {
        var tables = activeSingleTables;
        for (int i = 0; i < tables.Length; i++)
            if (tables[i] is { CanTake: true, IsDestroyed: false } t && t.IsActiveAndEnabled) return t;
        return null;
    }

    /// <summary>The first table by rank that is taken, wants an item and is not claimed by a detective.</summary>
    public SingleTableController? GetFurthestDepoWithRequest()
    {
        var tables = activeSingleTables;
        for (int i = 0; i < tables.Length; i++)
        {
            var t = tables[i];
            if (!t.CanTake && t.TargetType is not null && !t.IsTargetedByBot && !t.IsDestroyed && t.IsActiveAndEnabled) return t;
        }
        return null;
    }

    /// <summary>The first active supply point, in scene order, that hands out <paramref name="type"/>.</summary>
    public PickableItemsSpawner? GetSupplyPoint(CarriedItemType type)
    {
        var points = _supplyPoints;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            if (!p.IsDestroyed && p.IsActiveAndEnabled && p.ItemType == type) return p;
        }
        return null;
    }

    /// <summary>The table a first-time shot shows: the first active one by rank, or none while no table is open.</summary>
    public SingleTableController? GetTutorialTable()
    {
        var tables = activeSingleTables;
        for (int i = 0; i < tables.Length; i++)
            if (!tables[i].IsDestroyed && tables[i].GameObject.ActiveInHierarchy) return tables[i];
        return null;
    }

    internal void NoteServed() => VictimsServed++;
}
