namespace Stationhouse.Game.Arena;

/// <summary>One line of a round's standings: who, how many points, and whether it is the player.</summary>
public readonly record struct ArenaStanding(string Name, int Points, bool IsPlayer);
