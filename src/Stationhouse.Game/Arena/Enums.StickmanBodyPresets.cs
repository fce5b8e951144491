namespace Stationhouse.Game;

public static partial class Enums
{
    /// <summary>The seven body preset slots of the arena's figures.</summary>
    public enum StickmanBodyPresets
    {
        Body1 = 0,
        Body2 = 1,
        Body3 = 2,
        Body4 = 3,
        Body5 = 4,
        Body6 = 5,
        Body7 = 6,
    }
}
