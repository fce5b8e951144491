namespace Stationhouse.Game;

public static partial class Enums
{
    /// <summary>How well an arena bot picks its drops; stored as the integer the drop finder reads.</summary>
    public enum BotDifficulty
    {
        High = 0,
        Medium = 1,
        Low = 2,
        Random = 3,
    }
}
