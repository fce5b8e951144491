/*
 * Pins down the random generator's ranges, repeatability and distribution. Each test makes its own
 * seeded generator, so even the statistical checks give the same result on each run.
 */
using System.Numerics;

namespace Stationhouse.Platform.Tests.Core;

public sealed class GameRandomTests
{
    /// <summary>
    /// With no value to choose from, the result is the first argument: 3 for (3, 3) and 5 for (5,
    /// 2).
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    public void Empty_or_reversed_int_range_returns_its_lower_end(int min, int max)
        => Assert.Equal(min, new GameRandom(1).Range(min, max));

    [Fact]
    public void Int_range_covers_every_value_below_the_upper_end_and_never_the_end()
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        // With 2000 draws over five values, missing one by chance is out of the question.
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(0, 5));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, seen.Order());
    }

    [Fact]
    public void Same_seed_gives_the_same_sequence()
    {
        var a = new GameRandom(99);
        var b = new GameRandom(99);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0f, 10f), b.Range(0f, 10f));
    }

    [Fact]
    public void Unit_disc_points_are_inside_and_uniform_by_area()
    {
        var r = new GameRandom(3);
        int inner = 0;
        const int n = 20000;
        for (int i = 0; i < n; i++)
        {
            var p = r.InsideUnitCircle();
            // The margin allows for float rounding at the rim.
            Assert.True(p.LengthSquared() <= 1f + 1e-6f);
            // Drawing the radius evenly would put about half the points in here, not a quarter,
            // and crowd the centre.
            if (p.Length() < 0.5f) inner++;
        }
        // A quarter of the disc's area lies within half its radius.
        Assert.InRange(inner / (double)n, 0.23, 0.27);
    }

    [Fact]
    public void Float_range_stays_within_both_ends()
    {
        var r = new GameRandom(5);
        for (int i = 0; i < 5000; i++) Assert.InRange(r.Range(-2f, 3f), -2f, 3f);
        Assert.Equal(4f, r.Range(4f, 4f));
    }
}
