using System.Globalization;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Arena;

/// <summary>The two labels over an arena figure: its name and its points.</summary>
public sealed class StickmanTextController : Component
{
    private static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");

    public WorldTextLabel? pointsText;
    public WorldTextLabel? nameText;

    private int _shownPoints = int.MinValue;

    /// <summary>The name the label shows (a unit keeps its name nowhere else).</summary>
    public string NameText => nameText?.Text ?? "";

    public void SetNameText(string? name)
    {
        if (nameText is not null) nameText.Text = name ?? "";
    }

    /// <summary>Shows the points grouped by three ("1,234"), then redraws the live board.</summary>
    public void SetPointsText(int points)
    {
        // The same value is not formatted again: a 0-point drop still refreshes the board, for free.
        if (pointsText is not null && points != _shownPoints)
        {
            pointsText.Text = FormatPoints(points);
            _shownPoints = points;
        }
        InGameLeaderBoard.instance?.UpdateInGameLeaderBoard();
    }

    // Scores repeat across units and rounds (steps of 10 from 0), so each value is formatted once.
    private static readonly Dictionary<int, string> Formatted = new();

    public static string FormatPoints(int points)
    {
        if (Formatted.TryGetValue(points, out var s)) return s;
        s = points.ToString("N0", EnUs);
        if (Formatted.Count < 4096) Formatted[points] = s;
        return s;
    }
}
