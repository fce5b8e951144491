using Stationhouse.Game.Flow;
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

    protected override void Awake() => Instance = this;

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
        // Sums are clamped rather than wrapped, and a negative amount never takes the balance below zero.
        p.EarnedPoints = Clamp((long)p.EarnedPoints + amount, 0);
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
        return true;
    }

    private static int Clamp(long value, long min) => (int)Math.Clamp(value, min, int.MaxValue);
}
