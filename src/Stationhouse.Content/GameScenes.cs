using Stationhouse.Content.Arena;
using Stationhouse.Content.Station;
using Stationhouse.Platform;

namespace Stationhouse.Content;

/// <summary>The scenes the game is built with, by build index.</summary>
public static class GameScenes
{
    public const int StationIndex = 0;
    public const int ArenaIndex = 1;

    /// <summary>Registers the station (0) and the arena (1); the profile's level rules count these.</summary>
    public static void Register(Engine engine)
    {
        engine.RegisterScene(StationIndex, StationScene.Name, StationScene.Build);
        engine.RegisterScene(ArenaIndex, ArenaScene.Name, ArenaScene.Build);
    }
}
