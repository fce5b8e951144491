using System.Globalization;
using System.Numerics;
using Stationhouse.Platform;

namespace Stationhouse.Game.Presentation;

/// <summary>"+N" texts for the amounts a station pays, made once each and kept, so showing one allocates nothing.</summary>
public static class MoneyText
{
    /// <summary>The colour of money coming in.</summary>
    public static readonly Color Earned = Color.FromBytes(0x7E, 0xE0, 0x6E);

    private const int Cached = 4096;
    private static readonly string?[] Plus = new string?[Cached];

    public static string PlusAmount(int amount)
    {
        if ((uint)amount >= Cached) return "+" + amount.ToString(CultureInfo.InvariantCulture);
        return Plus[amount] ??= "+" + amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A rising "+N" over a place where the station earned <paramref name="amount"/>.</summary>
    public static void ShowEarned(Vector3 at, int amount)
    {
        if (amount <= 0) return;
        IPlayTracker.Current?.ShowFloatingText(at + new Vector3(0f, 1.8f, 0f), 1f, PlusAmount(amount), Earned);
    }
}
