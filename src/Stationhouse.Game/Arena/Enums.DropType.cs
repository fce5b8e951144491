namespace Stationhouse.Game;

public static partial class Enums
{
    /// <summary>The three families of arena drops.</summary>
    public enum DropType
    {
        Regular = 0,
        Buff = 1,
        Debuff = 2,
    }
}
