/*
 * Checks the price, level and multiplier of the upgrade items in PlayerData. Fresh builds a scene
 * with a WorldParametersManager, whose default settings the calculations use, and a profile on an
 * empty store. Price grows by a rising step per level, while the multiplier compounds, and each
 * item keeps its own level.
 */
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Game.Tests.Flow;

public sealed class UpgradePricingTests
{
    private static PlayerData Fresh()
    {
        var engine = new Engine(1, new MemoryKeyValueStore());
        engine.CreateScene("Pricing", s => s.CreateObject("World").AddComponent<WorldParametersManager>());
        PlayerData.Create(engine);
        return PlayerData.Instance;
    }

    /// <summary>
    /// The price is 100 plus 25 times the sum 1 to level: level 3 gives 100 + 25 · (1 + 2 + 3) =
    /// 250. A negative level has no steps and costs the base.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 125)]
    [InlineData(2, 175)]
    [InlineData(3, 250)]
    [InlineData(4, 350)]
    [InlineData(5, 475)]
    [InlineData(-3, 100)]
    public void Price_is_base_plus_the_step_sum(int level, int price)
    {
        var p = Fresh();
        p.SpeedMultiplierLevel = level;
        Assert.Equal(price, p.GetUpgradePrice(Enums.UpgradeItem.Speed));
    }

    [Fact]
    public void Price_sum_wraps_like_32_bit_ints()
    {
        // 25 · 20000 · 20001 / 2 overflows an int; the sum wraps one addition at a time.
        long exact = 100L + 25L * 20000 * 20001 / 2;
        // The exact value is 5,000,250,100, which wraps to 705,282,804. Adding with wrap-around at
        // each step ends on the same number as cutting the exact sum to 32 bits once.
        Assert.Equal(unchecked((int)exact), PlayerData.MultiPrice(100, 25, 20000));
    }

    [Fact]
    public void Three_speed_purchases_leave_the_other_items_alone()
    {
        var p = Fresh();
        for (int i = 0; i < 3; i++) p.UpgradeLevel(Enums.UpgradeItem.Speed);
        Assert.Equal(3, p.GetUpgradeLevel(Enums.UpgradeItem.Speed));
        Assert.Equal(250, p.GetUpgradePrice(Enums.UpgradeItem.Speed));
        // Compared to five decimals, as repeated float multiplication may round differently.
        Assert.Equal(1.05f * 1.05f * 1.05f, p.GetUpgradeMultiplier(Enums.UpgradeItem.Speed), 5);
        Assert.Equal(0, p.GetUpgradeLevel(Enums.UpgradeItem.Strength));
        Assert.Equal(100, p.GetUpgradePrice(Enums.UpgradeItem.MagnetPower));
        Assert.Equal(1f, p.GetUpgradeMultiplier(Enums.UpgradeItem.Strength));
    }

    [Fact]
    public void Values_outside_the_enumeration_get_the_fixed_answers()
    {
        var p = Fresh();
        // The cast compiles for any int, so the methods must cope with a value that names no item.
        // Level reads as 1, price as 0 and multiplier as 1.
        var bogus = (Enums.UpgradeItem)7;
        p.UpgradeLevel(bogus);
        Assert.Equal(1, p.GetUpgradeLevel(bogus));
        Assert.Equal(0, p.GetUpgradePrice(bogus));
        Assert.Equal(1f, p.GetUpgradeMultiplier(bogus));
        // The upgrade call above must not have raised any real item's level.
        Assert.Equal(0, p.SpeedMultiplierLevel + p.StrengthMultiplierLevel + p.MagnetPowerMultiplierLevel);
    }

    [Fact]
    public void A_zero_multiplier_per_level_reads_as_one()
    {
        var p = Fresh();
        // Level 2 would otherwise give 0 · 0 = 0 and wipe out whatever it multiplies; a zero
        // setting counts as no bonus.
        WorldParametersManager.Instance!.baseStrengthMultiplierPerLevel = 0f;
        p.StrengthMultiplierLevel = 2;
        Assert.Equal(1f, p.GetUpgradeMultiplier(Enums.UpgradeItem.Strength));
    }
}
