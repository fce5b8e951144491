using Stationhouse.Game.Economy;
using Stationhouse.Game.Profile;
using Stationhouse.Game.Services;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Income;

/// <summary>
/// The upgrade panel of an income room: two upgrades, 500 then 2000, each adding one unit a second to
/// the room's pile. The two rooms differ only in their profile keys and analytics id.
/// </summary>
public abstract class IncomeRoomUpgrader : Component
{
    public const int FirstPrice = 500;
    public const int SecondPrice = 2000;
    public const int MaxUpgrades = 2;
    public const string SecondTitle = "Upgrade 2";
    public const string MaxTitle = "Maximum Upgrade";

    public GameObject? UICanvas;
    public TextLabel? labelText;
    public GameObject? upgradeButtonObject;
    public Button? upgradeButton;
    public TextLabel? upgradeButtonText;
    public int upgradeCount;
    public int upgradePrice = FirstPrice;
    public MoneyAccumulator? moneyAccumulator;
    public CashManager? cashManager;
    public IncomeSpotDetector? accumulatorsDetector;

    private string? _firstTitle;
    private string? _firstButtonText;

    /// <summary>The profile key of the room's pile speed (units a second).</summary>
    protected abstract IntKey SpeedKey { get; }

    /// <summary>The profile key of the upgrades bought.</summary>
    protected abstract IntKey CountKey { get; }

    /// <summary>The analytics id sent with each upgrade.</summary>
    protected abstract string AnalyticsId { get; }

    private int SavedCount => CountKey.Read(Engine.Store);

    protected override void Awake()
    {
        moneyAccumulator ??= GetComponent<MoneyAccumulator>();
        cashManager ??= CashManager.Instance ?? FindFirstObjectOfType<CashManager>();
        accumulatorsDetector ??= GameObject.GetComponentInChildren<IncomeSpotDetector>(includeInactive: true);
        // The count-0 texts are the scene's own; keep them so a reset profile shows them again.
        _firstTitle = labelText?.Text;
        _firstButtonText = upgradeButtonText?.Text;
    }

    protected override void OnEnable()
    {
        upgradeCount = SavedCount;
        UIUpdate();
    }

    /// <summary>While the panel is open the button follows the balance of the frame it is drawn in.</summary>
    protected override void Update()
    {
        if (UICanvas is null || !UICanvas.ActiveInHierarchy || upgradeButton is null) return;
        upgradeButton.Interactable = SavedCount < MaxUpgrades && CanAfford(upgradePrice);
    }

    /// <summary>Title, price and button from the saved count.</summary>
    public void UIUpdate()
    {
        int n = SavedCount;
        switch (n)
        {
            case <= 0:
                upgradePrice = FirstPrice;
                if (labelText is not null && _firstTitle is not null) labelText.Text = _firstTitle;
                if (upgradeButtonText is not null && _firstButtonText is not null) upgradeButtonText.Text = _firstButtonText;
                upgradeButtonObject?.SetActive(true);
                break;
            case 1:
                upgradePrice = SecondPrice;
                if (labelText is not null) labelText.Text = SecondTitle;
                if (upgradeButtonText is not null) upgradeButtonText.Text = "2000";
                upgradeButtonObject?.SetActive(true);
                break;
            default:
                if (labelText is not null) labelText.Text = MaxTitle;
                upgradeButtonObject?.SetActive(false);
                break;
        }
        if (upgradeButton is not null) upgradeButton.Interactable = n < MaxUpgrades && CanAfford(upgradePrice);
    }

    /// <summary>Shows or hides the panel; either way this visit to the spot has had its panel.</summary>
    public void UISwith(bool switcher)
    {
        UICanvas?.SetActive(switcher);
        if (accumulatorsDetector is not null) accumulatorsDetector.uiOnce = true;
    }

    /// <summary>The button's click: charged first, and the pile is sped up only when paid.</summary>
    public void Upgrade()
    {
        upgradeCount = SavedCount;
        if (upgradeCount >= MaxUpgrades || !CanAfford(upgradePrice)) return;
        if (cashManager is null)
        {
            Log.Warning($"{this}: no wallet in the scene; nothing bought.");
            return;
        }
        if (!cashManager.TrySpend(upgradePrice)) return;
        int speed = SpeedKey.Read(Engine.Store) + 1;
        if (moneyAccumulator is not null) moneyAccumulator.moneyIncreaseSpeed = speed;
        SpeedKey.Write(Engine.Store, speed);
        upgradeCount++;
        CountKey.Write(Engine.Store, upgradeCount);
        UIUpdate();
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Check {0}", SavedCount));
        Analytics.Upgrade(AnalyticsId);
    }

    private static bool CanAfford(int price) => Affordability.CanAfford(PlayerData.Instance.EarnedPoints, price);
}
