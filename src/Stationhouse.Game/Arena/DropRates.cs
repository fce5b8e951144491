namespace Stationhouse.Game.Arena;

/// <summary>
/// The weights of the arena's drops: one table over the three drop types and one per type over its
/// kinds. The type and regular tables are set only here; the buff and debuff tables may be replaced.
/// </summary>
public sealed class DropRates
{
    /// <summary>Weight every kind gets in an equal split.</summary>
    public const int EqualWeight = 10;

    /// <summary>Equal weights over every type and every kind.</summary>
    public DropRates()
    {
        DropTypesDropRates = GenerateEqualSplit<Enums.DropType>();
        SetSubTypesToEqual();
    }

    /// <summary>The given type weights (kept by reference, so later changes to it count) and equal kinds.</summary>
    public DropRates(WeightTable<Enums.DropType> typesRates)
    {
        DropTypesDropRates = typesRates;
        SetSubTypesToEqual();
    }

    public WeightTable<Enums.DropType> DropTypesDropRates { get; private set; }
    public WeightTable<Enums.RegularDropType> RegularDropsDropRates { get; private set; } = null!;
    public WeightTable<Enums.BuffDropType> BuffDropsDropRates { get; set; } = null!;
    public WeightTable<Enums.DebuffDropType> DebuffDropsDropRates { get; set; } = null!;

    public void SetSubTypesToEqual()
    {
        RegularDropsDropRates = GenerateEqualSplit<Enums.RegularDropType>();
        BuffDropsDropRates = GenerateEqualSplit<Enums.BuffDropType>();
        DebuffDropsDropRates = GenerateEqualSplit<Enums.DebuffDropType>();
    }

    /// <summary>One entry per value of <typeparamref name="T"/>, in ascending numeric order, each weighing 10.</summary>
    public static WeightTable<T> GenerateEqualSplit<T>() where T : struct, Enum
    {
        var table = new WeightTable<T>();
        foreach (var v in Enum.GetValues<T>()) table.Add(v, EqualWeight);
        return table;
    }
}
