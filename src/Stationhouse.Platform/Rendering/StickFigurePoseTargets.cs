namespace Stationhouse.Platform;

/// <summary>
/// The pose weights an animator trigger stands for. Trigger names are the game's own: anything with
/// "Sit" in it seats the figure ("Sitting", "Sitting_2", "IsSitIdle1"…), the sad and injured idles
/// slump it, the happy ones raise its arms; "Movement", "IsRun" and the plain idles stand it up.
/// </summary>
public readonly record struct StickFigurePoseTargets(float Sit, float Slump, float Cheer)
{
    public static StickFigurePoseTargets ForTrigger(string? trigger)
    {
        if (string.IsNullOrEmpty(trigger)) return default;
        if (trigger.Contains("Sit", StringComparison.OrdinalIgnoreCase))
            return new StickFigurePoseTargets(1f, trigger.Contains("Disbelief", StringComparison.Ordinal) ? 0.6f : 0f, 0f);
        if (trigger.Contains("Sad", StringComparison.Ordinal) || trigger.Contains("Injured", StringComparison.Ordinal))
            return new StickFigurePoseTargets(0f, 1f, 0f);
        if (trigger == "Happy") return new StickFigurePoseTargets(0f, 0f, 1f);
        if (trigger.Contains("Happy", StringComparison.Ordinal) || trigger.Contains("Warrior", StringComparison.Ordinal))
            return new StickFigurePoseTargets(0f, 0f, 0.45f);
        return default;
    }
}
