using System.Globalization;
using Stationhouse.Game.Profile;
using Stationhouse.Game.Services;
using Stationhouse.Platform;
using Stationhouse.Platform.Tweens;
using Stationhouse.Platform.UI;
using Stationhouse.Game.Audio;

namespace Stationhouse.Game.Economy;

/// <summary>
/// A patch of floor that sells one purchasable entity: money flows in from the wallet while the
/// player stands on it, the remaining price is written on the floor, and at zero the entity unlocks.
/// </summary>
public sealed class BuyZone : Component
{
    public PurchasableEntity? Purchasable;
    public Enums.DottedOverlayTypes dottedOverlayType;

    /// <summary>The outlines, indexed by <see cref="Enums.DottedOverlayTypes"/>.</summary>
    public GameObject?[] dottedOverlays = Array.Empty<GameObject?>();

    public AdsManager? adsManager;

    /// <summary>Show a rewarded video (with no reward) when this zone completes.</summary>
    public bool showRewarded;

    /// <summary>The price label: the first world text label on the zone or below it.</summary>
    public WorldTextLabel? priceText;

    public int currentPrice;

    /// <summary>Money accrued but not yet taken: the wallet is charged in whole units only.</summary>
    public float trueInvestAmount;

    /// <summary>Money per second at spend speed 1.</summary>
    public float investSpeed;

    private bool _completed;

    // True once currentPrice means something: set on Awake or by a restored price. A zone inside a
    // locked room wakes only when the room is bought, long after the layout was first read or restored.
    private bool _priceKnown;
    private bool _noTrackerLogged;
    // One refusal buzz per visit: set when an empty wallet stops the zone, cleared on every step on or off.
    private bool _refusalHeard;

    public bool IsCompleted => _completed;

    protected override void Awake()
    {
        if (Purchasable is null)
        {
            Log.Error($"BuyZone on '{GameObject.Path}' sells nothing: Purchasable is not set.");
        }
        else
        {
            // A price restored before this zone woke (its room was still locked) is kept.
            if (!_priceKnown) currentPrice = Purchasable.Price;
            _priceKnown = true;
            // Integer division first: a zone of 95 invests 9 per second, one below 10 never completes.
            investSpeed = Purchasable.Price / 10;
        }
        priceText ??= GetComponentInChildren<WorldTextLabel>(includeInactive: true);
        RefreshLabel();
        for (int i = 0; i < dottedOverlays.Length; i++)
            dottedOverlays[i]?.SetActive(i == (int)dottedOverlayType);
    }

    /// <summary>One investment step of <paramref name="deltaTime"/> seconds.</summary>
    public void Invest(float deltaTime)
    {
        // Several fixed steps may run in the frame that completes the zone, before it is destroyed.
        if (_completed || Purchasable is null) return;
        var wallet = CashManager.Instance;
        if (wallet is null || wallet.AvailableFunds <= 0)
        {
            if (!_refusalHeard && wallet is not null)
            {
                _refusalHeard = Engine.Sound.RaiseAt(Sounds.CantAfford, Transform.Position);
                // The price on the floor shakes its head.
                priceText?.Transform.TweenShakeRotation(0.35f, new System.Numerics.Vector3(0f, 16f, 0f), vibrato: 20);
            }
            return;
        }

        float spendSpeed = WorldParametersManager.Instance?.BuyZoneSpendSpeed ?? 1f;
        trueInvestAmount += investSpeed * spendSpeed * deltaTime;
        if (trueInvestAmount < 1f) return;

        int amount = (int)MathF.Floor(trueInvestAmount);
        bool spent = wallet.TrySpend(amount);
        trueInvestAmount -= amount;
        if (!spent)
        {
            int balance = wallet.AvailableFunds;
            if (balance <= 0)
            {
                trueInvestAmount = 0f;
                return;
            }
            wallet.TrySpend(balance);
            amount = balance;
            trueInvestAmount = 0f;
        }

        currentPrice -= amount;
        // The ticks rise in pitch as the price runs down.
        Engine.Sound.RaiseAt(Sounds.ZonePay, Transform.Position, 1f, 1.5f - 0.5f * Math.Max(0, currentPrice) / Math.Max(1, Purchasable.Price));
        if (currentPrice > 0)
        {
            // The wallet was charged in this frame: the remaining price goes into the same frame's
            // commit, so no stop (a crash, a kill, closing the window) can lose what was paid.
            UpdateLevelData();
        }
        else
        {
            _completed = true;
            var tracker = IPlayTracker.Current;
            if (tracker is null) Log.Warning($"BuyZone on '{GameObject.Path}' completed with no play tracker: the purchase is not saved.");
            tracker?.BuyPurchasable(Purchasable.Identity);
            Purchasable.Unlock(true);
            DestroyZone();
            if (showRewarded) adsManager?.ShowRewardedVideo(null);
        }
        RefreshLabel();
    }

    /// <summary>Sets the remaining price; 0 and below are ignored, so a missing saved entry keeps the full price.</summary>
    public void SetCurrentPrice(int newPrice)
    {
        if (newPrice <= 0) return;
        currentPrice = newPrice;
        _priceKnown = true;
        RefreshLabel();
    }

    /// <summary>The price still to pay; the full price for a zone that has not woken yet.</summary>
    public int GetCurrentPrice() => _priceKnown || Purchasable is null ? currentPrice : Purchasable.Price;

    /// <summary>Reports the remaining price for saving.</summary>
    public void UpdateLevelData()
    {
        _refusalHeard = false;
        if (Purchasable is null) return;
        var tracker = IPlayTracker.Current;
        if (tracker is null)
        {
            // Said once: the zone reports its price on every charged step.
            if (!_noTrackerLogged) Log.Warning($"BuyZone on '{GameObject.Path}' has no play tracker to save its price through.");
            _noTrackerLogged = true;
            return;
        }
        tracker.UpdatePurchasablePrice(Purchasable.Identity, currentPrice);
    }

    /// <summary>Removes the zone at the end of the frame.</summary>
    public void DestroyZone() => Destroy(GameObject);

    private void RefreshLabel()
    {
        if (priceText is not null) priceText.Text = currentPrice.ToString(CultureInfo.InvariantCulture);
    }
}
