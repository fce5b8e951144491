/*
 * Checks the arena's two boards, the live one during play and the finish one, and the rim blink on
 * the figures. The board tests start a round through ArenaFixture, set the scores directly instead
 * of playing for them, and then read the rows' texts, colours and visibility. The finish tests end
 * the round by calling TriggerFinish and step one frame before they read the board.
 */
using Stationhouse.Content.Arena;
using Stationhouse.Game.Arena;
using Stationhouse.Game.Flow;
using Stationhouse.Platform;

namespace Stationhouse.Content.Tests.Arena;

public sealed class ArenaBoardsTests
{
    private static void SetPoints(ArenaFixture f, int player, params int[] bots)
    {
        // Bots beyond the given values keep their points, so the tests that rank everyone pass all
        // six.
        for (int i = 0; i < bots.Length; i++) f.Spawner.spawnedUnitControllers[i].Points = bots[i];
        f.Player.Points = player;
    }

    [Fact]
    public void The_live_board_shows_the_top_three_and_the_players_place_on_a_fourth_row_when_outside_them()
    {
        using var f = new ArenaFixture(playerName: "Kim");
        f.Play();
        var board = InGameLeaderBoard.instance!;
        var rows = board.inGameUnitPlaces;

        // Only the 50 beats the player's 40, so he takes the second row in his own colour and the
        // fourth row stays hidden.
        SetPoints(f, 40, 50, 10, 10, 0, 0, 0);
        Assert.StartsWith("2 - 40 Kim", rows[1].Text);
        Assert.Equal(InGameUnitPlace.PlayerRowColor, rows[1].placeBgImage!.Color);
        Assert.Equal(InGameUnitPlace.OtherRowColor, rows[0].placeBgImage!.Color);
        Assert.False(rows[3].IsShown);

        // Four bots beat the player's 5, so he is fifth: the top three rows go to bots and the
        // fourth shows his real place, not "4".
        SetPoints(f, 5, 50, 40, 30, 20, 0, 0);
        Assert.StartsWith("1 - 50 ", rows[0].Text);
        Assert.True(rows[3].IsShown);
        Assert.Equal("5 - 5 Kim", rows[3].Text);
        Assert.Equal(InGameUnitPlace.PlayerRowColor, rows[3].placeBgImage!.Color);
        Assert.All(rows.Take(3), r => Assert.Equal(InGameUnitPlace.OtherRowColor, r.placeBgImage!.Color));
    }

    [Theory]
    [InlineData(60, true)]
    [InlineData(20, false)]
    public void The_finish_board_ranks_everyone_marks_the_player_and_says_whether_he_won(int playerPoints, bool victory)
    {
        using var f = new ArenaFixture(playerName: "Kim");
        f.Play();
        // Two bots with the player's points: the one added later (the player) is ranked above the earlier ones.
        SetPoints(f, playerPoints, 50, 20, 10, 0, 0, 0);
        var haptics = f.Engine.Services.Get<Stationhouse.Platform.Services.Haptics.HapticsClient>()!;
        // Counted after the scores are set, so only the finish itself can add the one expected
        // vibration.
        int played = haptics.PlayedCount;
        f.Scene.FindFirstObjectOfType<CoreGameState>()!.TriggerFinish();
        Assert.Equal(played + 1, haptics.PlayedCount);
        Assert.Equal(Stationhouse.Game.Services.VibrationManager.PresetOf(Stationhouse.Game.Services.VibrationManager.Vibration.Finish), haptics.Current);
        f.Step();
        var finish = (FinishMenuState)GameManager.instance!.topState!;
        var board = f.Scene.FindFirstObjectOfType<Leaderboard>(includeInactive: true)!;
        Assert.Equal(victory, board.IsVictory);
        Assert.Equal(victory, board.victoryText!.GameObject.ActiveSelf);
        Assert.Equal(!victory, board.keepGoingText!.GameObject.ActiveSelf);
        Assert.Equal(victory, finish.Confetti is not null);
        var shown = board.unitPlaces.Where(r => r.GameObject.ActiveSelf).ToList();
        Assert.Equal(7, shown.Count);
        // With 60 the player beats the best bot's 50 and takes row 0; with 20 he is behind the 50
        // but above the bot he ties with, so row 1.
        int playerRow = victory ? 0 : 1;
        Assert.Equal("Kim", shown[playerRow].Nickname);
        Assert.True(shown[playerRow].IsPlayersRow);
        Assert.Single(shown, r => r.IsPlayersRow);
        // The rows must follow the recorded standings name by name, so board and results cannot
        // disagree about order.
        Assert.Equal(ArenaResults.LastStandings.Select(s => s.Name), shown.Select(r => r.Nickname));

        // A second finish changes nothing: one confetti, the same board.
        f.Scene.FindFirstObjectOfType<CoreGameState>()!.TriggerFinish();
        // A step gives a repeated finish the same chance to build its effects as the first one
        // had.
        f.Step();
        Assert.Equal(victory ? 1 : 0, CountNamed(f.Scene, "Confetti"));
    }

    [Fact]
    public void A_finish_board_with_more_units_than_rows_builds_the_rows_it_needs()
    {
        using var f = new ArenaFixture();
        f.Play();
        var board = f.Scene.FindFirstObjectOfType<Leaderboard>(includeInactive: true)!;
        var keep = board.unitPlaces.Take(3).ToList();
        // Only three rows are left for six bots and the player, so the board has to make four more
        // to show all seven.
        foreach (var extra in board.unitPlaces.Skip(3)) f.Scene.Destroy(extra.GameObject);
        // The list is replaced as well, so the board does not go on using the destroyed rows.
        board.unitPlaces = keep;
        f.Scene.FindFirstObjectOfType<CoreGameState>()!.TriggerFinish();
        f.Step();
        Assert.Equal(7, board.unitPlaces.Count(r => r.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_rim_blink_ends_where_the_figure_rested_and_figures_own_their_materials()
    {
        using var f = new ArenaFixture();
        f.Step(2);
        var a = f.Spawner.spawnedUnitControllers[0].StickmanBodyCustomizer!;
        var b = f.Spawner.spawnedUnitControllers[1].StickmanBodyCustomizer!;
        Assert.NotSame(a.ActiveMaterial, b.ActiveMaterial);
        Assert.NotEqual(a.ActiveMaterial!.GetColor("_BaseColor"), b.ActiveMaterial!.GetColor("_BaseColor"));
        var m = a.ActiveMaterial!;
        // The resting values are read before any blink. If the second blink took the lowered value
        // of the first as its rest, the figure would settle there and the exact comparisons below
        // would fail.
        float restMin = m.GetFloat("_RimMin"), restMax = m.GetFloat("_RimMax");
        a.RimBlink();
        f.StepSeconds(0.1f);
        Assert.True(m.GetFloat("_RimMin") < restMin);
        a.RimBlink(); // a second blink completes the first one first
        f.StepSeconds(0.6f);
        Assert.Equal(restMin, m.GetFloat("_RimMin"));
        Assert.Equal(restMax, m.GetFloat("_RimMax"));
        // The other figure's rim is untouched, which a material shared between figures would not
        // allow.
        Assert.Equal(2f, b.ActiveMaterial!.GetFloat("_RimMin"));
    }

    private static int CountNamed(Scene scene, string name)
    {
        var all = new List<GameObject>();
        scene.CollectAll(all, includeInactive: true);
        // Objects already marked for destruction are still collected, so they are left out of the
        // count.
        return all.Count(o => o.Name == name && !o.IsBeingDestroyed);
    }
}
