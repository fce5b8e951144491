using System.Numerics;

namespace Stationhouse.Game.Arena;

/// <summary>
/// The arena's moments a player should hear or feel, each raised from exactly one place: a drop
/// landing, a drop captured, a condition starting, the round's finish. Sound and haptics subscribe
/// here; nothing in the round depends on who listens.
/// </summary>
public static class ArenaMoments
{
    /// <summary>A drop touched the floor (its first landing, before the bounce).</summary>
    public static event Action<DropItem, Vector3>? DropLanded;

    /// <summary>A character captured a drop; the drop's points are credited at once.</summary>
    public static event Action<ICoreCharacterController, DropItem>? DropCaptured;

    /// <summary>A condition started on a character.</summary>
    public static event Action<ICoreCharacterController, Enums.ConditionEffect>? ConditionBegan;

    /// <summary>The round ended; the standings are final, best first.</summary>
    public static event Action<IReadOnlyList<ArenaStanding>>? RoundFinished;

    internal static void Landed(DropItem drop, Vector3 at) => DropLanded?.Invoke(drop, at);

    internal static void Captured(ICoreCharacterController by, DropItem drop) => DropCaptured?.Invoke(by, drop);

    internal static void ConditionStarted(ICoreCharacterController on, Enums.ConditionEffect effect) => ConditionBegan?.Invoke(on, effect);

    internal static void Finished(IReadOnlyList<ArenaStanding> standings) => RoundFinished?.Invoke(standings);
}
