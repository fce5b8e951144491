namespace Stationhouse.Desktop.Cli;

/// <summary>The scenes the host can start in.</summary>
public enum SceneChoice
{
    Station,
    Arena,
    Demo,
}
