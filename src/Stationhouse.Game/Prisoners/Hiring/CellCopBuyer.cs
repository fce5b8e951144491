using Stationhouse.Game.Economy;
using Stationhouse.Game.Prisoners.Officers;
using Stationhouse.Game.Profile;
using Stationhouse.Game.Services;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;
using Stationhouse.Game.Audio;

namespace Stationhouse.Game.Prisoners.Hiring;

/// <summary>A single offer that hires the next officer for cash or for a rewarded ad, and shows the cap at five.</summary>
public sealed class CellCopBuyer : SingleHireOffer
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

    protected override List<int> Prices => prices;
    protected override TextLabel? OfferLabel => buyCopLabel;
    protected override TextLabel? OfferPriceText => buyCopPriceText;
    protected override Button? OfferButton => buyCopButton;
    protected override GameObject? OfferButtonObject => buyCopButtonObj;
    protected override GameObject? HiredMarker => buyCopHired;
    protected override CashManager? Wallet { get => cashManager; set => cashManager = value; }
    protected override IHiringPool? Pool => policemansSpawner;
    protected override AdsManager? Ads { get => adsManager; set => adsManager = value; }
    protected override int Price { get => price; set => price = value; }
    protected override int Count { get => buyCopCount; set => buyCopCount = value; }
    protected override int ProfileCount => PlayerData.Instance.CellPolicemanCount;
    protected override string LabelPrefix => "Policeman ";
    protected override string BuyEventId => "CellCopBuy";
    protected override string AdEventId => "CellCopBuyIncrease";

    protected override void Awake()
    {
        policemansSpawner ??= FindFirstObjectOfType<PolicemansSpawner>();
        base.Awake();
    }

    public void CheckBuyCop() => ShowOffer();

    public void BuyCop() => BuyForCash();

    /// <summary>Hires the next officer for a rewarded ad; at the cap no ad is shown.</summary>
    public void BuyCopAd() => BuyForAd();

    internal void GrantAdCop() => GrantAdHire();
}
