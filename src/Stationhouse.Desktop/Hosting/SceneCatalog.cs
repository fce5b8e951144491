using Stationhouse.Content.Demo;
using Stationhouse.Desktop.Cli;
using Stationhouse.Platform;

namespace Stationhouse.Desktop.Hosting;

/// <summary>The scenes this build can load, by build index, and the one a run starts in.</summary>
public static class SceneCatalog
{
    public const int StationIndex = 0;
    public const int ArenaIndex = 1;
    public const int DemoIndex = 2;

    /// <summary>Registers the buildable scenes and answers the build index to start with.</summary>
    public static int Register(Engine engine, HostOptions options)
    {
        DemoScene.Register(engine, DemoIndex, options.FigureCount);
        switch (options.Scene)
        {
            case SceneChoice.Station:
            case SceneChoice.Arena:
                // The station and the arena are not in this build yet; the demo shows the host instead.
                engine.Log.Warning($"The {options.Scene.ToString().ToLowerInvariant()} scene is not part of this build yet; starting the demo scene.");
                return DemoIndex;
            default:
                return DemoIndex;
        }
    }
}
