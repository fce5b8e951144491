/*
 * Fills each line with words for as long as the measured width allows, and starts a new line at
 * each newline.
 */
namespace Stationhouse.Desktop.Ui;

/// <summary>Breaks text into lines at spaces (and at explicit newlines) so each fits a width.</summary>
public static class TextWrap
{
    public static List<string> Lines(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var words = paragraph.Split(' ');
            var line = "";
            foreach (var w in words)
            {
                var candidate = line.Length == 0 ? w : line + " " + w;
                // An empty line takes its word unmeasured, so a word wider than the limit is
                // neither split nor dropped but overflows.
                if (line.Length > 0 && measure(candidate) > maxWidth)
                {
                    lines.Add(line);
                    line = w;
                }
                else line = candidate;
            }
            lines.Add(line);
        }
        return lines;
    }
}
