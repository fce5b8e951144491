using Stationhouse.Game.Arena;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Player;
using Stationhouse.Platform;

namespace Stationhouse.Game.Flow;

/// <summary>The play tracker: marks the start and the end of core play.</summary>
public sealed class TrackManager : Component
{
    public static TrackManager? instance { get; private set; }

    public FollowCamera? mainCamera;
    public GameObject? characterController;
    public PlayerCharacterController? PlayerCharacterController;

    /// <summary>The arena's units spawner, looked up when core play starts; none in the station.</summary>
    public UnitsSpawner? unitsSpawner;

    /// <summary>The layout owner that saves purchases; when not set, the first one in the scene.</summary>
    public TycoonEnvironment? tycoonEnvironment;

    private bool _isMoving;
    private bool _isGameStarted;

    public bool IsMoving => _isMoving;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void StartGame()
    {
        _isMoving = true;
        unitsSpawner = FindFirstObjectOfType<UnitsSpawner>();
        _isGameStarted = true;
    }

    public void CompleteGame()
    {
        if (unitsSpawner is not null)
        {
            unitsSpawner.DisableInterractions();
            // The round ends with its units: the drops stop and the standings are final.
            ArenaRound.instance?.FinishRound();
        }
        mainCamera?.StopFollow();
        _isGameStarted = false;
    }

    public bool IsGameStarted() => _isGameStarted;

    public void StartMove(bool isRestart) => _isMoving = true;

    public void StopMove()
    {
        _isMoving = false;
        _isGameStarted = false;
    }

    /// <summary>Records the entity as owned and saves the layout.</summary>
    public void BuyPurchasable(int instanceID) => Layout()?.UpdatePurchasableEntityOwnStatus(instanceID);

    /// <summary>Records what is left to pay on the entity's zone and saves the layout.</summary>
    public void UpdatePurchasablePrice(int instanceID, int price) => Layout()?.UpdatePurchasableEntityPrice(instanceID, price);

    private TycoonEnvironment? Layout()
    {
        tycoonEnvironment ??= FindFirstObjectOfType<TycoonEnvironment>();
        if (tycoonEnvironment is null) Log.Warning("TrackManager has no layout owner: the purchase is not saved.");
        return tycoonEnvironment;
    }
}
