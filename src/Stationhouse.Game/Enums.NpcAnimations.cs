namespace Stationhouse.Game;

public static partial class Enums
{
    /// <summary>The prisoner animations; each fires the animator trigger of the same name, except <see cref="Sitting_1"/>, which fires "Sitting".</summary>
    public enum NpcAnimations
    {
        Movement = 0,
        Injured_Idle = 1,
        Sad_Idle = 2,
        Sad_Idle_2 = 3,
        Sitting_1 = 4,
        Sitting_2 = 5,
        Sitting_Disbelief = 6,
    }
}
