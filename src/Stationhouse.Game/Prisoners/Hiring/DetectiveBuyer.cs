using Stationhouse.Game.Economy;
using Stationhouse.Game.Profile;
using Stationhouse.Game.Services;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Prisoners.Hiring;

/// <summary>
/// A single button that hires the next detective from a price list ("Detective 1" … "Detective 5"),
/// with a lock shown while the cash does not cover the price and the hired marker at five.
/// </summary>
public sealed class DetectiveBuyer : SingleHireOffer
{
    public List<int> prices = new();
    public TextLabel? buyDetectiveLabel;
    public Button? buyDetectiveButton;
    public GameObject? buyDetectiveButtonObj;
    public TextLabel? buyDetectivePriceText;
    public GameObject? buyDetectiveHired;
    public GameObject? lockOverlay;
    public CashManager? cashManager;
    public DetectivesSpawner? detectiveSpawner;
    public AdsManager? adsManager;
    public int price;
    public int buyDetectiveCount;

    protected override List<int> Prices => prices;
    protected override TextLabel? OfferLabel => buyDetectiveLabel;
    protected override TextLabel? OfferPriceText => buyDetectivePriceText;
    protected override Button? OfferButton => buyDetectiveButton;
    protected override GameObject? OfferButtonObject => buyDetectiveButtonObj;
    protected override GameObject? HiredMarker => buyDetectiveHired;
    protected override GameObject? LockOverlay => lockOverlay;
    protected override CashManager? Wallet { get => cashManager; set => cashManager = value; }
    protected override IHiringPool? Pool => detectiveSpawner;
    protected override AdsManager? Ads { get => adsManager; set => adsManager = value; }
    protected override int Price { get => price; set => price = value; }
    protected override int Count { get => buyDetectiveCount; set => buyDetectiveCount = value; }
    protected override int ProfileCount => PlayerData.Instance.DetectiveCount;
    protected override string LabelPrefix => "Detective ";
    protected override string BuyEventId => "DetectiveBuy";
    protected override string AdEventId => "DetectiveBuyIncrease";

    protected override void Awake()
    {
        detectiveSpawner ??= FindFirstObjectOfType<DetectivesSpawner>();
        base.Awake();
    }

    public void BuyDetective() => BuyForCash();

    /// <summary>The next detective for a rewarded ad; at the cap no ad is shown.</summary>
    public void BuyDetectiveAd() => BuyForAd();

    internal void GrantAdDetective() => GrantAdHire();
}
