using System.Globalization;
using System.Text;
using System.Text.Json;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Desktop.Hosting;

/// <summary>
/// The profile as one JSON object, keys in order: ints and floats as numbers, strings as strings.
/// Keys the game knows but the store does not hold yet are shown with the value a read gives.
/// </summary>
public static class ProfileDump
{
    public static string ToJson(IKeyValueStore store, IEnumerable<(string Key, ValueKind Kind, object Default)>? defaults = null)
    {
        var rows = new SortedDictionary<string, (ValueKind Kind, object Value)>(StringComparer.Ordinal);
        if (defaults is not null)
            foreach (var (key, kind, value) in defaults) rows[key] = (kind, value);
        foreach (var (key, kv) in store.Snapshot()) rows[key] = kv;
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (key, (kind, value)) in rows)
            {
                switch (kind)
                {
                    case ValueKind.Int: w.WriteNumber(key, (int)value); break;
                    case ValueKind.Float:
                    {
                        float f = (float)value;
                        // JSON has no NaN or infinity; such a value is shown as its text.
                        if (float.IsFinite(f)) w.WriteNumber(key, f);
                        else w.WriteString(key, f.ToString(CultureInfo.InvariantCulture));
                        break;
                    }
                    default: w.WriteString(key, (string)value); break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
