using System.Numerics;
using Stationhouse.Game.Names;
using Stationhouse.Game.Profile;
using Stationhouse.Game.Services;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Game.Victims;

/// <summary>
/// The player's stack of supply items, bottom first, built on a container in his arms. Walking into a
/// requesting table's drop zone hands over the lowest item of the kind it wants.
/// </summary>
public sealed class CharacterPickupController : Component
{
    public const string DropZoneTag = Tags.CopTableDropPoint;

    public readonly LinkedList<PickableItem> pickableObjectList = new();
    public Transform? stackContainer;
    public float posY;
    public bool animationOnce;
    /// <summary>
    /// The player's animation component, whose carrying layer follows <see cref="pickObjectAnimation"/>.
    /// Wired from this side so the player's code needs nothing of the detective room.
    /// </summary>
    public ICarryingAnimation? playerAnimations;

    /// <summary>The weight of the player's carrying layer: 1 while he carries, 0 once his arms are empty.</summary>
    public event Action<float>? pickObjectAnimation;

    /// <summary>Items handed over at tables by this player.</summary>
    public int HandedOver { get; private set; }

    public int Count => pickableObjectList.Count;

    protected override void Awake() => stackContainer ??= Transform;

    protected override void OnEnable()
    {
        if (playerAnimations is not null) pickObjectAnimation += playerAnimations.SetCaryingAnimationLayer;
    }

    protected override void OnDisable()
    {
        if (playerAnimations is not null) pickObjectAnimation -= playerAnimations.SetCaryingAnimationLayer;
    }

    /// <summary>Puts an item on top of the stack.</summary>
    public void PickItem(PickableItem item)
    {
        pickableObjectList.AddLast(item);
        posY += item.Height;
        var t = item.Transform;
        t.SetParent(stackContainer, worldPositionStays: false);
        t.LocalPosition = new Vector3(0f, posY, 0f);
        t.LocalRotation = Quaternion.Identity;
        animationOnce = false;
        pickObjectAnimation?.Invoke(1f);
    }

    /// <summary>Takes the lowest item of <paramref name="type"/> out; the items above it drop by its height.</summary>
    public PickableItem? TryGetItem(CarriedItemType type)
    {
        var node = pickableObjectList.First;
        while (node is not null && node.Value.Type != type) node = node.Next;
        if (node is null) return null;
        var found = node.Value;
        float h = found.Height;
        for (var n = node; n is not null; n = n.Next)
        {
            var t = n.Value.Transform;
            t.LocalPosition -= new Vector3(0f, h, 0f);
        }
        pickableObjectList.Remove(node);
        posY -= h;
        if (pickableObjectList.Count > 0) pickObjectAnimation?.Invoke(1f);
        return found;
    }

    protected override void Update()
    {
        if (pickableObjectList.Count != 0 || animationOnce) return;
        animationOnce = true;
        pickObjectAnimation?.Invoke(0f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(DropZoneTag)) return;
        var table = other.GameObject.GetComponentInParent<SingleTableController>(includeInactive: true);
        if (table is not null) HandOver(table);
    }

    /// <summary>Hands the wanted item to <paramref name="table"/>; any check that fails changes nothing.</summary>
    public bool HandOver(SingleTableController table)
    {
        if (table.CanTake || !table.RequestShown || table.TargetType is not { } wanted) return false;
        var item = TryGetItem(wanted);
        if (item is null) return false;
        table.ConsumeItem();
        HandedOver++;
        var confetti = WorldParametersManager.Instance?.ParticleConfettiBlastTemplate;
        if (confetti is not null) SpawnWithSpares(confetti, Transform.Position, Quaternion.Identity);
        item.DestroyItem();
        VibrationManager.instance?.PlayVibration(VibrationManager.Vibration.PowerUp);
        return true;
    }
}
