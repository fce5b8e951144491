using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.BehaviourTrees;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Game.Victims;

/// <summary>A hired detective: his agent, his hand, and the detective room he serves.</summary>
public sealed class DetectiveRoomPolicemanController : AbstractNpc
{
    /// <summary>Used when the saved speed is not a usable number.</summary>
    public const float DefaultSpeed = 4f;

    public DetectiveRoomController? DetectiveRoomController { get; private set; }

    public OneItemCharacterPickupController? OneItemCharacterPickupController { get; private set; }

    public new NavAgent? Agent => base.Agent;

    /// <summary>Tables this detective has served.</summary>
    public int Deliveries { get; internal set; }

    /// <summary>The detective's work, for ever: claim a requesting table, fetch its item, carry it there.</summary>
    public static Node CreateWorkTree() => new Repeater(new Sequence(new FindDepo(), new SeekSupply(), new SupplyDepo()));

    protected override void Awake()
    {
        DetectiveRoomController = GetComponentInParent<DetectiveRoomController>(includeInactive: true);
        OneItemCharacterPickupController = GetComponent<OneItemCharacterPickupController>();
        if (DetectiveRoomController is null) Log.Error($"{this}: no detective room above the detective; he will stand idle.");
        if (OneItemCharacterPickupController is null) Log.Error($"{this}: a detective needs a hand (OneItemCharacterPickupController) on his object.");
        if (Agent is null) Log.Error($"{this}: a detective needs a navigation agent on his object.");
        ApplyProfileSpeed();
    }

    // A detective switched off during an upgrade takes the saved speed when he is back.
    protected override void OnEnable() => ApplyProfileSpeed();

    /// <summary>Walks at the profile's saved detective speed; the spawner calls it after every speed upgrade.</summary>
    public void ApplyProfileSpeed()
    {
        var agent = Agent;
        if (agent is null) return;
        float speed = PlayerData.Instance.DetectiveNavMeshSpeed;
        if (!float.IsFinite(speed) || speed <= 0f)
        {
            Log.Warning($"{this}: the saved detective speed {speed} is not usable; walking at {DefaultSpeed} m/s.");
            speed = DefaultSpeed;
        }
        agent.Speed = speed;
    }
}
