using System.Globalization;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Flow;
using Stationhouse.Game.Prisoners.Officers;
using Stationhouse.Game.Services;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;
using Stationhouse.Game.Audio;

namespace Stationhouse.Game.Prisoners.Hiring;

/// <summary>A single offer that hires the next officer for cash or for a rewarded ad, and shows the cap at five.</summary>
public sealed class CellCopBuyer : Component
{
    public List<int> prices = new();
    public TextLabel? buyCopLabel;
    public TextLabel? buyCopPriceText;
    public Button? buyCopButton;
    public GameObject? buyCopButtonObj;
    /// <summary>Shown in place of the offer once five officers are hired.</summary>
    public GameObject? buyCopHired;
    public CashManager? cashManager;
    public PolicemansSpawner? policemansSpawner;
    public AdsManager? adsManager;
    public int price;
    public int buyCopCount;

    private long _lastStayStep = -1;
    private bool _warnedPrices;

    /// <summary>True once five officers are hired: the offer shows the cap and takes nothing.</summary>
    public bool AtCap => buyCopCount >= PolicemansSpawner.MaxPolicemen || policemansSpawner is { CanHire: false };

    private int Funds => cashManager?.AvailableFunds ?? PlayerData.Instance.EarnedPoints;

    protected override void Awake()
    {
        cashManager ??= CashManager.Instance ?? FindFirstObjectOfType<CashManager>();
        policemansSpawner ??= FindFirstObjectOfType<PolicemansSpawner>();
        adsManager ??= FindFirstObjectOfType<AdsManager>();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.GameObject.CompareTag(PlayerVolumes.PlayerTag)) return;
        long step = Time.FixedStepCount;
        if (step == _lastStayStep) return;
        _lastStayStep = step;
        Refresh();
    }

    /// <summary>Re-reads the officers hired and shows the matching offer.</summary>
    public void Refresh()
    {
        buyCopCount = PlayerData.Instance.CellPolicemanCount;
        CheckBuyCop();
    }

    public void CheckBuyCop()
    {
        if (buyCopCount < 0) return;
        if (AtCap)
        {
            buyCopHired?.SetActive(true);
            buyCopButtonObj?.SetActive(false);
            if (buyCopButton is not null) buyCopButton.Interactable = false;
            return;
        }
        if (buyCopCount >= prices.Count)
        {
            if (!_warnedPrices)
            {
                _warnedPrices = true;
                Log.Warning($"{this}: no price set for officer {buyCopCount + 1}; the offer is left as it was.");
            }
            return;
        }
        price = prices[buyCopCount];
        if (buyCopLabel is not null) buyCopLabel.Text = "Policeman " + (buyCopCount + 1).ToString(CultureInfo.InvariantCulture);
        if (buyCopPriceText is not null) buyCopPriceText.Text = price.ToString(CultureInfo.InvariantCulture);
        buyCopHired?.SetActive(false);
        buyCopButtonObj?.SetActive(true);
        if (buyCopButton is not null) buyCopButton.Interactable = true;
    }

    public void BuyCop()
    {
        if (!CanOffer()) return;
        if (Funds < price || cashManager is null || !cashManager.TrySpend(price))
        {
            Engine.Sound.Raise(Sounds.CantAfford);
            return;
        }
        policemansSpawner!.SpawnPoliceman();
        Analytics.Upgrade("CellCopBuy");
        Refresh();
    }

    /// <summary>Hires the next officer for a rewarded ad; at the cap no ad is shown.</summary>
    public void BuyCopAd()
    {
        if (!CanOffer()) return;
        if (adsManager is null)
        {
            Log.Warning($"{this}: no ads front in the scene; the ad offer does nothing.");
            return;
        }
        adsManager.ShowRewardedVideo(GrantAdCop);
    }

    /// <summary>The ad offer's reward: one officer, no cash taken.</summary>
    internal void GrantAdCop()
    {
        // The cap is checked again: an officer may have been bought while the ad played.
        if (!CanOffer()) return;
        policemansSpawner!.SpawnPoliceman();
        Analytics.Upgrade("CellCopBuyIncrease");
        Refresh();
    }

    private bool CanOffer()
    {
        if (policemansSpawner is null)
        {
            Log.Error($"{this}: no officer spawner in the scene; nothing hired.");
            return false;
        }
        buyCopCount = PlayerData.Instance.CellPolicemanCount;
        if (!AtCap) return true;
        CheckBuyCop();
        return false;
    }
}
