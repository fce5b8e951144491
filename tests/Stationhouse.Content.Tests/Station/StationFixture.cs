/*
 * Gives the station tests a running game: the constructor builds an engine over a key-value store,
 * installs the services with a temporary folder, registers the scenes and loads the station. Tests
 * then move time on with Step and steer through Hold and Release, which feed the joystick before
 * stepping. Dispose ends the engine and then removes the folder.
 */
using System.Numerics;
using Stationhouse.Game.Flow;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;
using Stationhouse.Platform.UI;

namespace Stationhouse.Content.Tests.Station;

/// <summary>The real station scene on an in-memory profile, stepped at 60 frames per second.</summary>
internal sealed class StationFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    private readonly string _profileDir = Directory.CreateTempSubdirectory("sh-station-").FullName;

    public StationFixture(IKeyValueStore? store = null, string language = "en", int seed = 7)
    {
        // The first small-cell release of a process pays more; each run here is a fresh process's game.
        Stationhouse.Game.Prisoners.SmallCellContoller.IsFirst = true;
        Engine = new Engine(seed, store ?? new MemoryKeyValueStore());
        Engine.SystemLanguage = language;
        Engine.Log.AddSink(Log);
        GameServices.Install(Engine, _profileDir);
        GameScenes.Register(Engine);
        Engine.LoadSceneNow(GameScenes.StationIndex);
    }

    public Engine Engine { get; }
    public MemoryLogSink Log { get; } = new();
    /// <summary>
    /// Read from the engine at each use, so after a reload this, Joystick and Player look in the
    /// new scene.
    /// </summary>
    public Scene Scene => Engine.Scene;
    public VirtualJoystick Joystick => Scene.FindFirstObjectOfType<VirtualJoystick>()!;
    public GameObject Player => Scene.Find("Player")!;
    public string TopState => GameManager.instance?.topState?.GetName() ?? "none";

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Dt);
    }

    public void Hold(float h, float v, int frames)
    {
        // Fed once, the drag lasts through the steps and beyond them, until Release or another
        // Hold.
        Joystick.Feed(new Vector2(h, v), true);
        Step(frames);
    }

    public void Release(int frames = 1)
    {
        Joystick.Feed(Vector2.Zero, false);
        Step(frames);
    }

    public void Dispose()
    {
        Engine.Dispose();
        Directory.Delete(_profileDir, recursive: true);
    }
}
