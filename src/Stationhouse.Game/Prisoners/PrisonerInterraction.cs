/*
 * Hands a prisoner whose tagged collider enters the volume to the chairs controller found among
 * this object's parents; without one, entries are ignored.
 */
using Stationhouse.Game.Names;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Game.Prisoners;

/// <summary>The chairs area's volume: sends a prisoner walking in to a free chair.</summary>
public sealed class PrisonerInterraction : Component
{
    private ChairsController? _chairs;

    protected override void Awake() => _chairs = GetComponentInParent<ChairsController>(includeInactive: true);

    protected override void OnTriggerEnter(Collider other)
    {
        if (_chairs is null || !other.CompareTag(Tags.Prisoner)) return;
        var prisoner = other.GetComponentInParent<PrisonerController>();
        // Only GoingIn counts: a freed prisoner also has his contact volume on, and must not be
        // seated while GoingOut.
        if (prisoner is not null && prisoner.GetState() == PrisonerState.GoingIn) _chairs.Seat(prisoner);
    }
}
