namespace Stationhouse.Game.Names;

/// <summary>
/// The animator parameters, triggers and states the characters' controllers drive, spelled as the
/// animators have them.
/// </summary>
public static class AnimatorNames
{
    // ---- blend parameters ----------------------------------------------------------------
    /// <summary>The player's walk blend (0 standing, 1 full speed).</summary>
    public const string InputMagnitude = "Input_Magnitude";

    /// <summary>The NPCs' walk blend: a prisoner's or officer's speed over 3, a detective's over 2.5.</summary>
    public const string Magnitude = "Magnitude";


    // ---- prisoners and officers (the prisoner's sitting is "Sitting") ---------------------
    public const string Movement = "Movement";
    public const string Injured_Idle = "Injured_Idle";
    public const string Sad_Idle = "Sad_Idle";
    public const string Sad_Idle_2 = "Sad_Idle_2";
    public const string Sitting = "Sitting";
    public const string Sitting_2 = "Sitting_2";
    public const string Sitting_Disbelief = "Sitting_Disbelief";

    // ---- the props' people (their first sitting keeps its "_1") ----------------------------
    public const string Sitting_1 = "Sitting_1";
    public const string Sitting_3 = "Sitting_3";
    public const string Breathing_Idle = "Breathing_Idle";
    public const string Happy_Idle = "Happy_Idle";
    public const string Warrior_Idle = "Warrior_Idle";
    public const string Happy = "Happy";
    public const string Texting_While_Standing = "Texting_While_Standing";

    // ---- victims -------------------------------------------------------------------------
    public const string IsRun = "IsRun";
    public const string IsIdle = "IsIdle";
    public const string IsSitIdle1 = "IsSitIdle1";
}
