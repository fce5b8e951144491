using Stationhouse.Content.Arena;
using Stationhouse.Content.Station;
using Stationhouse.Desktop.Cli;
using Stationhouse.Game.Flow;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Desktop.Hosting;

/// <summary>
/// The first scene built once on workers from the first line of <c>Main</c>, while the main thread
/// parses the command line, checks the output paths and opens the profile, so that the real build then
/// finds its code loaded and compiled (a cold build costs some 60 ms, a warm one 2 ms). The warm-up
/// builds into an engine of its own with the wake-up held back for good: no Awake, no OnEnable, so
/// nothing of it goes live, reads a profile or sets a singleton, and it is dropped. It touches no file.
/// The station's later parts are warmed on a second worker at the same time (<see cref="StationLateParts"/>).
/// The session waits for both before the real build starts, so it never runs beside them; a warm-up
/// that fails changes nothing, since the real build does all of it again and reports what goes wrong as
/// it always did.
/// </summary>
public sealed class StartWarmup
{
    /// <summary>The environment variable that switches the warm-up off ("off").</summary>
    public const string SwitchVariable = "STATIONHOUSE_WARMUP";

    private Thread? _scene;
    private Thread? _lateParts;
    private long _sceneBuiltAt;

    private StartWarmup() { }

    /// <summary>
    /// Starts the station's warm-up before the command line is parsed, unless the line names a scene
    /// (that one starts in <see cref="Continue"/>). Null for a run that builds no scene (<c>--help</c>,
    /// <c>--export-sounds</c>), and when <c>STATIONHOUSE_WARMUP=off</c>.
    /// </summary>
    public static StartWarmup? Begin(IReadOnlyList<string> args)
    {
        // Off for measuring the start with and without it, or ruling it out.
        if (Environment.GetEnvironmentVariable(SwitchVariable) == "off") return null;
        bool namesScene = false;
        foreach (string arg in args)
        {
            if (IsOption(arg, "--help") || IsOption(arg, "--export-sounds")) return null;
            if (IsOption(arg, "--scene")) namesScene = true;
        }
        var warmup = new StartWarmup();
        if (!namesScene) warmup.StartStation();
        return warmup;
    }

    /// <summary>Once the command line is parsed: starts the scene warm-up for a scene the line named.</summary>
    public void Continue(HostOptions options)
    {
        if (_scene is not null) return;
        if (options.Scene == SceneChoice.Station)
        {
            StartStation();
            return;
        }
        Action<Scene>? build = options.Scene switch
        {
            SceneChoice.Arena when options.Figures is int bots => s => ArenaScene.Build(s, bots),
            SceneChoice.Arena => ArenaScene.Build,
            _ => null,
        };
        if (build is not null) StartScene(build);
    }

    /// <summary>When the scene warm-up finished (a <see cref="System.Diagnostics.Stopwatch"/> timestamp), or 0.</summary>
    public long SceneBuiltAt => Volatile.Read(ref _sceneBuiltAt);

    private void StartScene(Action<Scene> build) => _scene = Start("scene warm-up", () =>
    {
        BuildHeld(build);
        Volatile.Write(ref _sceneBuiltAt, System.Diagnostics.Stopwatch.GetTimestamp());
    });

    /// <summary>Waits until the scene warm-up is done (or failed).</summary>
    public void WaitForScene()
    {
        _scene?.Join();
        _lateParts?.Join();
    }

    /// <summary>
    /// The parts the station's build reaches last (the detective room, the player upgrader, the
    /// guidance, the screens), built on their own: a second worker warms them while the first is still
    /// on the building, so the two cold builds go side by side. Each stands alone here (no ads, a bare
    /// game manager and tracker); what it cannot build alone it leaves to the full build.
    /// </summary>
    internal static void StationLateParts(Scene scene)
    {
        var managers = scene.CreateObject("Managers");
        var gameManager = managers.AddComponent<GameManager>();
        var tracker = managers.AddComponent<TrackManager>();
        var building = scene.CreateObject("Station");
        StationDetectives.Build(building.Transform, null);
        StationUpgrades.Build(building.Transform);
        StationGuidance.Build(scene);
        StationUi.Build(scene, gameManager, tracker);
    }

    private void StartStation()
    {
        StartScene(StationScene.Build);
        _lateParts = Start("scene warm-up, late parts", () => BuildHeld(StationLateParts));
    }

    private static bool IsOption(string arg, string name)
        => arg.StartsWith(name, StringComparison.Ordinal) && (arg.Length == name.Length || arg[name.Length] == '=');

    /// <summary>Builds a scene into an engine of its own with its wake-up held back for good.</summary>
    internal static Scene BuildHeld(Action<Scene> build)
    {
        var engine = new Engine(0, new MemoryKeyValueStore());
        var scene = engine.CreateScene("warm-up");
        scene.BeginConstruction();
        build(scene);
        return scene;
    }

    private static Thread Start(string name, Action work)
    {
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception) { /* the real build meets it again and reports it */ }
        }) { IsBackground = true, Name = name };
        thread.Start();
        return thread;
    }
}
