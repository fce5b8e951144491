using Stationhouse.Game.Economy;
using Stationhouse.Game.Prisoners.Officers;
using Stationhouse.Game.Profile;
using Stationhouse.Game.Services;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;
using Stationhouse.Game.Audio;

namespace Stationhouse.Game.Prisoners.Hiring;

/// <summary>One offer on a hiring station: a price button that hires (or upgrades) and shows when it is bought.</summary>
public sealed class SpawnButton : Component
{
    public int price;
    public bool isPurchased;
    public bool isUpgrade;
    public bool isDetectieveUpgrade;
    public Button? button;
    public TextLabel? buttonPriceText;
    public GameObject? buttonHired;
    public GameObject? lockOverlay;
    public CashManager? cashManager;
    public PolicemansSpawner? policemansSpawner;
    /// <summary>What a detective hire button hires; the scene's detectives spawner when left empty.</summary>
    public DetectivesSpawner? detectivesSpawner;

    private int Funds => cashManager?.AvailableFunds ?? PlayerData.Instance.EarnedPoints;

    protected override void Awake()
    {
        cashManager ??= CashManager.Instance ?? FindFirstObjectOfType<CashManager>();
        button ??= GetComponent<Button>();
    }

    protected override void Start() => ShowPrice(price);

    protected override void OnEnable()
    {
        int funds = Funds;
        if (funds < price)
        {
            if (button is not null) button.Interactable = false;
            return;
        }
        if (!isUpgrade) MarkAsPurchasable();
        else if ((isDetectieveUpgrade ? PlayerData.Instance.DetectiveCount : PlayerData.Instance.CellPolicemanCount) > 0) MarkAsPurchasable();
        // An upgrade with nobody hired to take it is not offered, even when the cash would cover it.
        else if (button is not null) button.Interactable = false;
    }

    /// <summary>
    /// Offers the button again. A hire button is shown again too (after a profile reset); an upgrade
    /// button's visibility belongs to its upgrader, which hides it at the last level.
    /// </summary>
    public void MarkAsPurchasable()
    {
        isPurchased = false;
        if (button is not null)
        {
            button.Interactable = true;
            button.Enabled = true;
            if (!isUpgrade) button.GameObject.SetActive(true);
        }
        buttonHired?.SetActive(false);
    }

    public void MarkAsPurchased()
    {
        isPurchased = true;
        if (button is not null)
        {
            button.Interactable = false;
            button.Enabled = false;
        }
        buttonHired?.SetActive(true);
        button?.GameObject.SetActive(false);
    }

    /// <summary>The cash no longer covers the price: the button stays where it is but cannot be pressed.</summary>
    public void MarkAsUnaffordable()
    {
        if (button is not null) button.Interactable = false;
    }

    public void SetPrice(int p)
    {
        price = p;
        ShowPrice(p);
    }

    /// <summary>A hire button's press: pays, marks the offer bought and hires one officer.</summary>
    public void BuyItem() => Buy(policemansSpawner ??= FindFirstObjectOfType<PolicemansSpawner>(), "Policeman");

    /// <summary>The detectives' hire button: the same purchase, hiring one detective.</summary>
    public void BuyDetectiveItem() => Buy(detectivesSpawner ??= FindFirstObjectOfType<DetectivesSpawner>(), "Detective");

    private void Buy(IHiringPool? pool, string eventId)
    {
        if (pool is null)
        {
            Log.Error($"{this}: nobody in the scene to hire for \"{eventId}\"; nothing bought.");
            return;
        }
        // At the cap the spawner would refuse the hire, so the money is not taken for it.
        if (!pool.CanHire) return;
        if (Funds < price || cashManager is null || !cashManager.TrySpend(price))
        {
            Engine.Sound.Raise(Sounds.CantAfford);
            return;
        }
        MarkAsPurchased();
        pool.Hire();
        Analytics.Upgrade(eventId);
    }

    private void ShowPrice(int p)
    {
        if (buttonPriceText is not null) buttonPriceText.Text = p.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
