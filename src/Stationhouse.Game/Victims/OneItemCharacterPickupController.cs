using System.Numerics;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Presentation;
using Stationhouse.Platform;

namespace Stationhouse.Game.Victims;

/// <summary>A detective's hand: one item at a time, paid for only when it is delivered to a table.</summary>
public sealed class OneItemCharacterPickupController : Component
{
    public Transform? pickupContainer;
    public NPCAnimpationController? nPCAnimpationController;
    public PickableItem? placedItem;

    public Vector3 WorldPlacePoint => (pickupContainer ?? Transform).Position;

    protected override void Awake() => nPCAnimpationController ??= GetComponentInChildren<NPCAnimpationController>(includeInactive: true);

    /// <summary>
    /// Puts an item in the hand. An item still held from an earlier trip reached no victim, so it is
    /// dropped without pay.
    /// </summary>
    public void PlaceItem(PickableItem item)
    {
        Discard();
        nPCAnimpationController?.SetCaryingAnimationLayer(1f);
        item.Transform.SetParent(pickupContainer ?? Transform, worldPositionStays: true);
        placedItem = item;
    }

    /// <summary>Delivers the item in hand: five cash pieces drop around the detective and the item goes.</summary>
    public void Free()
    {
        if (placedItem is null) return;
        var cash = CashDropSpawner.Instance;
        if (cash is null) Log.Warning($"{this}: no cash drop spawner in the scene; the delivery pays nothing.");
        else cash.Spawn(Transform.Position, 5);
        Discard();
    }

    /// <summary>Empties the hand without pay.</summary>
    public void Discard()
    {
        if (placedItem is null) return;
        nPCAnimpationController?.SetCaryingAnimationLayer(0f);
        if (placedItem.IsInUse) placedItem.DestroyItem();
        placedItem = null;
    }
}
