/*
 * Supplies the profile keys and analytics id with which the inherited upgrade logic saves and
 * reports this room's purchases.
 */
using Stationhouse.Game.Profile;

namespace Stationhouse.Game.Income;

/// <summary>The football table's upgrade panel.</summary>
public sealed class FootballTableUpgrade : IncomeRoomUpgrader
{
    protected override IntKey SpeedKey => ProfileKeys.FootballTableSpeed;
    protected override IntKey CountKey => ProfileKeys.FootballTableUpgradeCount;
    protected override string AnalyticsId => "ATM";
}
