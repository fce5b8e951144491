/*
 * Plays three whole rounds in one engine for each seed, to show that the arena keeps working when
 * replayed. Before every frame SteerToNearestDrop picks a target and feeds the joystick, so the
 * player moves only by the input a real one has. Each round must reach the finish menu, be counted
 * once and give points to both sides before PlayAgain starts the next.
 */
using System.Numerics;
using Stationhouse.Game.Arena;
using Stationhouse.Game.Flow;

namespace Stationhouse.Content.Tests.Arena;

public sealed class ArenaLivenessTests
{
    /// <summary>Steers the player's unit with the joystick alone, toward the nearest drop not yet taken.</summary>
    internal static void SteerToNearestDrop(ArenaFixture f)
    {
        var me = f.Player.Transform.Position;
        DropItem? best = null;
        float bestD = float.MaxValue;
        foreach (var d in f.Scene.FindObjectsOfType<DropItem>())
        {
            if (d.IsCaptured) continue;
            var p = d.Transform.Position;
            // Distance is measured on the ground, ignoring height, so a drop high above the player
            // counts as near; squared distances are enough for comparing.
            float dist = Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(me.X, me.Z));
            if (dist < bestD) { bestD = dist; best = d; }
        }
        if (best is null)
        {
            // With nothing to chase the stick is let go, or the last direction would stay held.
            f.Joystick.Feed(Vector2.Zero, false);
            return;
        }
        var to = best.Transform.Position - me;
        var dir = new Vector2(to.X, to.Z);
        // Within about 0.01 units the direction is taken as zero, because normalising a zero
        // vector gives NaN.
        f.Joystick.Feed(dir.LengthSquared() > 1e-4f ? Vector2.Normalize(dir) : Vector2.Zero, true);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(21)]
    [InlineData(99)]
    public void Rounds_played_back_to_back_keep_scoring_and_a_player_steered_by_the_joystick_collects(int seed)
    {
        using var f = new ArenaFixture(seed);
        // The counter is static and may already hold earlier rounds, so only the increase is
        // checked.
        int finishedBefore = ArenaResults.RoundsFinished;
        int playerPoints = 0;
        for (int round = 1; round <= 3; round++)
        {
            f.Step(3);
            f.Play();
            int frames = 0;
            // The cap of 2400 frames, 40 s, turns a round that never ends into a failed assertion
            // instead of a hang.
            while (f.TopState != "FinishMenuState" && frames++ < 60 * 40)
            {
                SteerToNearestDrop(f);
                f.Step();
            }
            Assert.Equal("FinishMenuState", f.TopState);
            Assert.Equal(finishedBefore + round, ArenaResults.RoundsFinished);
            var standings = ArenaResults.LastStandings;
            Assert.True(standings.Where(s => !s.IsPlayer).Sum(s => s.Points) >= 100, $"round {round}: the bots scored too little");
            // A single round can go to the bots (the nearest drop is often theirs first); every round
            // the steered player must collect, and over the three about as the bots do.
            int points = standings.Single(s => s.IsPlayer).Points;
            Assert.True(points > 0, $"round {round}: the steered player collected nothing");
            playerPoints += points;
            f.Joystick.Feed(Vector2.Zero, false);
            ((FinishMenuState)GameManager.instance!.topState!).PlayAgain();
            f.Step(2);
        }
        // An average of 30 a round, which allows one poor round.
        Assert.True(playerPoints >= 90, $"the steered player scored {playerPoints} in three rounds");
        Assert.Empty(f.Errors);
    }
}
