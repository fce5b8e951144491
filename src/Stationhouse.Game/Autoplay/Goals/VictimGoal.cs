using System.Numerics;
using Stationhouse.Game.Victims;

namespace Stationhouse.Game.Autoplay.Goals;

/// <summary>
/// Serves the victims at the interview tables. A seated victim's bubble says which item he wants; with
/// one of that kind in the stack the goal walks into his table's drop zone, otherwise it stands on the
/// supply point of the kind until the stack holds as many as the waiting victims want. A victim whose
/// zone had not opened yet when the officer walked in is served by stepping out and in again.
/// </summary>
public sealed class VictimGoal : IAutoplayGoal
{
    public const float DeliverPriority = 70f;
    public const float FetchPriority = 68f;
    /// <summary>Items of one kind fetched at most in one visit to a supply point.</summary>
    public const int MaxFetch = 4;
    /// <summary>Standing in a drop zone this long with no hand-over means the zone opened after the officer was in.</summary>
    public const float StandInZoneSeconds = 2.6f;
    public const float StepOutSeconds = 0.75f;

    private SingleTableController? _standingAt;
    private float _standingSince;
    private float _stepOutUntil = float.NegativeInfinity;

    public string Name => "victims";

    public bool Propose(StationEyes eyes, ref GoalProposal proposal)
    {
        var room = eyes.DetectiveRoom;
        if (!eyes.InCorePlay || room is null || eyes.Carried is null || !room.GameObject.ActiveInHierarchy) return false;
        var tables = room.activeSingleTables;
        var me = eyes.PlayerPosition;

        // The nearest waiting victim whose item is in the stack.
        SingleTableController? deliverTo = null;
        float deliverDistance = float.MaxValue;
        int wantFirst = 0, wantSecond = 0;
        for (int i = 0; i < tables.Length; i++)
        {
            var t = tables[i];
            if (t.IsDestroyed || !t.GameObject.ActiveInHierarchy || !t.RequestShown || t.TargetType is not { } kind || t.triggerZone is null) continue;
            if (eyes.CarriedCount(kind) > 0)
            {
                float d = StationEyes.FlatDistance(me, t.triggerZone.Transform.Position);
                if (d < deliverDistance) { deliverDistance = d; deliverTo = t; }
            }
            // A victim a detective is already bringing an item to needs nothing from the officer.
            if (t.IsTargetedByBot) continue;
            if (kind == CarriedItemType.First) wantFirst++;
            else wantSecond++;
        }

        if (deliverTo is not null)
        {
            var zone = deliverTo.triggerZone!.Transform.Position;
            if (!ReferenceEquals(deliverTo, _standingAt)) { _standingAt = deliverTo; _standingSince = float.NaN; }
            bool inZone = StationEyes.FlatDistance(me, zone) <= 0.45f;
            if (inZone && float.IsNaN(_standingSince)) _standingSince = eyes.Now;
            if (inZone && eyes.Now - _standingSince >= StandInZoneSeconds)
            {
                _stepOutUntil = eyes.Now + StepOutSeconds;
                _standingSince = float.NaN;
            }
            if (eyes.Now < _stepOutUntil)
            {
                // Out of the zone, away from the table, and back in on the next look.
                var away = zone - deliverTo.Transform.Position;
                away.Y = 0f;
                away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -Vector3.UnitZ;
                proposal = GoalProposal.WalkTo(DeliverPriority, zone + away * 1.8f, 0.3f, deliverTo, hold: true);
                return true;
            }
            proposal = GoalProposal.WalkTo(DeliverPriority, zone, 0.3f, deliverTo, hold: true);
            return true;
        }
        _standingAt = null;

        // Nothing to hand over: fetch the kind still wanted, nearest supply point first.
        PickableItemsSpawner? fetchAt = null;
        float fetchDistance = float.MaxValue;
        int needFirst = Math.Min(wantFirst, MaxFetch) - eyes.CarriedCount(CarriedItemType.First);
        int needSecond = Math.Min(wantSecond, MaxFetch) - eyes.CarriedCount(CarriedItemType.Second);
        if (needFirst > 0) Consider(room.GetSupplyPoint(CarriedItemType.First), me, ref fetchAt, ref fetchDistance);
        if (needSecond > 0) Consider(room.GetSupplyPoint(CarriedItemType.Second), me, ref fetchAt, ref fetchDistance);
        if (fetchAt is null) return false;
        proposal = GoalProposal.WalkTo(FetchPriority - 0.2f * fetchDistance, fetchAt.Transform.Position, 0.4f, fetchAt, hold: true);
        return true;
    }

    private static void Consider(PickableItemsSpawner? point, Vector3 me, ref PickableItemsSpawner? best, ref float bestDistance)
    {
        if (point is null || point.IsIdle) return;
        float d = StationEyes.FlatDistance(me, point.Transform.Position);
        if (d < bestDistance) { bestDistance = d; best = point; }
    }
}
