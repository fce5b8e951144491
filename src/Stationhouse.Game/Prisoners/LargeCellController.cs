/*
 * Hands out places to civil prisoners at random. A caller asks for a free place, then passes it to
 * imprisonment, which takes it; release frees it and drops cash. The places' own isTaken flags
 * hold the state, and CanPlacePrisoner is brought up to date from them.
 */
using System.Numerics;
using Stationhouse.Game.Economy;
using Stationhouse.Platform;

namespace Stationhouse.Game.Prisoners;

/// <summary>A cell for several civil prisoners; its entrance volume is tagged "PublicCell".</summary>
public sealed class LargeCellController : BaseCellController
{
    public GameObject? mainEntrance;
    public GameObject? secondEntrance;
    public GameObject[] moneySpawnPoints = [];
    public List<NpcPlace> cellPlaces = new();

    /// <summary>
    /// Scratch list, current only just after CollectFree; isTaken on the places is what counts.
    /// </summary>
    private readonly List<NpcPlace> _free = new();

    protected override void Awake()
    {
        base.Awake();
        AcceptedPrisonersType = Enums.PrisonerType.Civil;
        // Replaces any list set beforehand and skips places inactive at this moment.
        cellPlaces = GetComponentsInChildren<NpcPlace>(includeInactive: false);
        if (moneySpawnPoints.Length == 0) Log.Error($"{this}: no money spawn point set.");
    }

    protected override int PlaceCount => cellPlaces.Count;

    /// <summary>
    /// Picks without reserving: until ProcessImprisonment takes the place, a second call may return
    /// the same one.
    /// </summary>
    public override NpcPlace? GetAvailableSlot()
    {
        CollectFree();
        if (_free.Count == 0)
        {
            CanPlacePrisoner = false;
            return null;
        }
        return _free[Random.Range(0, _free.Count)];
    }

    /// <summary>Places not taken now.</summary>
    public int FreePlaceCount
    {
        get
        {
            int n = 0;
            foreach (var p in cellPlaces)
                if (!p.isTaken) n++;
            return n;
        }
    }

    public override Vector3 GetEntrancePosition() => mainEntrance?.Transform.Position ?? Transform.Position;

    public override void ProcessImprisonment(PrisonerController prisoner, NpcPlace slot)
    {
        slot.Take();
        CollectFree();
        CanPlacePrisoner = _free.Count > 0;
        // The upper bound is exclusive, as in the index draws, so this passes 10 to 14.
        StartImprisonment(prisoner, slot, Random.Range(10, 15));
    }

    public override void ProcessRelease(NpcPlace slot)
    {
        var at = moneySpawnPoints.Length == 0 ? Transform.Position : moneySpawnPoints[Random.Range(0, moneySpawnPoints.Length)].Transform.Position;
        slot.Release();
        // Needs no recount, since the slot just released is free.
        CanPlacePrisoner = true;
        CashDropSpawner.Instance?.Spawn(at, 5);
        Presentation.MoneyText.ShowEarned(at, 5);
    }

    private void CollectFree()
    {
        _free.Clear();
        foreach (var p in cellPlaces)
            if (!p.isTaken) _free.Add(p);
    }
}
