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

    /// <summary>The layout owner that saves purchases; when not set, the first one in the scene.</summary>
    public TycoonEnvironment? tycoonEnvironment;

    /// <summary>The floating-text template (it carries a <see cref="Presentation.TextPopup"/>).</summary>
    public Template? textPopupTemplate;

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
        _isGameStarted = true;
    }

    public void CompleteGame()
    {
        mainCamera?.StopFollow();
        _isGameStarted = false;
    }

    public bool IsGameStarted() => _isGameStarted;

    /// <summary>A rising, fading text at a world point ("+5" over a collected pile), scaled by <paramref name="scaleFactor"/>.</summary>
    public void ShowFloatingText(System.Numerics.Vector3 position, float scaleFactor, string text, Color color)
    {
        if (textPopupTemplate is null)
        {
            if (!_warnedNoPopup) Log.Error($"{this}: no floating-text template; floating texts are not shown.");
            _warnedNoPopup = true;
            return;
        }
        var popup = Instantiate(textPopupTemplate, position, System.Numerics.Quaternion.Identity);
        popup.Transform.LocalScale *= scaleFactor;
        var text2 = popup.GetComponent<Presentation.TextPopup>();
        if (text2 is null)
        {
            Log.Error($"{this}: the floating-text template has no TextPopup.");
            Destroy(popup);
            return;
        }
        text2.Show(text, color);
    }

    private bool _warnedNoPopup;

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
