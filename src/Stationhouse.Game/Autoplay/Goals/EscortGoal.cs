using System.Numerics;
using Stationhouse.Game.Prisoners;

namespace Stationhouse.Game.Autoplay.Goals;

/// <summary>
/// The prisoner loop: pick up as many waiting prisoners as there are free places of their kind, then
/// walk the line into the nearest free cell that takes them (regular prisoners to small cells, civil
/// ones to large cells). A cell only takes a prisoner when the officer walks into its doorway, so an
/// officer who arrived and still has his man steps back out and in again.
/// </summary>
public sealed class EscortGoal : IAutoplayGoal
{
    public const float DeliverPriority = 90f;
    public const float FetchPriority = 72f;
    public const float FetchNearbyPriority = 93f;

    private BaseCellController? _cell;
    private float _arrivedAt = -1f;
    private bool _backingOut;

    public string Name => "escort";

    public bool Propose(StationEyes eyes, ref GoalProposal proposal)
    {
        var followers = eyes.Followers;
        var room = eyes.Cells;
        if (followers is null || room is null) return false;
        var me = eyes.PlayerPosition;

        int regular = 0, civil = 0;
        var line = followers.prisonersFollowers;
        for (int i = 0; i < line.Count; i++)
        {
            if (line[i].prisonerType == Enums.PrisonerType.Civil) civil++;
            else regular++;
        }

        int smallFree = 0;
        var small = room.activeSmallCells;
        for (int i = 0; i < small.Length; i++)
            // A small cell a hired officer has claimed will be filled by him.
            if (small[i].CanPlacePrisoner && !small[i].IsTargetedByBot && !small[i].IsDestroyed) smallFree++;
        int largeFree = 0;
        var large = room.activeLargeCells;
        for (int i = 0; i < large.Length; i++)
        {
            if (!large[i].CanPlacePrisoner || large[i].IsDestroyed) continue;
            var places = large[i].cellPlaces;
            for (int j = 0; j < places.Count; j++)
                if (!places[j].isTaken) largeFree++;
        }

        bool found = false;
        // Room for more of a kind than the line holds: fetch one more if he is close.
        var fetch = NearestFetchable(eyes, me, smallFree - regular, largeFree - civil, out float fetchDistance);
        if (fetch is not null)
        {
            float priority = fetchDistance < 8f && (regular + civil) > 0 ? FetchNearbyPriority : FetchPriority - 0.3f * fetchDistance;
            proposal = GoalProposal.WalkTo(priority, fetch.Transform.Position, 0.5f, fetch);
            found = true;
        }

        BaseCellController? cell = regular > 0 ? NearestFree(small, me) : null;
        if (cell is null && civil > 0) cell = NearestFree(large, me);
        if (cell is null)
        {
            _cell = null;
            return found;
        }
        if (found && proposal.Priority >= DeliverPriority) return true;

        if (!ReferenceEquals(cell, _cell))
        {
            _cell = cell;
            _arrivedAt = -1f;
            _backingOut = false;
        }
        var doorway = Doorway(cell, out var outside);
        var goal = _backingOut ? outside : doorway;
        float d = StationEyes.FlatDistance(me, goal);
        if (d < 0.45f)
        {
            if (_arrivedAt < 0f) _arrivedAt = eyes.Now;
            // Standing in the doorway without a hand-over: the doorway was entered before the cell freed.
            if (!_backingOut && eyes.Now - _arrivedAt > 1f) { _backingOut = true; _arrivedAt = -1f; goal = outside; }
            else if (_backingOut) { _backingOut = false; _arrivedAt = -1f; goal = doorway; }
        }
        proposal = GoalProposal.WalkTo(DeliverPriority, goal, 0.3f, cell);
        return true;
    }

    /// <summary>A point inside the cell's doorway volume, and one a couple of metres out in front.</summary>
    public static Vector3 Doorway(BaseCellController cell, out Vector3 outside)
    {
        var entrance = cell.GetEntrancePosition();
        var origin = cell.Transform.Position;
        var outward = entrance - origin;
        outward.Y = 0f;
        float len = outward.Length();
        var dir = len > 1e-4f ? outward / len : Vector3.UnitZ;
        Vector3 inside;
        if (cell is SmallCellContoller) inside = origin + dir * 0.2f;
        else inside = entrance - dir * 0.7f;
        outside = inside + dir * 2.2f;
        return inside;
    }

    private static T? NearestFree<T>(T[] cells, Vector3 me) where T : BaseCellController
    {
        T? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < cells.Length; i++)
        {
            var c = cells[i];
            if (c.IsDestroyed || !c.CanPlacePrisoner) continue;
            float d = StationEyes.FlatDistanceSquared(c.Transform.Position, me);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    private static PrisonerController? NearestFetchable(StationEyes eyes, Vector3 me, int regularRoom, int civilRoom, out float distance)
    {
        distance = 0f;
        var spawner = eyes.Prisoners;
        if (spawner is null || (regularRoom <= 0 && civilRoom <= 0)) return null;
        var all = spawner.Prisoners;
        PrisonerController? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < all.Count; i++)
        {
            var p = all[i];
            if (p.IsDestroyed || !p.CanBeEscortedByPlayer) continue;
            int room = p.prisonerType == Enums.PrisonerType.Civil ? civilRoom : regularRoom;
            if (room <= 0) continue;
            float d = StationEyes.FlatDistance(p.Transform.Position, me);
            // A prisoner a hired officer is already walking to is left to him unless nobody else waits.
            if (p.IsTargetedByBot) d += 12f;
            if (d < bestD) { bestD = d; best = p; }
        }
        distance = bestD;
        return best;
    }
}
