namespace Stationhouse.Game.Names;

/// <summary>The paths templates and texts are registered and loaded under.</summary>
public static class ResourcePaths
{
    /// <summary>The arena's regular drops: the prefix and then the kind's name ("DropsPrefabs/Regular/Figure1").</summary>
    public const string RegularDrops = "DropsPrefabs/Regular/";

    /// <summary>The arena's buffs: the prefix and then the kind's name.</summary>
    public const string BuffDrops = "DropsPrefabs/Buff/";

    /// <summary>The arena's debuffs: the prefix and then the kind's name.</summary>
    public const string DebuffDrops = "DropsPrefabs/Debuff/";

    /// <summary>The bots' names, one a line.</summary>
    public const string ArenaNames = "Arena/Names";
}
