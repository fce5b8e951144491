using Stationhouse.Game.Economy;
using Stationhouse.Game.Profile;
using Stationhouse.Game.Services;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Prisoners.Hiring;

/// <summary>
/// The detectives' speed upgrade: two levels, the n-th adding n m/s to the saved speed (4 → 5 → 7 from
/// the default); the second costs 1000. The upgrader saves the new speed and hired detectives take it at once.
/// </summary>
public sealed class DetectiveUpgrader : SpeedUpgradeOffer
{
    public const int MaxUpgrades = 2;
    public const int SecondUpgradePrice = 1000;

    public SpawnButton? speedUpgradeButton;
    /// <summary>Shown when both upgrades are sold.</summary>
    public GameObject? hiredButton;
    public TextLabel? speedUpgradeLabel;
    public CashManager? cashManager;
    public AdsManager? adsManager;

    /// <summary>Raised after every detective speed upgrade, once the new speed is saved.</summary>
    public static event Action? OnSpeedUpgrade;

    public static void SubscribeOnSpeedUpgrade(Action handler) => OnSpeedUpgrade += handler;

    public static void UnsubscribeOnSpeedUpgrade(Action handler) => OnSpeedUpgrade -= handler;

    protected override SpawnButton? Button => speedUpgradeButton;
    protected override TextLabel? Label => speedUpgradeLabel;
    protected override GameObject? MaxedMarker => hiredButton;
    protected override CashManager? Wallet { get => cashManager; set => cashManager = value; }
    protected override AdsManager? Ads { get => adsManager; set => adsManager = value; }
    protected override int Upgrades => (int)PlayerData.Instance.DetectiveSpeedUpgradeCount;
    protected override int MaxLevels => MaxUpgrades;
    protected override int LadderPrice(int n) => SecondUpgradePrice;
    protected override bool AnyoneHired => PlayerData.Instance.DetectiveCount > 0;
    protected override string EventId => "DetectiveSpeed";
    protected override string AdEventId => "DetectiveSpeedIncrease";

    public void ChecSpeedUpgrade() => ShowLadder();

    protected override void RaiseLevel()
    {
        var profile = PlayerData.Instance;
        profile.DetectiveSpeedUpgrade();
        float n = profile.DetectiveSpeedUpgradeCount;
        if (n <= 2f) profile.DetectiveNavMeshSpeed += n;
    }

    protected override void AnnounceUpgrade() => OnSpeedUpgrade?.Invoke();
}
