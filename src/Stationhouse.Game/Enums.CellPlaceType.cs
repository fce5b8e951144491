namespace Stationhouse.Game;

public static partial class Enums
{
    /// <summary>How an NPC occupies a place: sitting or standing.</summary>
    public enum CellPlaceType
    {
        Seat = 0,
        Stand = 1,
    }
}
