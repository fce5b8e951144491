/*
 * Checks the ranking on the arena's score board, which is keyed by unit and not by name. Entries
 * are added first and Rank is called before the order is read, through the indexer or as plain
 * standings.
 */
using Stationhouse.Game.Arena;

namespace Stationhouse.Game.Tests.Arena;

public sealed class StandingsTests
{
    [Fact]
    public void Most_points_come_first_and_among_equals_the_later_entry()
    {
        using var w = new ArenaWorld();
        var a = w.Character();
        var b = w.Character();
        var c = w.Character();
        var d = w.Character();
        var table = new Standings();
        table.Add(a, "Ann", 20, false);
        table.Add(b, "Ann", 20, true); // same name, another unit: both stay on the board
        table.Add(c, "Cy", 50, false);
        table.Add(d, "Dee", 0, false);
        // Ignored because the unit is already entered; taking the 99 would put it on top.
        table.Add(a, "Ann", 99, false); // a unit is entered once
        // From the entry order 20, 20, 50, 0 this gives c, b, a, d: of the two with 20 points, b
        // was added later and goes first.
        table.Rank();
        Assert.Equal(4, table.Count);
        Assert.Same(c, table[0].Unit);
        Assert.Same(b, table[1].Unit);
        Assert.True(table[1].IsPlayer);
        Assert.Same(a, table[2].Unit);
        Assert.Same(d, table[3].Unit);
        Assert.Equal(
            new[] { new ArenaStanding("Cy", 50, false), new ArenaStanding("Ann", 20, true), new ArenaStanding("Ann", 20, false), new ArenaStanding("Dee", 0, false) },
            table.ToStandings());
    }
}
