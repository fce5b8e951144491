using System.Numerics;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Profile;

namespace Stationhouse.Game.Income;

/// <summary>
/// The football table's spot: the pile goes straight into the wallet with a confetti burst. It pays the
/// whole number the pile's label shows and takes exactly that from the pile, so a fraction left over
/// (or owed, when the label rounded up) carries into the next collection and nothing is lost or made up.
/// </summary>
public sealed class FootballTableAccumulatorDetector : IncomeSpotDetector
{
    public CashManager? cashManager;

    protected override void Awake()
    {
        base.Awake();
        cashManager ??= CashManager.Instance ?? FindFirstObjectOfType<CashManager>();
    }

    protected override int PayOut(MoneyAccumulator pile)
    {
        int shown = Math.Max(0, (int)MathF.Round(pile.decimalMoney, MidpointRounding.ToEven));
        if (shown > 0)
        {
            if (cashManager is null)
            {
                Log.Warning($"{this}: no wallet in the scene; the pile stays.");
                return 0;
            }
            cashManager.AddFunds(shown);
            pile.decimalMoney -= shown;
        }
        pile.money = (int)MathF.Round(pile.decimalMoney, MidpointRounding.ToEven);
        var confetti = WorldParametersManager.Effect(this, nameof(WorldParametersManager.ParticleConfettiBlastTemplate));
        if (confetti is not null) SpawnWithSpares(confetti, Transform.Position + new Vector3(0f, 0.5f, 0f), Quaternion.Identity, Transform);
        return shown;
    }
}
