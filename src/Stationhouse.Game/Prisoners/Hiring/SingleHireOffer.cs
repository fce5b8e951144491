using System.Globalization;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Names;
using Stationhouse.Game.Profile;
using Stationhouse.Game.Services;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Prisoners.Hiring;

/// <summary>
/// A single offer that walks a price list: it names the next hire ("Policeman 3", "Detective 2") with
/// its price, re-reads the count every physics step while the player stands on it (once per step,
/// whatever number of his volumes are inside), hires for cash or for a rewarded ad, and at the cap
/// shows the hired marker and takes nothing.
/// </summary>
public abstract class SingleHireOffer : Component
{
    private long _lastStayStep = -1;
    private bool _warnedPrices;

    /// <summary>The price list, the hire after k hires costing entry k.</summary>
    protected abstract List<int> Prices { get; }

    protected abstract TextLabel? OfferLabel { get; }
    protected abstract TextLabel? OfferPriceText { get; }
    protected abstract Button? OfferButton { get; }
    protected abstract GameObject? OfferButtonObject { get; }
    protected abstract GameObject? HiredMarker { get; }

    /// <summary>Shown while the cash does not cover the price; none for the officers' offer.</summary>
    protected virtual GameObject? LockOverlay => null;

    protected abstract CashManager? Wallet { get; set; }
    protected abstract IHiringPool? Pool { get; }
    protected abstract AdsManager? Ads { get; set; }

    /// <summary>The offer's current price (the scene field of each kind).</summary>
    protected abstract int Price { get; set; }

    /// <summary>The hires as last read (the scene field of each kind).</summary>
    protected abstract int Count { get; set; }

    /// <summary>The hires of this kind, as the profile says.</summary>
    protected abstract int ProfileCount { get; }

    /// <summary>"Policeman " or "Detective ": the label is this and the number of the next hire.</summary>
    protected abstract string LabelPrefix { get; }

    /// <summary>The analytics ids of a hire for cash and for an ad.</summary>
    protected abstract string BuyEventId { get; }
    protected abstract string AdEventId { get; }

    protected int Funds => Wallet?.AvailableFunds ?? PlayerData.Instance.EarnedPoints;

    /// <summary>True once five are hired: the offer shows the cap and takes nothing.</summary>
    public bool AtCap => Count >= IHiringPool.MaxHired || Pool is { CanHire: false };

    protected override void Awake()
    {
        Wallet ??= CashManager.Instance ?? FindFirstObjectOfType<CashManager>();
        Ads ??= FindFirstObjectOfType<AdsManager>();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Player)) return;
        long step = Time.FixedStepCount;
        if (step == _lastStayStep) return;
        _lastStayStep = step;
        // The lock shows against the price of the previous refresh, then the offer is refreshed.
        Count = ProfileCount;
        LockOverlay?.SetActive(Funds < Price);
        ShowOffer();
    }

    /// <summary>Re-reads the hires and shows the matching offer.</summary>
    public void Refresh()
    {
        Count = ProfileCount;
        ShowOffer();
    }

    /// <summary>Shows the offer for <see cref="Count"/> hires.</summary>
    protected void ShowOffer()
    {
        if (Count < 0) return;
        if (AtCap)
        {
            HiredMarker?.SetActive(true);
            OfferButtonObject?.SetActive(false);
            if (OfferButton is not null) OfferButton.Interactable = false;
            LockOverlay?.SetActive(false);
            return;
        }
        var prices = Prices;
        if (Count >= prices.Count)
        {
            if (!_warnedPrices)
            {
                _warnedPrices = true;
                Log.Warning($"{this}: no price set for hire {Count + 1}; the offer is left as it was.");
            }
            return;
        }
        Price = prices[Count];
        if (OfferLabel is not null) OfferLabel.Text = LabelPrefix + (Count + 1).ToString(CultureInfo.InvariantCulture);
        if (OfferPriceText is not null) OfferPriceText.Text = Price.ToString(CultureInfo.InvariantCulture);
        HiredMarker?.SetActive(false);
        OfferButtonObject?.SetActive(true);
        if (OfferButton is not null) OfferButton.Interactable = true;
    }

    /// <summary>The cash purchase: refreshed first, paid, then one hire.</summary>
    protected void BuyForCash()
    {
        if (!CanOffer()) return;
        ShowOffer();
        if (Funds < Price || Wallet is null || !Wallet.TrySpend(Price))
        {
            Engine.Sound.Raise(Audio.Sounds.CantAfford);
            return;
        }
        Pool!.Hire();
        Analytics.Upgrade(BuyEventId);
        Refresh();
    }

    /// <summary>The ad offer; at the cap no ad is shown.</summary>
    protected void BuyForAd()
    {
        if (!CanOffer()) return;
        if (Ads is null)
        {
            Log.Warning($"{this}: no ads front in the scene; the ad offer does nothing.");
            return;
        }
        Ads.ShowRewardedVideo(GrantAdHire);
    }

    /// <summary>The ad offer's reward: one hire, no cash taken.</summary>
    protected void GrantAdHire()
    {
        // The cap is checked again: a hire may have been bought while the ad played.
        if (!CanOffer()) return;
        Pool!.Hire();
        Analytics.Upgrade(AdEventId);
        Refresh();
    }

    private bool CanOffer()
    {
        if (Pool is null)
        {
            Log.Error($"{this}: nobody in the scene to hire; nothing hired.");
            return false;
        }
        Count = ProfileCount;
        if (!AtCap) return true;
        ShowOffer();
        return false;
    }
}
