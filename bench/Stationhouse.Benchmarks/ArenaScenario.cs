using Stationhouse.Content;
using Stationhouse.Game.Arena;
using Stationhouse.Game.Flow;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Benchmarks;

/// <summary>
/// The real arena scene, started and played by its bots to the point where the drops are at their
/// peak: 4 s of count-in and first drops, then a further warm-up, at 60 frames per second.
/// </summary>
internal sealed class ArenaScenario : IDisposable
{
    public const float Dt = 1f / 60f;
    private readonly string _dir = Directory.CreateTempSubdirectory("sh-arena-bench-").FullName;

    public ArenaScenario(int bots = 0, float spawnInterval = 0f)
    {
        Engine = new Engine(12345, new MemoryKeyValueStore());
        GameServices.Install(Engine, _dir);
        GameScenes.Register(Engine);
        Engine.LoadSceneNow(GameScenes.ArenaIndex);
        if (bots > 0)
        {
            // Before the first frame, while the spawner has not placed anyone: a crowd of bots.
            var spawner = Engine.Scene.FindFirstObjectOfType<UnitsSpawner>()!;
            spawner.unitsAmount = bots;
            spawner.isCenterPosition = false;
            spawner.isRandomPosition = true;
            spawner.mapSideLength = 26f;
            spawner.isBodyParamsFromPresets = false;
            var world = WorldParametersManager.Instance!;
            world.stickmanBaseColors = Enumerable.Range(0, bots).Select(i => world.stickmanBaseColors[i % 7]).ToArray();
            world.stickmanShadowColors = Enumerable.Range(0, bots).Select(i => world.stickmanShadowColors[i % 7]).ToArray();
        }
        if (spawnInterval > 0f) Engine.Scene.FindFirstObjectOfType<DropsSpawner>()!.SpawnInterval = spawnInterval;
        Step(5);
        Engine.Scene.FindFirstObjectOfType<MainMenuState>()!.StartGame();
        // The count-in, then the drops build up to their steady number.
        Step((int)(9f / Dt));
    }

    public Engine Engine { get; }

    /// <summary>The round length is raised so a long measurement never reaches the finish.</summary>
    public void KeepRunning() => Engine.Scene.FindFirstObjectOfType<CoreGameState>()!.StopAllRoutines();

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Dt);
    }

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
