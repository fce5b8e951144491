using Stationhouse.Game.Economy;
using Stationhouse.Game.Flow;
using Stationhouse.Game.Prisoners.Officers;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Game.Prisoners.Hiring;

/// <summary>
/// The cell officers' station: keeps its hire buttons in step with the officers hired (button i
/// stands for officer i + 1) and opens its panel while the player stands on it.
/// </summary>
public sealed class CellCopSpawner : Component
{
    public List<SpawnButton> buyButtons = new();
    public List<SpawnButton> upgradeButtons = new();
    public PolicemansSpawner? policemansSpawner;
    public CashManager? cashManager;
    public TabManager? tabManager;
    public int buttonCount;

    private readonly PlayerVolumes _player = new();

    private int Funds => cashManager?.AvailableFunds ?? PlayerData.Instance.EarnedPoints;

    protected override void Awake()
    {
        policemansSpawner ??= FindFirstObjectOfType<PolicemansSpawner>();
        cashManager ??= CashManager.Instance ?? FindFirstObjectOfType<CashManager>();
        tabManager ??= GetComponent<TabManager>();
        if (tabManager is null) Log.Warning($"{this}: no tab panel on the station; the buttons are kept up to date but nothing opens.");
    }

    protected override void Start()
    {
        buttonCount = PlayerData.Instance.CellPolicemanCount;
        CheckButtons();
    }

    public void CheckButtons()
    {
        int hired = PlayerData.Instance.CellPolicemanCount;
        int funds = Funds;
        for (int i = 0; i < buyButtons.Count; i++)
        {
            var b = buyButtons[i];
            if (i < hired) b.MarkAsPurchased();
            else if (funds >= b.price) b.MarkAsPurchasable();
        }
        foreach (var b in upgradeButtons)
            if (funds >= b.price && hired > 0) b.MarkAsPurchasable();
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
