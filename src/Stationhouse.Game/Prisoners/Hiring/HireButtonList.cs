using Stationhouse.Game.Economy;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Game.Prisoners.Hiring;

/// <summary>
/// A tabbed hiring station's list of offers: buy button k stands for hire k + 1, so after k hires the
/// first k show as bought. The panel opens on the player's first volume in and closes on his last one
/// out. While it is open every button is set again each frame from that frame's balance and hires, so
/// a price the cash no longer covers never stays pressable.
/// </summary>
public abstract class HireButtonList : Component
{
    public List<SpawnButton> buyButtons = new();
    public List<SpawnButton> upgradeButtons = new();
    public CashManager? cashManager;
    public TabManager? tabManager;
    public int buttonCount;

    private readonly PlayerVolumes _player = new();

    /// <summary>Hires of this station's kind, as the profile says.</summary>
    protected abstract int HiredCount { get; }

    private int Funds => cashManager?.AvailableFunds ?? PlayerData.Instance.EarnedPoints;

    protected override void Awake()
    {
        cashManager ??= CashManager.Instance ?? FindFirstObjectOfType<CashManager>();
        tabManager ??= GetComponent<TabManager>();
        if (tabManager is null) Log.Warning($"{this}: no tab panel on the station; the buttons are kept up to date but nothing opens.");
    }

    protected override void Start()
    {
        buttonCount = HiredCount;
        CheckButtons();
    }

    /// <summary>Marks the hired offers bought and offers what the cash covers; an offer it does not cover is left as it is.</summary>
    public void CheckButtons() => RefreshButtons(lockUnaffordable: false);

    /// <summary>Every button as this frame's balance and hires say, the unaffordable ones not pressable.</summary>
    public void RefreshOpenPanel() => RefreshButtons(lockUnaffordable: true);

    private void RefreshButtons(bool lockUnaffordable)
    {
        int hired = HiredCount;
        int funds = Funds;
        for (int i = 0; i < buyButtons.Count; i++)
        {
            var b = buyButtons[i];
            if (i < hired)
            {
                if (!b.isPurchased || b.button is { Interactable: true }) b.MarkAsPurchased();
            }
            else if (funds >= b.price) b.MarkAsPurchasable();
            else if (lockUnaffordable) b.MarkAsUnaffordable();
        }
        for (int i = 0; i < upgradeButtons.Count; i++)
        {
            var b = upgradeButtons[i];
            // A sold-out upgrade's button is switched off by its upgrader; its "Max" mark stays.
            if (!b.GameObject.ActiveSelf) continue;
            if (funds >= b.price && hired > 0) b.MarkAsPurchasable();
            else if (lockUnaffordable) b.MarkAsUnaffordable();
        }
    }

    protected override void LateUpdate()
    {
        if (tabManager is { openOnce: true }) RefreshOpenPanel();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_player.Enter(other)) return;
        CheckButtons();
        tabManager?.OpenPanel();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_player.Exit(other)) return;
        tabManager?.SwitchTabs(false);
        tabManager?.ClosePanel();
    }

    protected override void OnDisable() => _player.Clear();
}
