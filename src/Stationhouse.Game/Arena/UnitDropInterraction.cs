using Stationhouse.Platform;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Game.Arena;

/// <summary>The volume a character collects drops with: the first one to touch a drop gets it.</summary>
public sealed class UnitDropInterraction : Component
{
    private ICoreCharacterController? _unitController;
    private UnitConditionsManager? _unitConditionsManager;

    protected override void Awake() => Resolve();

    protected override void Start()
    {
        if (!Resolve()) Log.Error($"{this}: no character controller or conditions manager on or above the drop trigger.");
    }

    private bool Resolve()
    {
        _unitController ??= GetComponentInParent<ICoreCharacterController>(includeInactive: true);
        _unitConditionsManager ??= GetComponentInParent<UnitConditionsManager>(includeInactive: true);
        return _unitController is not null && _unitConditionsManager is not null;
    }

    protected override void OnTriggerEnter(Collider other) => TryCollect(other);

    // A drop that landed on a stunned or frozen-in-place unit is still touching it when the unit can
    // collect again; the stay contact lets it collect then instead of never.
    protected override void OnTriggerStay(Collider other) => TryCollect(other);

    private void TryCollect(Collider other)
    {
        if (_unitController is null || _unitConditionsManager is null) return;
        if (!_unitController.InterractionsEnabled || !other.CompareTag(DropItem.TouchZoneTag)) return;
        var drop = other.GetComponentInParent<DropItem>();
        if (drop is null || drop.IsCaptured) return;
        if (!drop.TryCapture(_unitController.Transform, out var effect)) return;
        ArenaMoments.Captured(_unitController, drop);
        _unitConditionsManager.ActivateCondition(effect, drop.PointsValue);
    }
}
