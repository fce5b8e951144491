namespace Stationhouse.Game;

public static partial class Enums
{
    /// <summary>Drops that help their collector.</summary>
    public enum BuffDropType
    {
        SpeedUp = 0,
        PowerUp = 1,
    }
}
