using System.Globalization;

namespace Stationhouse.Game.Presentation;

/// <summary>"+N" texts for the amounts a station pays, made once each and kept, so showing one allocates nothing.</summary>
public static class MoneyText
{
    private const int Cached = 4096;
    private static readonly string?[] Plus = new string?[Cached];

    public static string PlusAmount(int amount)
    {
        if ((uint)amount >= Cached) return "+" + amount.ToString(CultureInfo.InvariantCulture);
        return Plus[amount] ??= "+" + amount.ToString(CultureInfo.InvariantCulture);
    }
}
