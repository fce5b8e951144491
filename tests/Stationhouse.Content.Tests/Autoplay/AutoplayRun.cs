using Stationhouse.Game.Autoplay;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Content.Tests.Autoplay;

/// <summary>The real station on a fresh in-memory profile, played by the autoplayer at a fixed frame time.</summary>
internal sealed class AutoplayRun : IDisposable
{
    public const float Dt = 0.02f;
    private readonly string _profileDir = Directory.CreateTempSubdirectory("sh-autoplay-").FullName;

    public AutoplayRun(int seed, IKeyValueStore? store = null, int scene = GameScenes.StationIndex)
    {
        // The first small-cell release of a process pays more; each run here is a fresh process's game.
        Stationhouse.Game.Prisoners.SmallCellContoller.IsFirst = true;
        Engine = new Engine(seed, store ?? new MemoryKeyValueStore()) { SystemLanguage = "en" };
        Engine.Log.AddSink(Log);
        GameServices.Install(Engine, _profileDir);
        GameScenes.Register(Engine);
        Engine.LoadSceneNow(scene);
        Bot = new Autoplayer(Engine, seed: seed);
        Tally = new RunTally(Bot.Eyes);
    }

    public Engine Engine { get; }
    public MemoryLogSink Log { get; } = new();
    public Autoplayer Bot { get; }
    public RunTally Tally { get; }

    public void Play(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            var intent = Bot.Decide(Dt);
            DirectInput.Apply(Bot.Eyes, intent);
            Engine.Step(Dt);
            Tally.Observe(Dt);
        }
    }

    public void Dispose()
    {
        Engine.Dispose();
        Directory.Delete(_profileDir, recursive: true);
    }
}
