using Stationhouse.Game.Names;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Flow;

/// <summary>The death screen; nothing in the station switches to it, only its retry button leaves it.</summary>
public sealed class DeathMenuState : AState
{
    public Canvas? deathCanvas;

    public override string GetName() => StateNames.DeathMenu;

    public override void Enter(AState? from) => deathCanvas?.GameObject.SetActive(true);

    public override void Tick()
    {
    }

    public override void Exit(AState? to) => deathCanvas?.GameObject.SetActive(false);

    public void TryAgain() => manager.SwitchState(StateNames.CoreGame);
}
