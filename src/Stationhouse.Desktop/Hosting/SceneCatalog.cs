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

    /// <summary>
    /// Registers the station and the arena, and the demo only when it is asked for: the profile's level
    /// rule counts the scenes the game is built with, and the demo is not one of them.
    /// </summary>
    public static int Register(Engine engine, HostOptions options)
    {
        GameScenes.Register(engine);
        switch (options.Scene)
        {
            case SceneChoice.Arena:
                // A bot count asked for on the command line (a crowd to measure drawing with).
                if (options.Figures is int bots) engine.RegisterScene(GameScenes.ArenaIndex, Content.Arena.ArenaScene.Name, s => Content.Arena.ArenaScene.Build(s, bots));
                return GameScenes.ArenaIndex;
            case SceneChoice.Demo:
                DemoScene.Register(engine, DemoIndex, options.FigureCount);
                return DemoIndex;
            default: return GameScenes.StationIndex;
        }
    }
}
