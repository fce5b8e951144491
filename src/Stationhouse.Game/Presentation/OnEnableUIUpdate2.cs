using Stationhouse.Game.Income;
using Stationhouse.Platform;

namespace Stationhouse.Game.Presentation;

/// <summary>Refreshes the interrogation room's panel each time it is shown.</summary>
public sealed class OnEnableUIUpdate2 : Component
{
    public InterrogationRoomUpgrader? interrogationRoomUpgrader;

    protected override void OnEnable() => interrogationRoomUpgrader?.UIUpdate();
}
