/*
 * Builds an engine with the game's services and scenes, loads the arena and gives tests short ways
 * to drive and inspect it. A test usually calls Play, then moves time with Step or StepSeconds and
 * steers with Hold. Time passes only in those calls, always in steps of Dt. The scene properties
 * search the current scene on every read, so they follow a reload.
 */
using System.Numerics;
using Stationhouse.Game.Arena;
using Stationhouse.Game.Flow;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;
using Stationhouse.Platform.UI;

namespace Stationhouse.Content.Tests.Arena;

/// <summary>The real arena scene on an in-memory profile, stepped at 60 frames per second.</summary>
internal sealed class ArenaFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    private readonly string _profileDir = Directory.CreateTempSubdirectory("sh-arena-").FullName;

    public ArenaFixture(int seed = 7, IKeyValueStore? store = null, string? playerName = null)
    {
        Engine = new Engine(seed, store ?? new MemoryKeyValueStore());
        // The name has to be in the store before the scene loads below, so the player's unit can
        // start with it.
        if (playerName is not null) Engine.Store.SetString("PlayerName", playerName);
        // Attached before the services and the scene, so Errors also catches what they log while
        // starting.
        Engine.Log.AddSink(Log);
        GameServices.Install(Engine, _profileDir);
        GameScenes.Register(Engine);
        Engine.LoadSceneNow(GameScenes.ArenaIndex);
    }

    public Engine Engine { get; }
    public MemoryLogSink Log { get; } = new();
    public Scene Scene => Engine.Scene;
    public VirtualJoystick Joystick => Scene.FindFirstObjectOfType<VirtualJoystick>()!;
    public UnitsSpawner Spawner => Scene.FindFirstObjectOfType<UnitsSpawner>()!;
    public PlayerUnitController Player => Scene.FindFirstObjectOfType<PlayerUnitController>()!;
    public ArenaRound Round => Scene.FindFirstObjectOfType<ArenaRound>()!;
    public DropsSpawner Drops => Scene.FindFirstObjectOfType<DropsSpawner>()!;
    public string TopState => GameManager.instance?.topState?.GetName() ?? "none";

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Dt);
    }

    /// <summary>
    /// Rounded to whole frames: 2.5 s is 150 steps.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>Presses Play on the arena's menu.</summary>
    public void Play()
    {
        Scene.FindFirstObjectOfType<MainMenuState>()!.StartGame();
        Step();
    }

    public void Hold(float h, float v) => Joystick.Feed(new Vector2(h, v), true);

    /// <summary>
    /// Warnings count too, so a test asserting this empty fails on them as well.
    /// </summary>
    public IEnumerable<string> Errors => Log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message);

    public void Dispose()
    {
        // The engine goes first, so it is finished with the profile folder before that is deleted.
        Engine.Dispose();
        Directory.Delete(_profileDir, recursive: true);
    }
}
