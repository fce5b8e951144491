using Stationhouse.Content;
using Stationhouse.Content.Demo;
using Stationhouse.Desktop.Cli;
using Stationhouse.Platform;

namespace Stationhouse.Desktop.Hosting;

/// <summary>The scenes this build can load, by build index, and the one a run starts in.</summary>
public static class SceneCatalog
{
    /// <summary>The demo comes after the game's own scenes, so their build indices stay as the game counts them.</summary>
    public const int DemoIndex = 2;

    /// <summary>Registers the station, the arena and the demo; answers the build index to start with.</summary>
    public static int Register(Engine engine, HostOptions options)
    {
        GameScenes.Register(engine);
        DemoScene.Register(engine, DemoIndex, options.FigureCount);
        return options.Scene switch
        {
            SceneChoice.Arena => GameScenes.ArenaIndex,
            SceneChoice.Demo => DemoIndex,
            _ => GameScenes.StationIndex,
        };
    }
}
