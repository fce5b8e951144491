/*
 * Checks which drop a bot picks at each difficulty by calling the static index chooser directly,
 * without a scene. Each case draws many times from a seeded generator, then compares the set of
 * indices seen and the share of each with the table.
 */
using Stationhouse.Game.Arena;
using Stationhouse.Platform;
using static Stationhouse.Game.Enums;

namespace Stationhouse.Game.Tests.Arena;

public sealed class BotChoiceTests
{
    // Indices each difficulty may choose among n drops sorted nearest first, with their expected shares.
    public static TheoryData<BotDifficulty, int, int[], double[]> Cases => new()
    {
        { BotDifficulty.High, 1, [0], [1] },
        { BotDifficulty.Random, 1, [0], [1] },
        { BotDifficulty.High, 5, [0], [1] },
        { BotDifficulty.Medium, 2, [0, 1], [0.5, 0.5] },
        { BotDifficulty.Low, 2, [1], [1] },
        { BotDifficulty.Low, 3, [1], [1] },
        { BotDifficulty.Medium, 3, [0, 1], [0.5, 0.5] },
        { BotDifficulty.Random, 3, [0, 1, 2], [1 / 3.0, 1 / 3.0, 1 / 3.0] },
        { BotDifficulty.Low, 5, [2, 3], [0.75, 0.25] },
        { BotDifficulty.Medium, 5, [0, 1, 2], [0.25, 0.25, 0.5] },
        { BotDifficulty.Random, 5, [0, 2, 4], [1 / 3.0, 1 / 3.0, 1 / 3.0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_difficulty_chooses_among_its_own_drops(BotDifficulty difficulty, int n, int[] indices, double[] shares)
    {
        var random = new GameRandom(11);
        var counts = new Dictionary<int, int>();
        // At 20,000 draws a share of 0.5 has a standard deviation of about 0.0035, so the 0.015
        // margin below is over four deviations wide.
        const int draws = 20_000;
        for (int i = 0; i < draws; i++)
        {
            int k = FindDrop.ChooseIndex((int)difficulty, n, random);
            counts[k] = counts.GetValueOrDefault(k) + 1;
        }
        // Sorted keys must match the list exactly, so a forbidden index fails as surely as a
        // missing one. It also guarantees that the lookups below find their keys.
        Assert.Equal(indices, counts.Keys.Order());
        for (int i = 0; i < indices.Length; i++)
            Assert.InRange(counts[indices[i]] / (double)draws, shares[i] - 0.015, shares[i] + 0.015);
    }

    /// <summary>
    /// One row has no drops, the other has four drops but a power outside the difficulties; both
    /// give -1 instead of an index.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 4)]
    public void No_drops_or_an_unknown_power_choose_nothing(int power, int n)
        => Assert.Equal(-1, FindDrop.ChooseIndex(power, n, new GameRandom(1)));
}
