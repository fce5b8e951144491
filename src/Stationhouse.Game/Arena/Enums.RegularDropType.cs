namespace Stationhouse.Game;

public static partial class Enums
{
    /// <summary>The three plain points drops; each splashes in its own colour.</summary>
    public enum RegularDropType
    {
        Figure1 = 0,
        Figure2 = 1,
        Figure3 = 2,
    }
}
