namespace Stationhouse.Game;

public static partial class Enums
{
    /// <summary>Which dotted floor outline a buy zone shows; the value indexes the zone's outlines.</summary>
    public enum DottedOverlayTypes
    {
        CellSmall = 0,
        CellLarge = 1,
    }
}
