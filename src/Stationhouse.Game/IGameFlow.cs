using Stationhouse.Platform;

namespace Stationhouse.Game;

/// <summary>
/// The game flow (the state stack) as the pieces below it see it. The game manager registers itself
/// here while it exists.
/// </summary>
public interface IGameFlow
{
    /// <summary>The scene's game flow, or null when there is none.</summary>
    static IGameFlow? Current { get; set; }

    /// <summary>The scene the flow runs in.</summary>
    Scene Scene { get; }

    /// <summary>True while core play is the state on top.</summary>
    bool InCorePlay { get; }
}
