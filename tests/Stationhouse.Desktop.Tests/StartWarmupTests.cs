using System.Text.Json;
using Stationhouse.Content.Arena;
using Stationhouse.Content.Station;
using Stationhouse.Desktop.Hosting;
using Stationhouse.Game;
using Stationhouse.Game.Flow;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;

namespace Stationhouse.Desktop.Tests;

/// <summary>
/// The start-up's warm-up builds the first scene on a worker while the profile opens. What it builds must
/// stay asleep and out of the game's statics.
/// </summary>
[Collection(InProcessGame.Name)]
public class StartWarmupTests
{
    public static TheoryData<string> Scenes => new() { "station", "the station's late parts", "arena" };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_held_build_makes_the_whole_tree_and_wakes_none_of_it(string name)
    {
        var before = (GameManager.instance, IPlayTracker.Current, IGameFlow.Current, PlayerData.Instance);
        var scene = StartWarmup.BuildHeld(name switch
        {
            "station" => StationScene.Build,
            "arena" => ArenaScene.Build,
            _ => StartWarmup.StationLateParts,
        });

        int objects = 0, components = 0;
        foreach (var root in scene.Roots)
        {
            objects += Count(root.Transform);
            components += root.GetComponentsInChildren<Component>(includeInactive: true).Count;
        }
        Assert.True(objects > 100 && components > 100, $"the warm-up built only {objects} objects, {components} components");
        // Nothing went live: no drawable joined the registry, no Update was scheduled.
        var drawables = scene.Engine.Drawables;
        Assert.Equal(0, drawables.Meshes.Count + drawables.Figures.Count + drawables.Cameras.Count);
        Assert.Equal(0, scene.UpdateCount);
        // And nothing of it reached the statics a real scene sets when it wakes.
        Assert.Equal(before, (GameManager.instance, IPlayTracker.Current, IGameFlow.Current, PlayerData.Instance));
    }

    private static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }
}

/// <summary>The real host with and without its start-up warm-up, each in its own process (no shared statics).</summary>
public class StartWarmupProcessTests
{
    [Theory]
    [InlineData("station")]
    [InlineData("arena")]
    public void A_run_with_the_warm_up_plays_and_saves_exactly_as_one_without(string scene)
    {
        (string Dump, JsonElement Summary) Play(string warmup)
        {
            var dir = HostProcess.TempDir();
            var summary = Path.Combine(dir, "summary.json");
            var r = HostProcess.Run("dotnet",
                [HostProcess.HostDll(), "--headless", "--autoplay", "--scene", scene, "--frames", "2400", "--fixed-dt", "0.0166667",
                 "--profile-dir", dir, "--dump-profile", "--summary", summary],
                psi =>
                {
                    psi.Environment.Remove("DISPLAY");
                    psi.Environment["STATIONHOUSE_WARMUP"] = warmup;
                }, TimeSpan.FromSeconds(120));
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
            return (r.Stdout, JsonDocument.Parse(File.ReadAllText(summary)).RootElement.Clone());
        }

        var runs = new[] { "on", "off" }.AsParallel().AsOrdered().Select(Play).ToArray();
        var (with, without) = (runs[0], runs[1]);
        Assert.Equal(without.Dump, with.Dump);
        static string? Field(JsonElement summary, string name) => summary.TryGetProperty(name, out var v) ? v.GetRawText() : null;
        foreach (var field in new[] { "earnedPerMinute", "piecesBoughtAtSeconds", "standings", "balance" })
            Assert.Equal(Field(without.Summary, field), Field(with.Summary, field));
        // Forty seconds of play that did something: money earned in the station, a finished round in the arena.
        if (scene == "station") Assert.True(with.Summary.GetProperty("earnedTotal").GetDouble() > 0, with.Summary.GetRawText());
        else Assert.NotEqual(0, with.Summary.GetProperty("standings").GetArrayLength());
    }
}
