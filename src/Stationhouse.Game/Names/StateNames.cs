namespace Stationhouse.Game.Names;

/// <summary>The game states, by the name each is registered and switched to by.</summary>
public static class StateNames
{
    public const string MainMenu = "MainMenuState";
    public const string CoreGame = "CoreGameState";
    public const string FinishMenu = "FinishMenuState";
    public const string DeathMenu = "DeathMenuState";
}
