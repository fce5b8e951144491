using System.Globalization;
using System.Text;
using System.Xml;

namespace Stationhouse.Game.Economy;

/// <summary>
/// The saved layout's text: a root "items" holding one "item" per entry with the attributes "id",
/// "value1" (owned) and "value2" (remaining price), one per line, indented by two spaces.
/// </summary>
public static class LevelDataXml
{
    private static readonly XmlWriterSettings WriterSettings = new()
    {
        OmitXmlDeclaration = true,
        Indent = true,
        IndentChars = "  ",
        // Fixed, so the same layout gives the same bytes on every platform.
        NewLineChars = "\n",
        NewLineHandling = NewLineHandling.Replace,
    };

    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        // The text comes from the profile file, which anyone can edit: no DTDs, no external entities.
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreWhitespace = true,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    /// <summary>Writes the whole map in its own order.</summary>
    public static string Write(IEnumerable<KeyValuePair<int, (bool Owned, int Price)>> entries)
    {
        var sb = new StringBuilder();
        using (var w = XmlWriter.Create(sb, WriterSettings))
        {
            w.WriteStartElement("items");
            foreach (var (key, (owned, price)) in entries)
            {
                w.WriteStartElement("item");
                w.WriteAttributeString("id", key.ToString(CultureInfo.InvariantCulture));
                w.WriteAttributeString("value1", owned ? "true" : "false");
                w.WriteAttributeString("value2", price.ToString(CultureInfo.InvariantCulture));
                w.WriteEndElement();
            }
            w.WriteEndElement();
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads every "item" below the root, in document order, into <paramref name="into"/> (a repeated
    /// id: the last one counts). What cannot be read is skipped and described in
    /// <paramref name="problems"/>; text after a point where the XML breaks is lost, what came before
    /// it is kept. Never throws for bad text.
    /// </summary>
    public static void Read(string text, OrderedDictionary<int, (bool Owned, int Price)> into, List<string> problems)
    {
        var seen = new HashSet<int>();
        try
        {
            using var sr = new StringReader(text);
            using var r = XmlReader.Create(sr, ReaderSettings);
            while (r.Read())
            {
                if (r.NodeType != XmlNodeType.Element || r.Depth == 0 || r.Name != "item") continue;
                int line = ((IXmlLineInfo)r).LineNumber;
                string? id = r.GetAttribute("id");
                string? value1 = r.GetAttribute("value1");
                string? value2 = r.GetAttribute("value2");
                string? missing = id is null ? "id" : value1 is null ? "value1" : value2 is null ? "value2" : null;
                if (missing is not null)
                {
                    problems.Add($"the item on line {line} has no \"{missing}\"");
                    continue;
                }
                if (!TryInt(id!, out int key))
                {
                    problems.Add($"the item on line {line} has the id \"{id}\", not an integer");
                    continue;
                }
                if (!TryBool(value1!, out bool owned))
                {
                    problems.Add($"the item {key} on line {line} has value1 \"{value1}\", not true, false, 1 or 0");
                    continue;
                }
                if (!TryInt(value2!, out int price))
                {
                    problems.Add($"the item {key} on line {line} has value2 \"{value2}\", not an integer");
                    continue;
                }
                if (!seen.Add(key)) problems.Add($"the id {key} repeats on line {line}; the last one counts");
                into[key] = (owned, price);
            }
        }
        catch (XmlException ex)
        {
            problems.Add($"the text is not well-formed XML (line {ex.LineNumber}, position {ex.LinePosition}): {ex.Message}");
        }
    }

    private static bool TryInt(string s, out int value)
        => int.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out value);

    private static bool TryBool(string s, out bool value)
    {
        switch (s.Trim())
        {
            case "true": case "1": value = true; return true;
            case "false": case "0": value = false; return true;
            default: value = false; return false;
        }
    }
}
