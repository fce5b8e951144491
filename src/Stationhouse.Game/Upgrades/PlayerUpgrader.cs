using System.Globalization;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Player;
using Stationhouse.Game.Prisoners.Hiring;
using Stationhouse.Game.Profile;
using Stationhouse.Game.Services;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Upgrades;

/// <summary>
/// The player upgrader: while the officer stands in its volume the panel shows the next level of his
/// walking speed and of his money magnet, each bought for its price or for a rewarded video. Five
/// levels of each, one metre a second or one metre of radius a level; then "Max", and neither the
/// cash button nor the video takes anything more.
/// </summary>
public sealed class PlayerUpgrader : Component
{
    public const int MaxLevels = 5;
    public const string MaxLabel = "Max";

    public List<int> speedPrices = new();
    public List<int> magnetPrices = new();
    public TextLabel? speedLabelText;
    public TextLabel? magnetLabelText;
    public Button? speedButton;
    public Button? magnetButton;
    public Button? speedAdButton;
    public Button? magnetAdButton;
    public TextLabel? sppedPriceText;
    public TextLabel? magnetPriceText;
    public GameObject? speedHiredButton;
    public GameObject? magnetHiredButton;
    public GameObject? speedLockOverlay;
    public GameObject? magnetLockOverlay;
    /// <summary>The panel shown while the officer stands here.</summary>
    public GameObject? panel;
    public int speedPrice;
    public int magnetPrice;
    public int speedUpgradeCount;
    public int magnetUpgradeCount;
    public float speedData;
    public float magnetData;
    public CashManager? cashManager;
    public AdsManager? _adsManager;
    public PlayerCharacterController? playerCharacterController;
    public AttractorScript? attractorScript;

    private readonly PlayerVolumes _player = new();
    private readonly string[] _labels = ["Upgrade 1", "Upgrade 2", "Upgrade 3", "Upgrade 4", "Upgrade 5"];
    private bool _warnedSpeedPrices, _warnedMagnetPrices;
    private int _shownSpeedPrice = int.MinValue, _shownMagnetPrice = int.MinValue;

    protected override void Awake()
    {
        cashManager ??= CashManager.Instance ?? FindFirstObjectOfType<CashManager>();
        _adsManager ??= FindFirstObjectOfType<AdsManager>();
        playerCharacterController ??= FindFirstObjectOfType<PlayerCharacterController>();
        attractorScript ??= FindFirstObjectOfType<AttractorScript>();
        panel?.SetActive(false);
    }

