using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Flow;

/// <summary>The finish screen of an arena round.</summary>
public sealed class FinishMenuState : AState
{
    public Canvas? finishCanvas;

    public override string GetName() => "FinishMenuState";

    public override void Enter(AState? from)
    {
        finishCanvas?.GameObject.SetActive(true);
        SemiStaticElementsManager.Instance?.HideCanvas();
    }

    public override void Tick()
    {
    }

    public override void Exit(AState? to) => finishCanvas?.GameObject.SetActive(false);

    public void GoToTheNextLevel()
    {
        Scene.Tweens.KillAll();
        PlayerData.Instance.IncrementLevel();
        Engine.LoadScene(0);
    }
}
