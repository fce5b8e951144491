/*
 * Checks how WorldParametersManager.Effect looks up an effect template by field name on behalf of
 * a component in the scene. World builds a scene with or without the manager, attaches a memory
 * log, and returns the asking component. The tests then compare what the lookup returns with the
 * number of errors logged, since a failed lookup must give null and report itself only once.
 */
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Game.Tests.Flow;

public sealed class EffectTemplateTests
{
    private sealed class Asker : Component;

    /// <summary>
    /// The sink is attached before the scene is created, so errors raised while the scene starts
    /// are counted too. A null configure leaves the manager's templates as they are by default.
    /// </summary>
    private static (Engine Engine, MemoryLogSink Log, Asker Asker) World(Action<WorldParametersManager>? configure, bool withManager = true)
    {
        var engine = new Engine(1, new MemoryKeyValueStore());
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        Asker asker = null!;
        engine.CreateScene("Effects", s =>
        {
            if (withManager) s.CreateObject("World").AddComponent<WorldParametersManager>(configure);
            asker = s.CreateObject("Cell").AddComponent<Asker>();
        });
        return (engine, log, asker);
    }

    private static int Errors(MemoryLogSink log) => log.Lines.Count(l => l.Level == LogLevel.Error);

    [Fact]
    public void A_template_that_is_set_comes_back_and_a_missing_one_is_logged_once_per_field()
    {
        var puff = new Template("Puff", _ => { });
        var (_, log, asker) = World(w => w.PuffTemplate = puff);
        Assert.Same(puff, WorldParametersManager.Effect(asker, nameof(WorldParametersManager.PuffTemplate)));
        Assert.Equal(0, Errors(log));

        for (int i = 0; i < 3; i++)
        {
            Assert.Null(WorldParametersManager.Effect(asker, nameof(WorldParametersManager.ParticleConfettiBlastTemplate)));
            Assert.Null(WorldParametersManager.Effect(asker, nameof(WorldParametersManager.ParticleFruitSplash)));
        }
        // Six failed lookups over two fields give two errors: repeats are silenced per field, so
        // the first missing template does not hide the second.
        Assert.Equal(2, Errors(log));
        Assert.True(log.Contains(LogLevel.Error, "has no ParticleConfettiBlastTemplate set"));
        Assert.True(log.Contains(LogLevel.Error, "has no ParticleFruitSplash set"));
    }

    [Fact]
    public void A_scene_without_world_parameters_logs_once()
    {
        var (_, log, asker) = World(null, withManager: false);
        Assert.Null(WorldParametersManager.Effect(asker, nameof(WorldParametersManager.PuffTemplate)));
        Assert.Null(WorldParametersManager.Effect(asker, nameof(WorldParametersManager.PuffTemplate)));
        // With no manager the error is about the scene and not a field, and the second lookup adds
        // nothing.
        Assert.Equal(1, Errors(log));
        Assert.True(log.Contains(LogLevel.Error, "No WorldParametersManager in the scene"));
    }
}
