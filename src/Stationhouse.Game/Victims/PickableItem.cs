using Stationhouse.Platform;

namespace Stationhouse.Game.Victims;

/// <summary>A carried supply item: one of two models shown by its kind, 0.14 m high in a stack.</summary>
public sealed class PickableItem : Component
{
    public const float ItemHeight = 0.14f;

    public GameObject? firstItem;
    public GameObject? secondItem;

    public float Height { get; private set; } = ItemHeight;

    public CarriedItemType Type { get; private set; }

    /// <summary>The supply point that made it and takes it back when it is used up; none for a loose item.</summary>
    public PickableItemsSpawner? Origin { get; internal set; }

    /// <summary>The item is out in the station (carried, held or lying), not back with its supply point.</summary>
    public bool IsInUse => !IsDestroyed && GameObject.ActiveSelf;

    protected override void Awake() => UpdateModel();

    public void SetType(CarriedItemType type)
    {
        Type = type;
        UpdateModel();
    }

    /// <summary>Used up: back to its supply point to be handed out again, or destroyed when it has none.</summary>
    public void DestroyItem()
    {
        if (Origin is { IsDestroyed: false } origin) origin.TakeBack(this);
        else Destroy(GameObject);
    }

    private void UpdateModel()
    {
        Height = ItemHeight;
        firstItem?.SetActive(Type == CarriedItemType.First);
        secondItem?.SetActive(Type != CarriedItemType.First);
    }
}
