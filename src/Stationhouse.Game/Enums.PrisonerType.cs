namespace Stationhouse.Game;

public static partial class Enums
{
    /// <summary>Regular prisoners go to small cells, civil ones to large cells.</summary>
    public enum PrisonerType
    {
        Regular = 0,
        Civil = 1,
    }
}
