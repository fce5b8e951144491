/*
 * Turns recorded input into a list of changes and turns input values back into single lines of the
 * same grammar. Parse checks each line and adds one change per data line, in file order, without
 * merging it with earlier ones, so carrying state from frame to frame is left to the caller. The
 * Format methods are the writing side: InputRecorder decides what has changed and writes the lines
 * they return. Both sides share the header constant, the HostKeys names and the Quote and Unquote
 * pair, so a change to one side of the grammar needs the same change on the other.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Stationhouse.Desktop.Input;

/// <summary>
/// The text format of recorded input. After the header line "stationhouse-input 1", each line is
/// "FRAME KIND VALUES" and says what changed at that frame (0-based); the state holds until changed:
/// <code>
/// 12 pointer 0.5000 0.8000 down     pointer at 50 % across, 80 % down, pressed ("up" when released)
/// 40 keys W+Right                   keys held ("-" for none)
/// 60 stick 0.000 1.000              gamepad left stick, x right and y forward
/// 61 text "Officer \"Ann\""        characters typed that frame, quoted, with \" \\ \n \t \uXXXX
/// </code>
/// Blank lines and lines starting with '#' are skipped. Frames never go backwards.
/// </summary>
public static class InputRecording
{
    public const string Header = "stationhouse-input 1";

    /// <summary>
    /// Built from the enum's own names, so renaming a HostKeys member changes the file format.
    /// Lookup is case-sensitive, and None is left out because an empty set is written as "-".
    /// </summary>
    private static readonly Dictionary<string, HostKeys> KeysByName = Enum.GetValues<HostKeys>()
        .Where(k => k != HostKeys.None)
        .ToDictionary(k => k.ToString(), StringComparer.Ordinal);

    /// <summary>A change at one frame, as read from a file.</summary>
    public readonly record struct Change(long Frame, string Kind, InputFrame Values);

    /// <summary>Reads a recording; a malformed one throws with "FILE:LINE: reason".</summary>
    public static List<Change> Parse(string name, TextReader reader)
    {
        // The reader is read to its end but not disposed; it stays the caller's.
        var changes = new List<Change>();
        string? line;
        int lineNo = 0;
        bool headerSeen = false;
        long lastFrame = 0;
        var inv = CultureInfo.InvariantCulture;
        while ((line = reader.ReadLine()) is not null)
        {
            lineNo++;
            var text = line.Trim();
            // Skipped before the header test, so comments may stand above the header; they still
            // count towards the line number in errors.
            if (text.Length == 0 || text[0] == '#') continue;
            InputRecordingException Fail(string why) => new($"{name}:{lineNo}: {why}");
            if (!headerSeen)
            {
                if (text != Header) throw Fail($"expected the header \"{Header}\"");
                headerSeen = true;
                continue;
            }

            int sp1 = text.IndexOf(' ');
            if (sp1 < 0) throw Fail("expected FRAME KIND VALUES");
            // NumberStyles.None takes digits only, so a sign is refused and a frame cannot be
            // negative; a number too big for a long fails here too.
            if (!long.TryParse(text.AsSpan(0, sp1), NumberStyles.None, inv, out long frame)) throw Fail($"\"{text[..sp1]}\" is not a frame number");
            // Equal frames pass, since a pointer, a key and a stick change may share one frame.
            if (frame < lastFrame) throw Fail($"frame {frame} comes after frame {lastFrame}");
            lastFrame = frame;
            var rest = text[(sp1 + 1)..].TrimStart();
            int sp2 = rest.IndexOf(' ');
            string kind = sp2 < 0 ? rest : rest[..sp2];
            // A line with no values gets an empty string here, which each kind below then refuses
            // with its own message.
            string args = sp2 < 0 ? "" : rest[(sp2 + 1)..].Trim();
            // Only the field that belongs to the kind is filled; the rest stay at their defaults,
            // so Values must be read together with Kind.
            var v = new InputFrame();
            switch (kind)
            {
                case "pointer":
                {
                    var parts = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length != 3) throw Fail("pointer needs X Y and down or up");
                    if (!TryFraction(parts[0], out float x) || !TryFraction(parts[1], out float y))
                        throw Fail("pointer coordinates must be numbers from 0 to 1");
                    v.Pointer = new Vector2(x, y);
                    v.PointerDown = parts[2] switch
                    {
                        "down" => true,
                        "up" => false,
                        _ => throw Fail($"pointer state must be down or up, not \"{parts[2]}\""),
                    };
                    break;
                }
                case "keys":
                {
                    if (args.Length == 0) throw Fail("keys needs key names joined by '+', or '-' for none");
                    if (args != "-")
                    {
                        // Names are not trimmed, so "W + Right" fails. "W+Right" gives 1 | 128 =
                        // 129.
                        foreach (var k in args.Split('+'))
                        {
                            if (!KeysByName.TryGetValue(k, out var key)) throw Fail($"unknown key \"{k}\"");
                            v.Keys |= key;
                        }
                    }
                    break;
                }
                case "stick":
                {
                    var parts = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length != 2 || !TryAxis(parts[0], out float sx) || !TryAxis(parts[1], out float sy))
                        throw Fail("stick needs two numbers from -1 to 1");
                    v.Stick = new Vector2(sx, sy);
                    break;
                }
                case "text":
                    v.Text = Unquote(args) ?? throw Fail("text needs a quoted string");
                    break;
                default:
                    throw Fail($"unknown kind \"{kind}\" (pointer, keys, stick or text)");
            }
            changes.Add(new Change(frame, kind, v));
        }
        if (!headerSeen) throw new InputRecordingException($"{name}:{Math.Max(lineNo, 1)}: the file is empty; expected the header \"{Header}\"");
        return changes;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a dot, which TryFraction requires.
    /// </summary>
    public static string FormatPointer(long frame, Vector2 p, bool down)
        => string.Create(CultureInfo.InvariantCulture, $"{frame} pointer {p.X:0.0000} {p.Y:0.0000} {(down ? "down" : "up")}");

    public static string FormatKeys(long frame, HostKeys keys)
    {
        if (keys == HostKeys.None) return $"{frame} keys -";
        var names = new List<string>();
        // None must be skipped because (keys & 0) == 0 holds for any set. Names come out in bit
        // order, whatever order the keys were pressed in.
        foreach (var k in Enum.GetValues<HostKeys>())
            if (k != HostKeys.None && (keys & k) == k) names.Add(k.ToString());
        return $"{frame} keys {string.Join('+', names)}";
    }

    public static string FormatStick(long frame, Vector2 s)
        => string.Create(CultureInfo.InvariantCulture, $"{frame} stick {s.X:0.000} {s.Y:0.000}");

    public static string FormatText(long frame, string text) => $"{frame} text {Quote(text)}";

    public static string Quote(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || char.IsSurrogate(c)) sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }

    /// <summary>The text inside a quoted string with its escapes undone, or null when it is not one.</summary>
    public static string? Unquote(string s)
    {
        // The length test stops a lone quote from counting as both the opening and the closing
        // one.
        if (s.Length < 2 || s[0] != '"' || s[^1] != '"') return null;
        var sb = new StringBuilder();
        for (int i = 1; i < s.Length - 1; i++)
        {
            char c = s[i];
            if (c == '"') return null;
            if (c != '\\') { sb.Append(c); continue; }
            // The backslash stands right before the closing quote, so it has nothing to escape.
            if (++i >= s.Length - 1) return null;
            switch (s[i])
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case 'n': sb.Append('\n'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    if (i + 4 > s.Length - 2) return null;
                    if (!int.TryParse(s.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code)) return null;
                    sb.Append((char)code);
                    // Moves to the last digit; the loop's own step then passes it.
                    i += 4;
                    break;
                default: return null;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// No sign or exponent is accepted. NaN can get through TryParse but fails the range
    /// comparisons.
    /// </summary>
    private static bool TryFraction(string s, out float v)
        => float.TryParse(s, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out v) && v >= 0f && v <= 1f;

    private static bool TryAxis(string s, out float v)
        => float.TryParse(s, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v)
           && v >= -1f && v <= 1f;
}
