using Stationhouse.Game.Arena;
using Stationhouse.Platform;

namespace Stationhouse.Content.Tests.Autoplay;

/// <summary>The autoplayer in the arena: it starts a round with the stick, races the bots for the drops and plays again.</summary>
public sealed class AutoplayArenaTests(ITestOutputHelper output)
{
    [Fact]
    public void It_plays_arena_rounds_one_after_another_and_scores_with_the_best_bots()
    {
        int before = ArenaResults.RoundsFinished;
        using var run = new AutoplayRun(7, scene: GameScenes.ArenaIndex);
        run.Play(80f);

        var standings = ArenaResults.LastStandings;
        output.WriteLine(string.Join(", ", standings.Select(s => $"{s.Name} {s.Points}{(s.IsPlayer ? " (player)" : "")}")));
        // A round is 3 s of count-in and 30 s of play: in 80 s it finished one and pressed "Play again" for the next.
        Assert.True(ArenaResults.RoundsFinished - before >= 2, $"{ArenaResults.RoundsFinished - before} rounds finished");
        int place = standings.ToList().FindIndex(s => s.IsPlayer);
        Assert.True(place >= 0, "the player is not in the standings");
        Assert.True(standings[place].Points > 0, "the player caught nothing");
        // Steering for the drops worth most, it finishes in the top half of seven.
        Assert.InRange(place, 0, 3);
        Assert.DoesNotContain(run.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
