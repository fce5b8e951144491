/*
 * Seats a prisoner by gathering the untaken places, drawing one at random and claiming it before
 * sending him there.
 */
using Stationhouse.Platform;

namespace Stationhouse.Game.Prisoners;

/// <summary>The waiting-room chairs: hands a free chair, chosen at random, to an arriving prisoner.</summary>
public sealed class ChairsController : Component
{
    private readonly List<NpcPlace> _free = new();

    public List<NpcPlace> seatPlaces = new();

    protected override void Awake() => seatPlaces = GetComponentsInChildren<NpcPlace>(includeInactive: true);

    public void Seat(PrisonerController prisoner)
    {
        var place = GetAvailableSlot();
        // With no chair free, the prisoner is left as he was.
        if (place is null) return;
        place.Take();
        prisoner.GoToSeat(place);
    }

    /// <summary>
    /// Reserves nothing: until the place is taken, another call may return it too.
    /// </summary>
    public NpcPlace? GetAvailableSlot()
    {
        _free.Clear();
        foreach (var p in seatPlaces)
            if (!p.isTaken) _free.Add(p);
        return _free.Count == 0 ? null : _free[Random.Range(0, _free.Count)];
    }
}
