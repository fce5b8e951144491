using Stationhouse.Game.Economy;
using Stationhouse.Game.Flow;
using Stationhouse.Game.Prisoners.Officers;
using Stationhouse.Game.Services;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Prisoners.Hiring;

/// <summary>
/// The cell officers' speed upgrade: five levels, each adding a tenth of its number to the speed,
/// bought for the button's price or for a rewarded ad; hired officers walk at the new speed at once.
/// </summary>
public sealed class CellCopUpgrader : Component
{
    public const int MaxUpgrades = 5;
    public const string UpgradeLabel = "Speed Upgrade 2";
    public const string MaxLabel = "Max Upgrade";

    /// <summary>The price after n upgrades, for n = 1 … 4; before the first one the scene's price stands.</summary>
    public static readonly int[] LadderPrices = [150, 500, 1000, 2500];

    public SpawnButton? speedUpgradeButton;
    public TextLabel? speedUpgradeLabel;
    public CashManager? cashManager;
    public AdsManager? adsManager;
    public PolicemansSpawner? policemansSpawner;

    /// <summary>Raised after every speed upgrade, bought or rewarded.</summary>
    public static event Action? OnSpeedUpgrade;

    public static void SubscribeOnSpeedUpgrade(Action handler) => OnSpeedUpgrade += handler;

    public static void UnsubscribeOnSpeedUpgrade(Action handler) => OnSpeedUpgrade -= handler;

    private static int Upgrades => (int)PlayerData.Instance.CellPolicemanSpeedUpgradeCount;

    public bool IsMaxed => Upgrades >= MaxUpgrades;

    protected override void Awake()
    {
        cashManager ??= CashManager.Instance ?? FindFirstObjectOfType<CashManager>();
        adsManager ??= FindFirstObjectOfType<AdsManager>();
        policemansSpawner ??= FindFirstObjectOfType<PolicemansSpawner>();
    }

    protected override void Start() => CheckSpeedUpgrade();

    /// <summary>Shows the offer for the next level, or "Max Upgrade" and no button after the fifth.</summary>
    public void CheckSpeedUpgrade()
    {
        int n = Upgrades;
        if (n >= MaxUpgrades)
        {
            SetLabel(MaxLabel);
            speedUpgradeButton?.GameObject.SetActive(false);
            return;
        }
        if (n < 1) return;
        SetLabel(UpgradeLabel);
        speedUpgradeButton?.SetPrice(LadderPrices[n - 1]);
    }

    /// <summary>The paid upgrade: charged first, granted only when the cash covered the price.</summary>
    public void SpeedUpgradeMethod()
    {
        if (IsMaxed) return;
        if (speedUpgradeButton is null)
        {
            Log.Error($"{this}: no upgrade button, so no price; nothing bought.");
            return;
        }
        if (cashManager is null || !cashManager.TrySpend(speedUpgradeButton.price)) return;
        ApplyUpgrade("CopSpeed");
    }

    /// <summary>The same upgrade for a rewarded ad, without cash.</summary>
    public void SpeedUpgradeMethodAd()
    {
        if (IsMaxed) return;
        if (adsManager is null)
        {
            Log.Warning($"{this}: no ads front in the scene; the ad offer does nothing.");
            return;
        }
        adsManager.ShowRewardedVideo(() => ApplyUpgrade("CopSpeedIncrease"));
    }

    internal void ApplyUpgrade(string eventId)
    {
        // Checked again for the ad path: the level may have been bought while the ad played.
        if (IsMaxed) return;
        var profile = PlayerData.Instance;
        profile.CellCopSpeedUpgrade();
        profile.CellPolicemanNavMeshSpeed += Upgrades / 10f;
        Analytics.Upgrade(eventId);
        CheckSpeedUpgrade();
        (policemansSpawner ??= FindFirstObjectOfType<PolicemansSpawner>())?.ApplySpeedToPolicemen();
        OnSpeedUpgrade?.Invoke();
    }

    private void SetLabel(string text)
    {
        if (speedUpgradeLabel is not null) speedUpgradeLabel.Text = text;
    }
}
