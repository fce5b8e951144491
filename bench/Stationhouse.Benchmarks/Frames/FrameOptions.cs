/*
 * Parses the command line into a name-to-value table and hands out checked values on request. The
 * constructor stores every option without knowing which are valid; the typed readers validate a
 * value when asked and mark its name as read. RejectUnused compares the two sets, so it has to be
 * called after the last reader. Bad input of each kind surfaces as FrameOptionException, whose
 * message the harness prints above the usage text.
 */
using System.Globalization;

namespace Stationhouse.Benchmarks.Frames;

internal sealed class FrameOptionException(string message) : Exception(message);

/// <summary>
/// The harness's command line: the scenario name first, then "--name value" options and bare flags.
/// Every option must be read by the scenario it was given to; a stray one is an error, not ignored.
/// </summary>
internal sealed class FrameOptions
{
    private readonly Dictionary<string, string?> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    /// <summary>
    /// Needs at least one argument; FrameHarness.Run handles the empty case before coming here.
    /// </summary>
    public FrameOptions(string[] args)
    {
        Scenario = args[0];
        if (Scenario.StartsWith('-')) throw new FrameOptionException($"the scenario comes first, not '{Scenario}'");
        for (int i = 1; i < args.Length; i++)
        {
            string a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length < 3)
                throw new FrameOptionException($"unexpected argument '{a}'");
            // The next argument is the value unless it starts with two dashes, so "--seed -5"
            // reads as -5, while "--full --seed 7" leaves "full" with a null value, which marks a
            // bare flag.
            string? value = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            if (!_values.TryAdd(a[2..], value)) throw new FrameOptionException($"'{a}' is given twice");
        }
        Reps = Int("reps", 1, min: 1);
        Seed = Int("seed", 12345, min: int.MinValue);
    }

    public string Scenario { get; }
    public int Reps { get; }
    public int Seed { get; }

    /// <summary>
    /// A flag followed by a plain word has taken that word as its value, and is refused here.
    /// </summary>
    public bool Flag(string name)
    {
        if (!_values.TryGetValue(name, out var value)) return false;
        _read.Add(name);
        if (value is not null) throw new FrameOptionException($"--{name} takes no value (got '{value}')");
        return true;
    }

    /// <summary>
    /// The fallback is returned without a range check, so callers must pass one that suits them. A
    /// name given without a value fails like a malformed number.
    /// </summary>
    public int Int(string name, int fallback, int min = 0, int max = int.MaxValue)
    {
        if (!_values.TryGetValue(name, out var text)) return fallback;
        _read.Add(name);
        if (text is null || !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw new FrameOptionException($"--{name} needs a whole number from {min} to {max} (got '{text}')");
        return v;
    }

    /// <summary>A required whole number.</summary>
    public int RequiredInt(string name, int min, int max)
    {
        if (!_values.ContainsKey(name)) throw new FrameOptionException($"{Scenario} needs --{name}");
        return Int(name, 0, min, max);
    }

    /// <summary>
    /// Matching is exact and case-sensitive.
    /// </summary>
    public string Choice(string name, string fallback, params string[] allowed)
    {
        if (!_values.TryGetValue(name, out var text)) return fallback;
        _read.Add(name);
        if (text is null || Array.IndexOf(allowed, text) < 0)
            throw new FrameOptionException($"--{name} is one of {string.Join(", ", allowed)} (got '{text}')");
        return text;
    }

    public void RejectUnused()
    {
        foreach (var key in _values.Keys)
            if (!_read.Contains(key) && key is not ("reps" or "seed"))
                throw new FrameOptionException($"{Scenario} has no option --{key}");
    }
}
