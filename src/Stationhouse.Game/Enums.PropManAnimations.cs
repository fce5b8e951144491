namespace Stationhouse.Game;

public static partial class Enums
{
    /// <summary>
    /// The idle a decorative character plays, each by the trigger of its own name. There is no 0:
    /// a prop left at the default plays nothing.
    /// </summary>
    public enum PropManAnimations
    {
        Sitting_1 = 1,
        Sitting_2 = 2,
        Sitting_3 = 3,
        Breathing_Idle = 4,
        Happy_Idle = 5,
        Warrior_Idle = 6,
        Happy = 7,
        Texting_While_Standing = 8,
    }
}
