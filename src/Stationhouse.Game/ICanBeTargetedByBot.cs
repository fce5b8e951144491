namespace Stationhouse.Game;

/// <summary>The claim flag that keeps two hired NPCs from going for the same target.</summary>
public interface ICanBeTargetedByBot
{
    /// <summary>Set by the task that claimed this target, cleared by it when the task ends.</summary>
    bool IsTargetedByBot { get; set; }
}
