namespace Stationhouse.Platform.Physics;

/// <summary>
/// Two overlapping colliders by their slots in the physics world, the older one (by creation order)
/// first, with the generations both slots had when the overlap was seen: when a slot's generation
/// has moved on, its collider was switched off since and the contact is dead. <see cref="Order"/>
/// is the pair's place in creation order (older collider's rank, then the younger's), kept up to
/// date by the world when colliders come or go.
/// </summary>
internal readonly struct ContactPair(ulong order, int slotA, int generationA, int slotB, int generationB)
{
    public readonly ulong Order = order;
    public readonly int SlotA = slotA;
    public readonly int GenerationA = generationA;
    public readonly int SlotB = slotB;
    public readonly int GenerationB = generationB;

    public ContactPair Reordered(int rankA, int rankB)
        => new(((ulong)(uint)rankA << 32) | (uint)rankB, SlotA, GenerationA, SlotB, GenerationB);
}
