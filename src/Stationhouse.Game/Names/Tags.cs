namespace Stationhouse.Game.Names;

/// <summary>
/// The tags trigger contacts tell scene objects apart by. The strings are the scenes' own and keep
/// their spellings ("MainCharacter" is the player).
/// </summary>
public static class Tags
{
    /// <summary>Each of the player's volumes (his body and his contact volume).</summary>
    public const string Player = "MainCharacter";

    /// <summary>A prisoner's contact volume.</summary>
    public const string Prisoner = "Prisoner";

    /// <summary>The entrance volume of a small cell.</summary>
    public const string SingleCell = "SingleCell";

    /// <summary>The entrance volume of a large cell.</summary>
    public const string PublicCell = "PublicCell";

    /// <summary>Where a victim turns to sit.</summary>
    public const string VictimRotateTrigger = "VictimRotateTrigger";

    /// <summary>A victim's own volume.</summary>
    public const string VictimTrigger = "VictimTrigger";

    /// <summary>An interview table's drop zone.</summary>
    public const string CopTableDropPoint = "CopTableDropPoint";

    /// <summary>A cash piece.</summary>
    public const string Money = "Money";

    /// <summary>An arena drop's touch zone.</summary>
    public const string DropItem = "DropItem";

    /// <summary>The point in the officers' station that starts its tutorial shot.</summary>
    public const string TutorialPoint = "TutorialPoint";
}
