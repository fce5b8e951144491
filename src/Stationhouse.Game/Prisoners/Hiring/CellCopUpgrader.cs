using Stationhouse.Game.Economy;
using Stationhouse.Game.Prisoners.Officers;
using Stationhouse.Game.Profile;
using Stationhouse.Game.Services;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Prisoners.Hiring;

/// <summary>
/// The cell officers' speed upgrade: five levels, each adding a tenth of its number to the speed,
/// bought for the button's price or for a rewarded ad; hired officers walk at the new speed at once.
/// </summary>
public sealed class CellCopUpgrader : SpeedUpgradeOffer
{
    public const int MaxUpgrades = 5;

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

    protected override SpawnButton? Button => speedUpgradeButton;
    protected override TextLabel? Label => speedUpgradeLabel;
    protected override CashManager? Wallet { get => cashManager; set => cashManager = value; }
    protected override AdsManager? Ads { get => adsManager; set => adsManager = value; }
    protected override int Upgrades => (int)PlayerData.Instance.CellPolicemanSpeedUpgradeCount;
    protected override int MaxLevels => MaxUpgrades;
    protected override int LadderPrice(int n) => LadderPrices[n - 1];
    protected override string EventId => "CopSpeed";
    protected override string AdEventId => "CopSpeedIncrease";

    protected override void Awake()
    {
        policemansSpawner ??= FindFirstObjectOfType<PolicemansSpawner>();
        base.Awake();
    }

    public void CheckSpeedUpgrade() => ShowLadder();

    protected override void RaiseLevel()
    {
        var profile = PlayerData.Instance;
        profile.CellCopSpeedUpgrade();
        profile.CellPolicemanNavMeshSpeed += Upgrades / 10f;
    }

    protected override void AnnounceUpgrade()
    {
        (policemansSpawner ??= FindFirstObjectOfType<PolicemansSpawner>())?.ApplySpeedToPolicemen();
        OnSpeedUpgrade?.Invoke();
    }
}
