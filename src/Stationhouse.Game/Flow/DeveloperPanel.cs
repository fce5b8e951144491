using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Flow;

/// <summary>
/// A developer panel (opened with F9 on the desktop) for the operations nothing in play calls:
/// +100 coins, reset the profile, next level.
/// </summary>
public sealed class DeveloperPanel : Component
{
    public Canvas? panelCanvas;
    public CoreGameState? coreGameState;

    public bool IsOpen => panelCanvas is not null && panelCanvas.GameObject.ActiveSelf;

    /// <summary>Shows or hides the panel.</summary>
    public void Toggle() => panelCanvas?.GameObject.SetActive(!IsOpen);

    public void AddCoins() => coreGameState?.AddCoins();

    /// <summary>Resets the profile and reloads, so the station starts over as on a fresh install.</summary>
    public void ResetProfile()
    {
        PlayerData.Instance.ClearState();
        Log.Info("Profile reset from the developer panel.");
        Engine.LoadScene(0);
    }

    public void NextLevel() => coreGameState?.GoToNextLevel();
}
