namespace Stationhouse.Game.Income;

/// <summary>The football table's upgrade panel.</summary>
public sealed class FootballTableUpgrade : IncomeRoomUpgrader
{
    protected override string SpeedKey => "FootballTableSpeed";
    protected override string CountKey => "FootballTableUpgradeCount";
    protected override string AnalyticsId => "ATM";
}
