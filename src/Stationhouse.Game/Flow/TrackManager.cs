using Stationhouse.Game.Arena;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Player;
using Stationhouse.Platform;

namespace Stationhouse.Game.Flow;

/// <summary>The play tracker: marks the start and the end of core play.</summary>
public sealed class TrackManager : Component, IPlayTracker
{
    public static TrackManager? instance { get; private set; }

    public FollowCamera? mainCamera;
    public GameObject? characterController;
    public PlayerCharacterController? PlayerCharacterController;

    /// <summary>The arena's units spawner, looked up when core play starts; none in the station.</summary>
    public UnitsSpawner? unitsSpawner;

    /// <summary>The layout owner that saves purchases; when not set, the first one in the scene.</summary>
    public TycoonEnvironment? tycoonEnvironment;

    /// <summary>The floating-text template (it carries a <see cref="Presentation.TextPopup"/>).</summary>
    public Template? textPopupTemplate;

    private bool _isMoving;
    private bool _isGameStarted;

    public bool IsMoving => _isMoving;

    GameObject? IPlayTracker.PlayerObject => characterController;

    protected override void Awake()
    {
        instance = this;
        IPlayTracker.Current = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (ReferenceEquals(IPlayTracker.Current, this)) IPlayTracker.Current = null;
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

    /// <summary>
    /// A rising, fading text at a world point ("+5" over a collected pile), scaled by
    /// <paramref name="scaleFactor"/>. Popups are kept and shown again, so a busy station makes none.
    /// </summary>
    public void ShowFloatingText(System.Numerics.Vector3 position, float scaleFactor, string text, Color color)
    {
        if (textPopupTemplate is null)
        {
            if (!_warnedNoPopup) Log.Error($"{this}: no floating-text template; floating texts are not shown.");
            _warnedNoPopup = true;
            return;
        }
        Presentation.TextPopup? popup = null;
        while (popup is null && _popupPool.Count > 0)
        {
            var kept = _popupPool.Pop();
            if (kept is not null && !kept.GameObject.IsBeingDestroyed) popup = kept;
        }
        popup ??= MakePopup(textPopupTemplate, position);
        if (popup is null) return;
        var t = popup.Transform;
        t.Position = position;
        t.LocalScale = popup.RestScale * scaleFactor;
        popup.GameObject.SetActive(true);
        popup.Show(text, color);
    }

    private Presentation.TextPopup? MakePopup(Template template, System.Numerics.Vector3 position)
    {
        var go = Instantiate(template, position, System.Numerics.Quaternion.Identity);
        var popup = go.GetComponent<Presentation.TextPopup>();
        if (popup is null)
        {
            Log.Error($"{this}: the floating-text template has no TextPopup.");
            Destroy(go);
            return null;
        }
        _popupsMade++;
        popup.OnFinished = _returnPopup ??= ReturnPopup;
        return popup;
    }

    /// <summary>
    /// Popups are made ahead of the busiest moment so far, one a frame: when fewer than a quarter of
    /// them wait, three times as many as are shown (and one more) are made in the frames after, so a
    /// burst of payouts finds them waiting instead of making them in its frame. They are small (about
    /// 0.6 KB), and the most shown at once creeps up for a long time (twice as many as are shown left
    /// the cells room making four more 22 minutes in), so they keep more ahead than the scene's pools.
    /// </summary>
    protected override void LateUpdate()
    {
        if (textPopupTemplate is null) return;
        int shown = _popupsMade - _popupPool.Count;
        if (!_growingPopups && _popupPool.Count * 4 < _popupsMade)
        {
            _growingPopups = true;
            _popupPool.EnsureCapacity(3 * shown + 1);
        }
        if (!_growingPopups) return;
        if (_popupsMade >= 3 * shown + 1)
        {
            _growingPopups = false;
            return;
        }
        var spare = MakePopup(textPopupTemplate, Transform.Position);
        if (spare is null)
        {
            _growingPopups = false;
            return;
        }
        spare.GameObject.SetActive(false);
        _popupPool.Push(spare);
    }

    /// <summary>Popups shown now (for tests and benchmarks).</summary>
    public int FloatingTextsShown => _popupsMade - _popupPool.Count;

    private void ReturnPopup(Presentation.TextPopup popup)
    {
        popup.GameObject.SetActive(false);
        _popupPool.Push(popup);
    }

    private readonly Stack<Presentation.TextPopup> _popupPool = new();
    private int _popupsMade;
    private bool _growingPopups;
    private Action<Presentation.TextPopup>? _returnPopup;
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
