using Stationhouse.Game.Profile;
using Stationhouse.Game.Services;
using Stationhouse.Platform;

namespace Stationhouse.Game.Economy;

/// <summary>
/// The wallet: the only sanctioned way to earn and spend. The balance, the lifetime total and the money
/// level live in the profile; earning raises the money-level event at every further 100 earned, one
/// level per call.
/// </summary>
public sealed class CashManager : Component
{
    public static CashManager? Instance { get; private set; }

    /// <summary>The books of this station's money since the wallet woke.</summary>
    public MoneyLedger Ledger { get; private set; } = new(0);

    protected override void Awake()
    {
        Instance = this;
        Ledger = new MoneyLedger(PlayerData.Instance.EarnedPoints);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public int AvailableFunds => PlayerData.Instance.EarnedPoints;

    public int SafeAvailableFunds() => AvailableFunds;

    public bool HasFunds() => AvailableFunds > 0;

    /// <summary>Adds to the balance and the lifetime total, then applies the money-level rule.</summary>
    public void AddFunds(int amount)
    {
        var p = PlayerData.Instance;
        // Sums are exact (a balance below zero read from an edited profile climbs back coin by coin), clamped
        // rather than wrapped at the int range, and a negative amount never takes the balance below zero.
        long before = p.EarnedPoints;
        long after = before + amount;
        if (amount < 0) after = Math.Max(after, Math.Min(before, 0));
        int balance = Clamp(after, int.MinValue);
        p.EarnedPoints = balance;
        Ledger.Earn(balance - before);
        p.EarnedPointsTotal = Clamp((long)p.EarnedPointsTotal + amount, int.MinValue);
        int total = p.EarnedPointsTotal;
        int level = p.EarnedPointsLevel;
        if (level < total / 100)
        {
            Analytics.MoneyLevelReached(level);
            p.EarnedPointsLevel = level + 1;
        }
    }

    /// <summary>Takes the amount if the balance covers it; a refused or negative amount changes nothing.</summary>
    public bool TrySpend(int amount)
    {
        if (amount < 0)
        {
            Log.Warning($"CashManager.TrySpend refused a negative amount ({amount}).");
            return false;
        }
        var p = PlayerData.Instance;
        if ((long)p.EarnedPoints - amount < 0) return false;
        p.EarnedPoints -= amount;
        Ledger.Spend(amount, p.EarnedPoints);
        return true;
    }

    /// <summary>
    /// Pays a collected cash piece (worth 1) into the wallet, once: a piece the books already counted
    /// as collected is refused and reported by <see cref="MoneyLedger.Check"/>.
    /// </summary>
    public bool CollectPiece(CashMover piece)
    {
        if (!Ledger.PieceCollected(piece)) return false;
        AddFunds(1);
        return true;
    }

    /// <summary>Records money put straight into the profile past the wallet (the developer's coins).</summary>
    public void RecordOutsideEarning(int amount) => Ledger.Earn(amount);

    private static int Clamp(long value, long min) => (int)Math.Clamp(value, min, int.MaxValue);
}
