/*
 * Gives the inherited upgrader code the interrogation room's own profile keys and analytics id,
 * through three property overrides and no state.
 */
using Stationhouse.Game.Profile;

namespace Stationhouse.Game.Income;

/// <summary>The interrogation room's upgrade panel.</summary>
public sealed class InterrogationRoomUpgrader : IncomeRoomUpgrader
{
    protected override IntKey SpeedKey => ProfileKeys.InterrogareMoneySpeed;
    protected override IntKey CountKey => ProfileKeys.InterrogationRoomUpgrade;
    protected override string AnalyticsId => "InterrogationRoom";
}
