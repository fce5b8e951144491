/*
 * Tests how the next drop is chosen: a weighted roll for the type, then a template path and points
 * within that type. Pick is the pure part and takes the drawn number directly, so its borders are
 * checked exactly; the random methods around it run on seeded generators. A roll walks the table
 * in the order the entries were added, subtracting weights until the rest is 0 or less, so entry
 * order affects the odds.
 */
using Stationhouse.Game.Arena;
using Stationhouse.Platform;
using static Stationhouse.Game.Enums;

namespace Stationhouse.Game.Tests.Arena;

public sealed class DropSelectionTests
{
    /// <summary>
    /// The order of the Add calls is the order in which a roll walks the entries.
    /// </summary>
    private static WeightTable<DropType> Types(int regular, int buff, int debuff)
    {
        var t = new WeightTable<DropType>();
        t.Add(DropType.Regular, regular);
        t.Add(DropType.Buff, buff);
        t.Add(DropType.Debuff, debuff);
        return t;
    }

    /// <summary>
    /// For weights 10, 10, 10 and r = 11: 11 − 10 = 1 is above 0, then 1 − 10 is not, so Buff wins.
    /// For r = 21: 21 − 10 − 10 = 1 is left, so Debuff wins.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 10, 0, DropType.Regular)]
    [InlineData(10, 10, 10, 10, DropType.Regular)] // the first entry wins at r = w1 too
    [InlineData(10, 10, 10, 11, DropType.Buff)]
    [InlineData(10, 10, 10, 20, DropType.Buff)]
    [InlineData(10, 10, 10, 21, DropType.Debuff)]
    [InlineData(10, 10, 10, 29, DropType.Debuff)]
    [InlineData(1, 0, 0, 0, DropType.Regular)]
    [InlineData(0, 5, 0, 0, DropType.Regular)] // 0 − 0 ≤ 0: the empty first entry still wins at r = 0
    [InlineData(0, 5, 0, 1, DropType.Buff)]
    [InlineData(0, 5, 0, 4, DropType.Buff)]
    [InlineData(0, 0, 0, 0, DropType.Regular)]
    public void The_roll_gives_the_entry_the_drawn_value_falls_in(int regular, int buff, int debuff, int r, DropType expected)
        => Assert.Equal(expected, DropSelector.Pick(Types(regular, buff, debuff), r));

    /// <summary>
    /// With a total of 30 the draw is 0 to 29. Regular takes 0 to 10 (11 values), Buff 11 to 20 (10
    /// values) and Debuff 21 to 29 (9 values).
    /// </summary>
    [Fact]
    public void Equal_weights_come_out_eleven_ten_and_nine_thirtieths()
    {
        var selector = new DropSelector(new GameRandom(3));
        var counts = new int[3];
        const int n = 60_000;
        var table = Types(10, 10, 10);
        for (int i = 0; i < n; i++) counts[(int)selector.RollRandomTypeByWeight(table)]++;
        Assert.InRange(counts[0] / (double)n, 11 / 30.0 - 0.01, 11 / 30.0 + 0.01);
        Assert.InRange(counts[1] / (double)n, 10 / 30.0 - 0.01, 10 / 30.0 + 0.01);
        Assert.InRange(counts[2] / (double)n, 9 / 30.0 - 0.01, 9 / 30.0 + 0.01);
    }

    [Fact]
    public void Rates_keep_the_callers_type_table_and_the_level_orders_its_tables()
    {
        var table = Types(1, 0, 0);
        // The rates hold on to this very table, so the weights changed below, after construction,
        // still reach the selector.
        var rates = new DropRates(table);
        table[DropType.Regular] = 0;
        table[DropType.Debuff] = 7;
        // The weights are now 0, 0, 7. A draw of 0 would still give Regular by the rule above, so
        // the result depends on this seed giving another number.
        var selector = new DropSelector(new GameRandom(1));
        selector.Initialize(rates, null);
        Assert.StartsWith(DropSelector.DebuffPrefix, selector.GetNextDropTemplate().Path);

        var level = new LevelManager();
        // Debuff comes before Buff here, unlike in the helper's table. The comparison is
        // order-sensitive because the first entry gets the extra value at r = 0.
        Assert.Equal([DropType.Regular, DropType.Debuff, DropType.Buff], Keys(level.GetLevelDropTypesRates()));
        Assert.Equal([BuffDropType.PowerUp, BuffDropType.SpeedUp], Keys(level.GetBuffsDropRates()));
        Assert.Equal([DebuffDropType.Freeze, DebuffDropType.Stun], Keys(level.GetDebuffsDropRates()));
        Assert.Equal([RegularDropType.Figure1, RegularDropType.Figure2, RegularDropType.Figure3], Keys(new DropRates().RegularDropsDropRates));
    }

    /// <summary>
    /// Reads the keys by position, so the result keeps the table's own order.
    /// </summary>
    private static T[] Keys<T>(WeightTable<T> t) where T : struct, Enum
        => Enumerable.Range(0, t.Count).Select(t.KeyAt).ToArray();

    [Fact]
    public void Buffs_and_debuffs_carry_their_table_points_and_a_power_up_none()
    {
        using var world = new ArenaWorld();
        var dropPoints = world.Scene.CreateObject("Spawner").AddComponent<DropPoints>();
        var selector = new DropSelector(new GameRandom(9));
        var rates = new DropRates();
        selector.Initialize(rates, dropPoints);
        var seen = new Dictionary<string, int>();
        // 200 rolls of each type, enough for both templates of each to turn up; a missing path
        // would fail the comparison below.
        for (int i = 0; i < 400; i++)
        {
            var (path, p) = selector.NextOfType(i % 2 == 0 ? DropType.Buff : DropType.Debuff, rates);
            seen[path] = p;
        }
        var expected = new Dictionary<string, int>
        {
            ["DropsPrefabs/Buff/SpeedUp"] = 20, ["DropsPrefabs/Buff/PowerUp"] = 0,
            ["DropsPrefabs/Debuff/Freeze"] = 0, ["DropsPrefabs/Debuff/Stun"] = 0,
        };
        // Both sides are sorted by path since a dictionary promises no order. Comparing whole sets
        // also catches a path that should not occur.
        Assert.Equal(expected.OrderBy(e => e.Key), seen.OrderBy(e => e.Key));
    }

    [Fact]
    public void An_unknown_type_warns_and_falls_back_to_the_first_figure()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        // No engine exists here, so the log is handed to the selector directly.
        var selector = new DropSelector(new GameRandom(1), log);
        var rates = new DropRates();
        selector.Initialize(rates, null);
        // 7 matches no handled type, so the selector logs the warning and still returns a usable
        // path.
        Assert.Equal("DropsPrefabs/Regular/Figure1", selector.NextOfType((DropType)7, rates).Path);
        Assert.True(sink.Contains(LogLevel.Warning, "Unhandled drop type $7. Returned regular drop path"));
    }

    /// <summary>
    /// The rows are the edges of three bands: 1 to 2 gives 20 points, 3 to 6 gives 30 and 7 to 10
    /// gives 10.
    /// </summary>
    [Theory]
    [InlineData(1, 1.25f, 20)]
    [InlineData(2, 1.25f, 20)]
    [InlineData(3, 1.4f, 30)]
    [InlineData(6, 1.4f, 30)]
    [InlineData(7, 1f, 10)]
    [InlineData(10, 1f, 10)]
    public void A_regular_drop_takes_its_size_and_points_from_the_draw(int k, float grow, int points)
        => Assert.Equal((grow, points), DropItem.SizeFor(k));
}
