using System.Globalization;

namespace Stationhouse.Game.Economy;

/// <summary>
/// The wallet's books for one loaded station: every coin earned and spent since the wallet woke, and
/// every cash piece from its spawn to its collection or expiry. <see cref="Check"/> says whether the
/// balance and the pieces still add up.
/// </summary>
public sealed class MoneyLedger
{
    private readonly HashSet<CashMover> _live = new();
    private readonly HashSet<CashMover> _done = new();
    private int _doubleCounted;
    private int _negativeSpends;
    private string? _firstDouble;
    private string? _firstNegative;

    public MoneyLedger(int openingBalance) => OpeningBalance = openingBalance;

    /// <summary>The balance when the books were opened (a saved profile's money).</summary>
    public int OpeningBalance { get; }

    /// <summary>Everything paid in: earnings through the wallet and outside top-ups.</summary>
    public long Earned { get; private set; }

    /// <summary>Everything taken out by spends.</summary>
    public long Spent { get; private set; }

    /// <summary>Money the station paid out as cash on the floor plus what went straight into the wallet (not from pieces).</summary>
    public long Produced => PiecesSpawned + Earned - PiecesCollected;

    public int PiecesSpawned { get; private set; }
    public int PiecesCollected { get; private set; }
    public int PiecesExpired { get; private set; }
    public int PiecesLive => _live.Count;

    internal void Earn(long amount) => Earned += amount;

    internal void Spend(int amount, int balanceAfter)
    {
        Spent += amount;
        if (balanceAfter < 0)
        {
            _negativeSpends++;
            _firstNegative ??= string.Create(CultureInfo.InvariantCulture, $"a spend of {amount} left the balance at {balanceAfter}");
        }
    }

    /// <summary>A piece came into the world (its mover woke).</summary>
    internal void PieceSpawned(CashMover piece)
    {
        if (!_live.Add(piece) || _done.Contains(piece)) Fault("a cash piece was counted as spawned twice");
        else PiecesSpawned++;
    }

    /// <summary>True when the piece was live and is now counted collected; false (and a fault) for one already counted.</summary>
    internal bool PieceCollected(CashMover piece)
    {
        if (!_live.Remove(piece))
        {
            Fault(_done.Contains(piece) ? "a cash piece was collected twice" : "a cash piece never spawned was collected");
            return false;
        }
        _done.Add(piece);
        PiecesCollected++;
        return true;
    }

    /// <summary>A piece left the world; unless it was collected, it expired.</summary>
    internal void PieceGone(CashMover piece)
    {
        if (_done.Remove(piece)) return;
        if (_live.Remove(piece)) PiecesExpired++;
    }

    /// <summary>"ok", or what does not add up, given the balance the profile holds now.</summary>
    public string Check(int balance)
    {
        var faults = new List<string>();
        long expected = OpeningBalance + Earned - Spent;
        if (balance != expected)
            faults.Add(string.Create(CultureInfo.InvariantCulture,
                $"balance {balance} is not opening {OpeningBalance} + earned {Earned} - spent {Spent} = {expected}"));
        if (_doubleCounted > 0)
            faults.Add(string.Create(CultureInfo.InvariantCulture, $"{_doubleCounted} cash piece(s) counted twice ({_firstDouble})"));
        if (_negativeSpends > 0)
            faults.Add(string.Create(CultureInfo.InvariantCulture, $"{_negativeSpends} spend(s) made the balance negative ({_firstNegative})"));
        if (PiecesSpawned != PiecesCollected + PiecesExpired + PiecesLive)
            faults.Add(string.Create(CultureInfo.InvariantCulture,
                $"pieces spawned {PiecesSpawned} is not collected {PiecesCollected} + expired {PiecesExpired} + live {PiecesLive}"));
        return faults.Count == 0 ? "ok" : string.Join("; ", faults);
    }

    private void Fault(string what)
    {
        _doubleCounted++;
        _firstDouble ??= what;
    }
}
