namespace Stationhouse.Game.Income;

/// <summary>The interrogation room's upgrade panel.</summary>
public sealed class InterrogationRoomUpgrader : IncomeRoomUpgrader
{
    protected override string SpeedKey => "InterrogareMoneySpeed";
    protected override string CountKey => "InterrogationRoomUpgrade";
    protected override string AnalyticsId => "InterrogationRoom";
}
