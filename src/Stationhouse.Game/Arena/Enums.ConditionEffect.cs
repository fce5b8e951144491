namespace Stationhouse.Game;

public static partial class Enums
{
    /// <summary>The timed condition a drop puts its collector in; <see cref="None"/> for a plain points drop.</summary>
    public enum ConditionEffect
    {
        None = 0,
        Stun = 1,
        Fall = 2,
        Freeze = 3,
        SpeedUp = 4,
        PowerUp = 5,
    }
}
