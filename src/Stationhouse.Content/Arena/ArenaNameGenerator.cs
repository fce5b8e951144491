using System.Text;

namespace Stationhouse.Content.Arena;

/// <summary>
/// Makes the arena's first names from syllables: a start, a middle or none, and an ending, with a few
/// rules that keep them pronounceable (no triple letters, no vowel pile-ups, three to nine letters).
/// Deterministic: the same seed gives the same list. <c>tools/generate-arena-names.cs</c> writes its
/// output to <c>Arena/Names.txt</c>, which the game ships.
/// </summary>
public static class ArenaNameGenerator
{
    public const int DefaultCount = 2400;
    public const int DefaultSeed = 20261223;

    private static readonly string[] Starts =
    [
        "A", "Al", "Am", "An", "Ar", "Ba", "Be", "Bo", "Bri", "Ca", "Cal", "Ce", "Cla", "Co", "Da", "Dai",
        "De", "Di", "Do", "E", "El", "Em", "Er", "Fa", "Fe", "Fi", "Flo", "Ga", "Ge", "Gi", "Gra", "Ha",
        "He", "Hi", "Ho", "I", "Il", "Is", "Ja", "Je", "Jo", "Ju", "Ka", "Ke", "Ki", "Ko", "La", "Le", "Li",
        "Lo", "Lu", "Ma", "Me", "Mi", "Mo", "Na", "Ne", "Ni", "No", "O", "Ol", "Or", "Pa", "Pe", "Pi", "Ra",
        "Re", "Ri", "Ro", "Ru", "Sa", "Se", "Si", "So", "Sta", "Ta", "Te", "Ti", "To", "Tri", "U", "Va",
        "Ve", "Vi", "Wa", "Wi", "Ya", "Yo", "Za", "Ze", "Zo",
    ];

    private static readonly string[] Middles =
    [
        "b", "bel", "d", "dor", "l", "la", "le", "li", "lo", "m", "ma", "mi", "n", "na", "ne", "ni", "r",
        "ra", "re", "ri", "ro", "s", "sa", "t", "ta", "ti", "v", "va", "vi", "z",
    ];

    private static readonly string[] Ends =
    [
        "a", "an", "ah", "ar", "as", "beth", "bert", "by", "da", "den", "der", "dy", "e", "el", "ella",
        "en", "er", "es", "ette", "i", "ia", "ie", "in", "ina", "ine", "io", "is", "ison", "ka", "ko",
        "la", "lan", "le", "ley", "li", "lin", "lo", "ly", "ma", "mon", "n", "na", "ne", "ni", "no", "o",
        "on", "or", "os", "ra", "ren", "ric", "rie", "ro", "ry", "sa", "se", "son", "ta", "ti", "to", "ton",
        "us", "va", "vin", "y", "ya",
    ];

    public static List<string> Generate(int count = DefaultCount, int seed = DefaultSeed)
    {
        var rng = new Random(seed);
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var names = new List<string>(count);
        var sb = new StringBuilder(12);
        int attempts = 0;
        while (names.Count < count)
        {
            if (++attempts > count * 200) throw new InvalidOperationException("The syllables cannot make that many distinct names.");
            sb.Clear();
            sb.Append(Starts[rng.Next(Starts.Length)]);
            if (rng.Next(100) < 45) sb.Append(Middles[rng.Next(Middles.Length)]);
            sb.Append(Ends[rng.Next(Ends.Length)]);
            var name = sb.ToString();
            if (!Pronounceable(name) || !seen.Add(name)) continue;
            names.Add(name);
        }
        return names;
    }

    /// <summary>The list as the asset holds it: one name per line, each line ended by a line feed.</summary>
    public static string ToAssetText(IEnumerable<string> names)
    {
        var sb = new StringBuilder();
        foreach (var n in names) sb.Append(n).Append('\n');
        return sb.ToString();
    }

    // Letter pairs that read well inside a first name; any other pair of consonants or vowels is refused.
    private static readonly HashSet<string> ConsonantPairs = new(StringComparer.Ordinal)
    {
        "nd", "nt", "ll", "rl", "rn", "rd", "rt", "st", "sh", "th", "ch", "ns", "nn", "mm", "ld", "lt",
        "rk", "ck", "nk", "ng", "br", "tr", "dr", "gr", "cr", "bl", "cl", "gl", "fl", "pl", "rb", "rm",
        "rs", "ls", "lm", "rc", "ss", "tt", "ny", "ly", "ry", "dy", "by", "ty", "sy", "ky", "my", "vy",
        "lb", "lf", "nc", "nz", "rg", "rv", "lv", "ts", "ks", "rr", "sl", "sm", "sk", "mb", "mp",
    };

    private static readonly HashSet<string> VowelPairs = new(StringComparer.Ordinal)
    {
        "ai", "ia", "io", "ie", "ea", "ei", "ey", "ay", "oy", "ya", "yo", "ue", "ua", "eo",
    };

    private static bool Pronounceable(string name)
    {
        if (name.Length is < 3 or > 9) return false;
        var s = name.ToLowerInvariant();
        bool hasVowel = false;
        for (int i = 0; i < s.Length; i++)
        {
            if (IsVowel(s[i])) hasVowel = true;
            if (i == 0) continue;
            string pair = s.Substring(i - 1, 2);
            bool v0 = IsVowel(s[i - 1]), v1 = IsVowel(s[i]);
            if (v0 && v1 && !VowelPairs.Contains(pair)) return false;
            if (!v0 && !v1 && !ConsonantPairs.Contains(pair)) return false;
            if (i >= 2 && IsVowel(s[i]) == IsVowel(s[i - 1]) && IsVowel(s[i - 1]) == IsVowel(s[i - 2])) return false;
        }
        return hasVowel;
    }

    private static bool IsVowel(char c) => "aeiouy".Contains(c);
}
