/*
 * Passes contacts tagged RotateTag to the victim's controller, looked up through the parents
 * unless already set, which turns and seats him.
 */
using Stationhouse.Game.Names;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Game.Victims;

/// <summary>A victim's contact volume: entering a table's turning volume makes him sit.</summary>
public sealed class VictimInterraction : Component
{
    public const string RotateTag = Tags.VictimRotateTrigger;

    public VictimController? controller;

    protected override void Awake() => controller ??= GetComponentInParent<VictimController>(includeInactive: true);

    protected override void OnTriggerEnter(Collider other)
    {
        // The tag is only a first filter; OnRotateVolume ignores other tables' volumes.
        if (controller is null || !other.CompareTag(RotateTag)) return;
        controller.OnRotateVolume(other);
    }
}
