using Stationhouse.Game.Economy;

namespace Stationhouse.Game.Income;

/// <summary>The interrogation room's spot: the pile drops as cash pieces around it, one per shown unit.</summary>
public sealed class IntRommAccumDetect : IncomeSpotDetector
{
    protected override int PayOut(MoneyAccumulator pile)
    {
        int shown = pile.money;
        if (shown > 0)
        {
            if (cashDropSpawner is null)
            {
                Log.Warning($"{this}: no cash-drop spawner in the scene; the pile stays.");
                return 0;
            }
            cashDropSpawner.Spawn(Transform.Position, shown);
        }
        pile.decimalMoney = 0f;
        pile.money = 0;
        return shown;
    }
}
