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

    protected override void Awake() => UpdateModel();

    public void SetType(CarriedItemType type)
    {
        Type = type;
        UpdateModel();
    }

    public void DestroyItem() => Destroy(GameObject);

    private void UpdateModel()
    {
        Height = ItemHeight;
        firstItem?.SetActive(Type == CarriedItemType.First);
        secondItem?.SetActive(Type != CarriedItemType.First);
    }
}
