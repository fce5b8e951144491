namespace Stationhouse.Game;

public static partial class Enums
{
    /// <summary>Drops that hinder their collector.</summary>
    public enum DebuffDropType
    {
        Freeze = 0,
        Stun = 1,
    }
}
