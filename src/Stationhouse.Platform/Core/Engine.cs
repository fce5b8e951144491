using Stationhouse.Platform.Audio;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Platform;

/// <summary>
/// The running game: clock, random source, log, profile store, resources, registered scenes and the
/// scene now loaded. <see cref="Step"/> runs one frame in this order:
/// <list type="number">
/// <item>a scene load asked for in the previous frame happens (the old scene is destroyed whole);</item>
/// <item>Start of components that have not started;</item>
/// <item>the fixed steps now due (FixedUpdate, physics contacts, fixed-step routines, fixed-step tweens);</item>
/// <item>Update, then the frame hooks of engine-wide services, then routines (next frame, wait seconds, conditions) and delayed calls, then tweens;</item>
/// <item>LateUpdate;</item>
/// <item>rendering (the host's callback);</item>
/// <item>end-of-frame routines, then destruction of what was marked, then the store's commit, then the frame's sound cues are handed over.</item>
/// </list>
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly Dictionary<int, SceneDefinition> _scenes = new();
    private readonly List<Action<float>> _frameHooks = new();
    private int _nextInstanceId;
    private int? _pendingLoad;
    private bool _disposed;

    public Engine(int seed = 12345, IKeyValueStore? store = null)
    {
        Random = new GameRandom(seed);
        Resources = new ResourceStore(Log);
        Store = store ?? new MemoryKeyValueStore();
        Scene = new Scene(this, "Empty", -1);
    }

    public EngineTime Time { get; } = new();
    public GameRandom Random { get; }
    public Log Log { get; } = new();
    public LayerTable Layers { get; } = new();
    public ResourceStore Resources { get; }
    public ServiceRegistry Services { get; } = new();

    /// <summary>Sound cues raised by the game, handed to the host as each frame ends.</summary>
    public SoundCues Sound { get; } = new();

    /// <summary>The persistent profile store, committed at the end of every frame.</summary>
    public IKeyValueStore Store { get; }

    /// <summary>The scene now loaded.</summary>
    public Scene Scene { get; private set; }

    private RenderRegistry? _drawables;

    /// <summary>Everything drawable that is live, by kind; components join and leave it as they go live and stop.</summary>
    public RenderRegistry Drawables => _drawables ??= RenderRegistry.Of(this);

    /// <summary>Bumped when the tree changes in a way that can change which canvas or parent control an element has.</summary>
    internal int TreeVersion;

    /// <summary>Frames per second the host should pace to; -1 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>The player's system language as a two-letter code ("en", "ru"), set by the host.</summary>
    public string SystemLanguage { get; set; } = "en";

    /// <summary>Where the game runs ("Desktop", or "Test" in tests).</summary>
    public string PlatformName { get; set; } = "Desktop";

    /// <summary>
    /// Set by the game's own pause button: the host opens its pause menu on its next frame and clears
    /// the request (a host without a menu leaves it set, which changes nothing).
    /// </summary>
    public bool PauseRequested { get; set; }

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Number of registered scenes.</summary>
    public int SceneCount => _scenes.Count;

    internal int NextInstanceId() => ++_nextInstanceId;

    /// <summary>
    /// Calls <paramref name="hook"/> every frame right after Update with the frame's unscaled delta:
    /// engine-wide services that outlive scenes (the simulated ad networks, haptics) advance there.
    /// </summary>
    public void AddFrameHook(Action<float> hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        _frameHooks.Add(hook);
    }

    public void RemoveFrameHook(Action<float> hook) => _frameHooks.Remove(hook);

    private void RunFrameHooks()
    {
        for (int i = 0; i < _frameHooks.Count; i++)
        {
            try { _frameHooks[i](Time.UnscaledDeltaTime); }
            catch (Exception ex) { Log.Error($"Frame hook {_frameHooks[i].Method.Name} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}"); }
        }
    }

    public void RegisterScene(int buildIndex, string name, Action<Scene> build)
        => _scenes[buildIndex] = new SceneDefinition(buildIndex, name, build);

    /// <summary>Loads a scene at the start of the next frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_scenes.ContainsKey(buildIndex))
        {
            Log.Error($"Scene with build index {buildIndex} is not registered.");
            return;
        }
        _pendingLoad = buildIndex;
    }

    public void LoadScene(string name)
    {
        foreach (var s in _scenes.Values)
            if (s.Name == name) { LoadScene(s.BuildIndex); return; }
        Log.Error($"Scene named \"{name}\" is not registered.");
    }

    /// <summary>Replaces the current scene at once (host start-up and tests).</summary>
    public Scene LoadSceneNow(int buildIndex)
    {
        if (!_scenes.TryGetValue(buildIndex, out var def))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"Scene with build index {buildIndex} is not registered.");
        _pendingLoad = null;
        return SwapScene(def.Name, def.BuildIndex, def.Build);
    }

    /// <summary>Replaces the current scene with an empty one built by <paramref name="build"/> (tests, tools).</summary>
    public Scene CreateScene(string name, Action<Scene>? build = null) => SwapScene(name, -1, build);

    private Scene SwapScene(string name, int index, Action<Scene>? build)
    {
        Scene.Unload();
        var scene = new Scene(this, name, index);
        Scene = scene;
        scene.BeginConstruction();
        try
        {
            build?.Invoke(scene);
        }
        catch (Exception ex)
        {
            Log.Error($"Building scene \"{name}\" failed: {ex}");
        }
        finally
        {
            scene.EndConstruction();
        }
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds; <paramref name="render"/> draws it.</summary>
    public void Step(float deltaTime, Action? render = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Time.BeginFrame(deltaTime);
        Sound.BeginFrame(Time.UnscaledDeltaTime);

        if (_pendingLoad is { } index)
        {
            _pendingLoad = null;
            var def = _scenes[index];
            SwapScene(def.Name, def.BuildIndex, def.Build);
        }

        var scene = Scene;
        scene.RunStarts();

        RunFixedSteps(scene);

        scene.RunUpdate();
        RunFrameHooks();
        scene.Routines.ResumeFrame();
        scene.Tweens.UpdateFrame(Time.DeltaTime);

        scene.RunLateUpdate();

        render?.Invoke();

        scene.Routines.ResumeEndOfFrame();
        scene.ProcessDestroys();
        CommitStore();
        Sound.EndFrame();
    }

    private void RunFixedSteps(Scene scene)
    {
        float fixedDt = Time.FixedDeltaTime;
        int steps = 0;
        // A tolerance of a millionth keeps 50 frames of 0.02 s from losing a step to rounding.
        while (Time.FixedTime + fixedDt <= Time.TimeAsDouble + 1e-6)
        {
            if (steps == Time.MaxFixedStepsPerFrame)
            {
                Time.FixedTime = Time.TimeAsDouble;
                break;
            }
            steps++;
            Time.FixedTime += fixedDt;
            Time.FixedStepCount++;
            Time.InFixedStep = true;
            try
            {
                scene.RunFixedUpdate();
                scene.Physics.Step(fixedDt);
                scene.Routines.ResumeFixed();
                scene.Tweens.UpdateFixed(fixedDt);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
    }

    private void CommitStore()
    {
        if (!Store.HasPendingWrites) return;
        try
        {
            Store.Commit();
        }
        catch (Exception ex)
        {
            Log.Error($"Saving the profile failed: {ex.Message}");
        }
    }

    /// <summary>Commits the store and tears the scene down.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { Scene.Unload(); }
        catch (Exception ex) { Log.Error($"Unloading the scene failed: {ex.Message}"); }
        CommitStore();
        Store.Dispose();
    }
}
