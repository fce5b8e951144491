namespace Stationhouse.Game;

/// <summary>Holder of the game's enumerations; each lives in its own file.</summary>
public static partial class Enums
{
    /// <summary>The upgrade items whose levels the profile keeps.</summary>
    public enum UpgradeItem
    {
        Speed = 0,
        Strength = 1,
        MagnetPower = 2,
    }
}
