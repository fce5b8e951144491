/*
 * Follows one complete round: waiting menu, count-in, thirty seconds of play, finish and the quiet
 * afterwards. At each stage it checks that drops fall and units may interact only while play is
 * on. The later checks use the results of the same round, so their order matters.
 */
using System.Numerics;
using Stationhouse.Game.Arena;
using Stationhouse.Game.Flow;

namespace Stationhouse.Content.Tests.Arena;

public sealed class ArenaRoundTests
{
    [Fact]
    public void A_round_runs_from_the_count_in_to_the_finish_with_the_player_as_a_unit()
    {
        // The spaces around the name must be gone both on the unit and on its label.
        using var f = new ArenaFixture(playerName: "  Kim  ");
        f.Step(5);
        // These are the bots alone; the player is a separate unit and makes the standings seven.
        Assert.Equal(6, f.Spawner.spawnedUnitControllers.Count);
        Assert.All(f.Spawner.spawnedUnitControllers, u => Assert.False(u.InterractionsEnabled));
        Assert.Equal("Kim", f.Player.PlayerName);
        Assert.Equal("Kim", f.Player.StickmanTextController!.NameText);

        f.Play();
        Assert.Equal("CoreGameState", f.TopState);
        var hud = SemiStaticElementsManager.Instance!;
        Assert.Equal("0:30", hud.TimerText!.Text);
        Assert.True(hud.TimerText.GameObject.ActiveInHierarchy);
        // At 2.5 s the count-in still holds everyone back, and a second later play has begun, so
        // it must end between the two.
        f.StepSeconds(2.5f);
        Assert.False(f.Drops.IsSpawning);
        Assert.False(f.Player.InterractionsEnabled);
        f.StepSeconds(1f);
        Assert.True(f.Drops.IsSpawning);
        Assert.True(f.Player.InterractionsEnabled);
        Assert.All(f.Spawner.spawnedUnitControllers, u => Assert.True(u.InterractionsEnabled));

        // The player walks toward the middle of the court and back, collecting what he meets.
        for (int s = 0; s < 30; s++)
        {
            // The stick turns a little each second: it starts straight up at (0, 1), and the
            // different rates of sine and cosine keep the path from repeating a simple circle.
            f.Hold(MathF.Sin(s * 0.7f), MathF.Cos(s * 0.5f));
            f.StepSeconds(1f);
        }
        Assert.Equal("FinishMenuState", f.TopState);
        Assert.True(f.Round.IsFinished);
        Assert.False(f.Drops.IsSpawning);
        Assert.Equal(0, f.Drops.CountLiveDrops());
        Assert.All(f.Spawner.spawnedUnitControllers, u => Assert.False(u.InterractionsEnabled));
        Assert.False(f.Player.InterractionsEnabled);

        var standings = ArenaResults.LastStandings;
        Assert.Equal(7, standings.Count);
        Assert.Single(standings, s => s.IsPlayer);
        // Each place needs at least the points of the next; ties are allowed.
        for (int i = 1; i < standings.Count; i++) Assert.True(standings[i - 1].Points >= standings[i].Points);
        int botPoints = f.Spawner.spawnedUnitControllers.Sum(u => u.Points);
        Assert.True(botPoints >= 100, $"the bots scored only {botPoints} in a round");
        Assert.True(f.Drops.SpawnedCount >= 50, $"only {f.Drops.SpawnedCount} drops fell");
        // Finished drops wait in the spawner's pool and fall again: far fewer objects than drops.
        int made = f.Scene.FindObjectsOfType<DropItem>(includeInactive: true).Count;
        // Inactive drops are counted too, since pooled ones are switched off: 50 falls may use at
        // most 24 objects.
        Assert.True(made < f.Drops.SpawnedCount / 2, $"{made} drop objects for {f.Drops.SpawnedCount} drops");

        // The sum is taken after the finish, so any point scored in the next five seconds shows as
        // a difference.
        int before = botPoints + f.Player.Points;
        f.StepSeconds(5f);
        Assert.Equal(before, f.Spawner.spawnedUnitControllers.Sum(u => u.Points) + f.Player.Points);
        Assert.Empty(f.Errors);
    }
}