    protected override void OnDisable()
    {
        _player.Clear();
        panel?.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_player.Enter(other)) return;
        Refresh();
        panel?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_player.Exit(other)) panel?.SetActive(false);
    }

    /// <summary>Once a step while the officer stands here, so the rows follow the balance.</summary>
    protected override void FixedUpdate()
    {
        if (_player.Any) Refresh();
    }

    /// <summary>Copies the levels and effects from the profile and writes both rows.</summary>
    public void Refresh()
    {
        var p = PlayerData.Instance;
        speedUpgradeCount = p.PlayerSpeedUpgradeCount;
        speedData = p.PlayerSpeed;
        magnetUpgradeCount = p.PlayerMagnetRadiusUpgradeCount;
        magnetData = p.AttractorRadius;
        speedPrice = RefreshRow(PlayerUpgradeKind.Speed);
        magnetPrice = RefreshRow(PlayerUpgradeKind.Magnet);
    }

    /// <summary>True when no further level of the upgrade can be had (five bought, or no price for the next).</summary>
    public bool IsMaxed(PlayerUpgradeKind kind) => !TryNextPrice(kind, out _);

    public void UpgradeSpeed() => BuyForCash(PlayerUpgradeKind.Speed);

    public void UpgradeMagnet() => BuyForCash(PlayerUpgradeKind.Magnet);

    public void UpgradeSpeedAd() => BuyForAd(PlayerUpgradeKind.Speed);

    public void UpgradeMagnetAd() => BuyForAd(PlayerUpgradeKind.Magnet);

    private void BuyForCash(PlayerUpgradeKind kind)
    {
        Refresh();
        if (!TryNextPrice(kind, out int price)) return;
        if (cashManager is null)
        {
            Log.Warning($"{this}: no wallet in the scene; nothing bought.");
            return;
        }
        if (!Affordability.CanAfford(PlayerData.Instance.EarnedPoints, price) || !cashManager.TrySpend(price)) return;
        Grant(kind);
        Analytics.Upgrade(kind == PlayerUpgradeKind.Speed ? "PlayerSpeed" : "PlayerMagnet");
    }

    private void BuyForAd(PlayerUpgradeKind kind)
    {
        // At the top no video is played: it would grant nothing.
        if (IsMaxed(kind)) return;
        if (_adsManager is null)
        {
            Log.Warning($"{this}: no ads front in the scene; the video offer does nothing.");
            return;
        }
        _adsManager.ShowRewardedVideo(() =>
        {
            // The level may have been bought while the video played: check again before granting.
            if (IsMaxed(kind)) return;
            Grant(kind);
            Analytics.Upgrade(kind == PlayerUpgradeKind.Speed ? "PlayerSpeedIncrease" : "PlayerMagneIncrease");
        });
    }

    private void Grant(PlayerUpgradeKind kind)
    {
        var p = PlayerData.Instance;
        if (kind == PlayerUpgradeKind.Speed)
        {
            if (p.PlayerSpeedUpgradeCount >= MaxLevels) return;
            p.PlayerSpeedUpgradeCount += 1;
            p.PlayerSpeed += 1f;
            // The movement component reads the stored speed every frame; set it now too, so the
            // very next step walks faster.
            if (playerCharacterController is not null) playerCharacterController.Speed = p.PlayerSpeed;
        }
        else
        {
            if (p.PlayerMagnetRadiusUpgradeCount >= MaxLevels) return;
            p.PlayerMagnetRadiusUpgradeCount += 1;
            p.AttractorRadius += 1f;
            attractorScript?.CheckRadius();
        }
        Refresh();
    }

    private int Count(PlayerUpgradeKind kind)
        => kind == PlayerUpgradeKind.Speed ? PlayerData.Instance.PlayerSpeedUpgradeCount : PlayerData.Instance.PlayerMagnetRadiusUpgradeCount;

    private bool TryNextPrice(PlayerUpgradeKind kind, out int price)
    {
        int n = Count(kind);
        var prices = kind == PlayerUpgradeKind.Speed ? speedPrices : magnetPrices;
        price = 0;
        if (n >= MaxLevels || n < 0) return false;
        if (n >= prices.Count)
        {
            // A level without a price is not offered; say so once.
            ref bool warned = ref kind == PlayerUpgradeKind.Speed ? ref _warnedSpeedPrices : ref _warnedMagnetPrices;
            if (!warned)
            {
                warned = true;
                Log.Error($"{this}: {prices.Count} {kind} prices for {MaxLevels} levels; level {n + 1} is not offered.");
            }
            return false;
        }
        price = prices[n];
        return true;
    }

    /// <summary>Writes one row and returns its price in force (the balance itself at the top).</summary>
    private int RefreshRow(PlayerUpgradeKind kind)
    {
        bool speed = kind == PlayerUpgradeKind.Speed;
        int balance = PlayerData.Instance.EarnedPoints;
        bool offered = TryNextPrice(kind, out int price);
        int n = Count(kind);
        var label = speed ? speedLabelText : magnetLabelText;
        var priceText = speed ? sppedPriceText : magnetPriceText;
        var cash = speed ? speedButton : magnetButton;
        var ad = speed ? speedAdButton : magnetAdButton;
        var marker = speed ? speedHiredButton : magnetHiredButton;
        var overlay = speed ? speedLockOverlay : magnetLockOverlay;
        if (!offered) price = balance;
        if (label is not null) label.Text = offered ? _labels[Math.Clamp(n, 0, MaxLevels - 1)] : MaxLabel;
        ref int shown = ref speed ? ref _shownSpeedPrice : ref _shownMagnetPrice;
        int textPrice = offered ? price : 0;
        // Formatting only when the number changes keeps a standing player's frames free of garbage.
        if (priceText is not null && shown != textPrice)
        {
            shown = textPrice;
            priceText.Text = textPrice.ToString(CultureInfo.InvariantCulture);
        }
        if (cash is not null) cash.Interactable = offered;
        if (ad is not null) ad.Interactable = offered;
        marker?.SetActive(!offered);
        overlay?.SetActive(offered && !Affordability.CanAfford(balance, price));
        return price;
    }
}
