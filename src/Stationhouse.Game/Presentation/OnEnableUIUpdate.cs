using Stationhouse.Game.Income;
using Stationhouse.Platform;

namespace Stationhouse.Game.Presentation;

/// <summary>Refreshes the football table's panel each time it is shown.</summary>
public sealed class OnEnableUIUpdate : Component
{
    public FootballTableUpgrade? footballTableUpgrade;

    protected override void OnEnable() => footballTableUpgrade?.UIUpdate();
}
