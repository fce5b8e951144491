using Stationhouse.Game.Economy;
using Stationhouse.Game.Services;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Prisoners.Hiring;

/// <summary>
/// A speed upgrade for hired NPCs, sold up a ladder of levels for the button's price or for a rewarded
/// ad. It charges first and upgrades only when paid (the ad level is free); after the last level it
/// shows "Max Upgrade" and takes nothing.
/// </summary>
public abstract class SpeedUpgradeOffer : Component
{
    public const string UpgradeLabel = "Speed Upgrade 2";
    public const string MaxLabel = "Max Upgrade";

    protected abstract SpawnButton? Button { get; }
    protected abstract TextLabel? Label { get; }
    protected abstract CashManager? Wallet { get; set; }
    protected abstract AdsManager? Ads { get; set; }

    /// <summary>Levels bought so far, as the profile says.</summary>
    protected abstract int Upgrades { get; }

    /// <summary>How many levels the ladder has.</summary>
    protected abstract int MaxLevels { get; }

    /// <summary>The price after <paramref name="n"/> levels (1 ≤ n &lt; max); level 1 costs the scene's price.</summary>
    protected abstract int LadderPrice(int n);

    /// <summary>Whether somebody is hired to take the upgrade; without, nothing is sold.</summary>
    protected virtual bool AnyoneHired => true;

    /// <summary>"CopSpeed", "DetectiveSpeed"… and the ad variant's id.</summary>
    protected abstract string EventId { get; }
    protected abstract string AdEventId { get; }

    /// <summary>Raises the level in the profile and saves the new speed.</summary>
    protected abstract void RaiseLevel();

    /// <summary>Gives the hired NPCs the new speed and tells the listeners.</summary>
    protected abstract void AnnounceUpgrade();

    /// <summary>Shown when the ladder is done, besides the label; none for the officers.</summary>
    protected virtual GameObject? MaxedMarker => null;

    public bool IsMaxed => Upgrades >= MaxLevels;

    protected override void Awake()
    {
        Wallet ??= CashManager.Instance ?? FindFirstObjectOfType<CashManager>();
        Ads ??= FindFirstObjectOfType<AdsManager>();
    }

    protected override void Start() => ShowLadder();

    /// <summary>Shows the offer for the next level, or "Max Upgrade" and no button after the last.</summary>
    protected void ShowLadder()
    {
        int n = Upgrades;
        if (n >= MaxLevels)
        {
            SetLabel(MaxLabel);
            Button?.GameObject.SetActive(false);
            MaxedMarker?.SetActive(true);
            return;
        }
        if (n < 1) return;
        SetLabel(UpgradeLabel);
        Button?.SetPrice(LadderPrice(n));
    }

    /// <summary>The paid upgrade: charged first, granted only when the cash covered the price.</summary>
    public void SpeedUpgradeMethod()
    {
        if (IsMaxed || !AnyoneHired) return;
        if (Button is null)
        {
            Log.Error($"{this}: no upgrade button, so no price; nothing bought.");
            return;
        }
        if (Wallet is null || !Wallet.TrySpend(Button.price))
        {
            Engine.Sound.Raise(Audio.Sounds.CantAfford);
            return;
        }
        ApplyUpgrade(EventId);
    }

    /// <summary>The same upgrade for a rewarded ad, without cash.</summary>
    public void SpeedUpgradeMethodAd()
    {
        if (IsMaxed || !AnyoneHired) return;
        if (Ads is null)
        {
            Log.Warning($"{this}: no ads front in the scene; the ad offer does nothing.");
            return;
        }
        Ads.ShowRewardedVideo(() => ApplyUpgrade(AdEventId));
    }

    internal void ApplyUpgrade(string eventId)
    {
        // Checked again for the ad path: the level may have been bought while the ad played.
        if (IsMaxed) return;
        RaiseLevel();
        Analytics.Upgrade(eventId);
        ShowLadder();
        AnnounceUpgrade();
    }

    private void SetLabel(string text)
    {
        if (Label is not null) Label.Text = text;
    }
}
