namespace Stationhouse.Game;

public static partial class Enums
{
    /// <summary>The victim animations: "IsRun", "IsIdle" and "IsSitIdle1".</summary>
    public enum VictimsAnimations
    {
        Run = 0,
        Idle = 1,
        IsSitIdle1 = 2,
    }
}
