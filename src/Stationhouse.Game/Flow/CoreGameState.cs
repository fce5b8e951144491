using System.Collections;
using Stationhouse.Game.Names;
using Stationhouse.Game.Profile;
using Stationhouse.Platform.Routines;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Flow;

/// <summary>Core play: lasts from the first joystick touch until the scene is reloaded or a round ends.</summary>
public sealed class CoreGameState : AState
{
    public Canvas? MainCanvas;
    public TrackManager? trackManager;

    private static readonly WaitForSeconds OneSecond = new(1f);

    public override string GetName() => StateNames.CoreGame;

    public override void Enter(AState? from)
    {
        MainCanvas?.GameObject.SetActive(true);
        trackManager?.StartGame();
        PlayerData.Instance.IncrementLevelsCount();
    }

    public override void Tick()
    {
    }

    public override void Exit(AState? to)
    {
        MainCanvas?.GameObject.SetActive(false);
        trackManager?.CompleteGame();
    }

    /// <summary>The round countdown: shows each second down to 0:00, then the finish.</summary>
    public IEnumerator StopRound(int countDownTime)
    {
        int value = countDownTime;
        while (true)
        {
            if (value <= 0)
            {
                TriggerFinish();
                yield break;
            }
            yield return OneSecond;
            value--;
            SemiStaticElementsManager.Instance?.SetTime(value);
        }
    }

    /// <summary>Reloads the game scene.</summary>
    public void CancelGame() => Engine.LoadScene(0);

    public void GoToNextLevel()
    {
        PlayerData.Instance.IncrementLevel();
        Engine.LoadScene(0);
    }

    public void TriggerFinish() => GameManager.instance?.SwitchState(StateNames.FinishMenu);

    /// <summary>A developer shortcut: money straight into the profile, past the wallet.</summary>
    public void AddCoins()
    {
        PlayerData.Instance.EarnedPoints += 100;
        Economy.CashManager.Instance?.RecordOutsideEarning(100);
    }
}
