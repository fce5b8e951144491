using Stationhouse.Game.Names;
using Stationhouse.Platform;

namespace Stationhouse.Game.Arena;

/// <summary>
/// Picks the next drop: a weighted roll over the types, then one over the kinds of that type.
/// <para>
/// The roll is biased on purpose and kept that way: r is drawn from [0, T) and the walk stops at the
/// first entry that brings r to zero or below, so the first entry wins w1 + 1 of the T values and the
/// last one loses one. Three weights of 10 give 11/30, 10/30 and 9/30 in table order, two give 11/20
/// and 9/20. The level's tables are ordered so that the kinds favoured by the first place are the
/// ones that matter least (regular drops first, power-up before speed-up).
/// </para>
/// </summary>
public sealed class DropSelector
{
    public const string RegularPrefix = ResourcePaths.RegularDrops;
    public const string BuffPrefix = ResourcePaths.BuffDrops;
    public const string DebuffPrefix = ResourcePaths.DebuffDrops;

    // The paths are built once, so choosing a drop allocates nothing.
    private static readonly string[] RegularPaths = Paths<Enums.RegularDropType>(RegularPrefix);
    private static readonly string[] BuffPaths = Paths<Enums.BuffDropType>(BuffPrefix);
    private static readonly string[] DebuffPaths = Paths<Enums.DebuffDropType>(DebuffPrefix);

    private readonly GameRandom _random;
    private readonly Log? _log;
    private DropRates? _dropRates;
    private DropPoints? _dropValues;

    public DropSelector(GameRandom random, Log? log = null)
    {
        _random = random;
        _log = log;
    }

    public void Initialize(DropRates dropRates, DropPoints? dropValues)
    {
        _dropRates = dropRates;
        _dropValues = dropValues;
    }

    public string GetRegularDropTemplatesPath() => RegularPrefix;
    public string GetBuffDropTemplatesPath() => BuffPrefix;
    public string GetDebuffDropTemplatesPath() => DebuffPrefix;

    /// <summary>The template path and the points of the next drop; exactly two rolls.</summary>
    public (string Path, int Points) GetNextDropTemplate()
    {
        var rates = _dropRates ?? throw new InvalidOperationException("DropSelector used before Initialize.");
        var type = RollRandomTypeByWeight(rates.DropTypesDropRates);
        return NextOfType(type, rates);
    }

    internal (string Path, int Points) NextOfType(Enums.DropType type, DropRates rates)
    {
        switch (type)
        {
            case Enums.DropType.Debuff:
            {
                var kind = RollRandomTypeByWeight(rates.DebuffDropsDropRates);
                return (DebuffPaths[(int)kind], _dropValues?.GetDebuffDropValue(kind) ?? 0);
            }
            case Enums.DropType.Buff:
            {
                var kind = RollRandomTypeByWeight(rates.BuffDropsDropRates);
                return (BuffPaths[(int)kind], _dropValues?.GetBuffDropValue(kind) ?? 0);
            }
            case Enums.DropType.Regular:
            {
                var kind = RollRandomTypeByWeight(rates.RegularDropsDropRates);
                return (RegularPaths[(int)kind], _dropValues?.GetRegularDropValue(kind) ?? 0);
            }
            default:
                _log?.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "Unhandled drop type ${0}. Returned regular drop path", type));
                return (RegularPaths[0], _dropValues?.GetRegularDropValue(Enums.RegularDropType.Figure1) ?? 0);
        }
    }

    /// <summary>A key of <paramref name="weights"/>, drawn by weight (see the class notes for the bias).</summary>
    public T RollRandomTypeByWeight<T>(WeightTable<T> weights) where T : struct, Enum
        => Pick(weights, _random.Range(0, weights.Total()));

    /// <summary>The key the roll gives for the drawn value <paramref name="r"/> in [0, total).</summary>
    public static T Pick<T>(WeightTable<T> weights, int r) where T : struct, Enum
    {
        if (weights.Count == 0) throw new ArgumentException("A weight table needs at least one entry.", nameof(weights));
        var result = weights.KeyAt(0);
        for (int i = 0; i < weights.Count; i++)
        {
            r -= weights.WeightAt(i);
            if (r <= 0)
            {
                result = weights.KeyAt(i);
                break;
            }
        }
        return result;
    }

    private static string[] Paths<T>(string prefix) where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        var paths = new string[values.Length];
        foreach (var v in values) paths[Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture)] = prefix + v;
        return paths;
    }
}
