using Stationhouse.Game.Economy;
using Stationhouse.Game.Prisoners.Hiring;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Income;

/// <summary>
/// An income room's collection spot. Stepping on collects the pile at once; standing on fills a bar
/// (three times the step's length a step) and opens the room's panel when it reaches
/// <see cref="targetTime"/>; stepping off closes the panel and empties the bar. The player carries
/// more than one volume, so the spot answers to the first one in and the last one out, and the bar
/// fills once a step however many of his volumes stand on it.
/// </summary>
public abstract class IncomeSpotDetector : Component
{
    public ProgressBar? progressBar;
    public GameObject? progressBarObject;
    public CashDropSpawner? cashDropSpawner;
    public MoneyAccumulator? _moneyAccumulator;
    public float targetTime = 5f;
    public float time;
    public IncomeRoomUpgrader? footballTableUpgrade;
    public bool uiOnce;

    private readonly PlayerVolumes _player = new();

    /// <summary>Raised with the amount after each collection (the popup and the tests read it).</summary>
    public event Action<IncomeSpotDetector, int>? Collected;

    /// <summary>Coins this spot has paid out, as pickups or straight into the wallet.</summary>
    public long CollectedTotal { get; private set; }

    public bool PlayerOnSpot => _player.Any;

    protected override void Awake()
    {
        cashDropSpawner ??= CashDropSpawner.Instance ?? FindFirstObjectOfType<CashDropSpawner>();
        footballTableUpgrade ??= GetComponentInParent<IncomeRoomUpgrader>(includeInactive: true);
        _moneyAccumulator ??= footballTableUpgrade?.moneyAccumulator ?? GetComponentInParent<MoneyAccumulator>(includeInactive: true);
        progressBarObject?.SetActive(false);
    }

    protected override void OnDisable()
    {
        _player.Clear();
        time = 0f;
        uiOnce = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_player.Enter(other)) return;
        if (_moneyAccumulator is null)
        {
            Log.Warning($"{this}: no money pile to collect.");
            return;
        }
        int paid = PayOut(_moneyAccumulator);
        CollectedTotal += paid;
        Collected?.Invoke(this, paid);
    }

    protected override void FixedUpdate()
    {
        if (!_player.Any || uiOnce) return;
        if (progressBar is not null) progressBar.Fill = targetTime > 0f ? time / targetTime : 1f;
        time += Time.FixedDeltaTime * 3f;
        progressBarObject?.SetActive(true);
        if (time >= targetTime)
        {
            footballTableUpgrade?.UISwith(true);
            uiOnce = true;
            progressBarObject?.SetActive(false);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_player.Exit(other)) return;
        footballTableUpgrade?.UISwith(false);
        progressBarObject?.SetActive(false);
        uiOnce = false;
        time = 0f;
    }

    /// <summary>Pays the pile out and returns the coins paid.</summary>
    protected abstract int PayOut(MoneyAccumulator pile);
}
