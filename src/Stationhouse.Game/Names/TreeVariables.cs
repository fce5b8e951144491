namespace Stationhouse.Game.Names;

/// <summary>The shared variables the behaviour trees are authored with.</summary>
public static class TreeVariables
{
    /// <summary>A bot's difficulty, an int.</summary>
    public const string BotDifficulty = "BotDifficulty";
}
