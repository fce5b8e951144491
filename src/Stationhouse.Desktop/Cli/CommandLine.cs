/*
 * Turns the argument list into exactly one of three outcomes: options to run with, a request for
 * help, or the first error met. Parse walks the list once, splits each argument into name and
 * value, looks the name up in Flags or Valued, and converts the value with the Try helpers or
 * PathValue. Rules that involve two options wait until the walk is over, because options may come
 * in any order. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Stationhouse.Desktop.Cli;

/// <summary>
/// Parses the host's options ("--name value" or "--name=value"). Any unknown option, missing or bad
/// value, repeated option or contradictory pair is an error with a one-line reason; the caller prints
/// it with <see cref="Usage"/> and exits with 2.
/// </summary>
public static partial class CommandLine
{
    /// <summary>
    /// The limits and defaults in this text are typed by hand: the range checks in Parse,
    /// MinFixedDeltaTime and the constants of HostOptions must change together with it.
    /// </summary>
    public const string Usage = """
        Usage: Stationhouse [options]

          --help               show this text and exit
          --scene NAME         station (default), arena or demo
          --figures N          walking figures in the demo scene (default 12, at most 5000),
                               or bots in the arena (default 6)
          --headless           run the engine only: no window, no drawing, no sound
          --frames N           stop after N frames
          --seconds S          stop after S seconds of frame time
          --fixed-dt DT        every frame advances the game by DT seconds (0.0001 to 1); a headless
                               run then goes as fast as it can, a window still shows it in real time
          --seed N             seed of the world's random numbers (default 12345)
          --language CODE      language such as en or ru instead of the system language
          --profile-dir DIR    folder for the profile, logs and screenshots (default
                               $XDG_DATA_HOME/stationhouse, else ~/.local/share/stationhouse)
          --screenshot FILE    save the last frame as a PNG to FILE at exit (window only)
          --record FILE        write the input of every frame to FILE
          --replay FILE        play input back from FILE instead of the devices
          --dump-profile       print every profile key and value as JSON at exit
          --stats              print where the frame time went at exit
          --export-sounds DIR  write every sound effect and music loop into DIR as WAV files
                               (16-bit PCM) and exit
          --autoplay           the whole-game player plays the station or the arena (the window shows
                               it playing)
          --summary FILE       write what the run did as one JSON object to FILE at exit

        In the window: Esc pauses, F9 opens the developer panel (station), F11 toggles full screen,
        F12 saves a screenshot.
        Exit codes: 0 done, 1 could not run (profile in use, file error), 2 bad command line.
        """;

    /// <summary>The shortest frame time a run may step with (a tenth of a millisecond).</summary>
    public const float MinFixedDeltaTime = 1e-4f;

    /// <summary>
    /// A name belongs in just one of Flags and Valued, as this decides whether the next argument is
    /// consumed. Apart from --help, which returns early, it also needs a case in the switch of
    /// Parse, or the option would be accepted and do nothing.
    /// </summary>
    private static readonly HashSet<string> Flags = ["--help", "--headless", "--dump-profile", "--stats", "--autoplay"];

    /// <summary>
    /// Names in this set reach the switch with a value that is not null, which is what the "value!"
    /// there relies on.
    /// </summary>
    private static readonly HashSet<string> Valued =
    [
        "--scene", "--figures", "--frames", "--seconds", "--fixed-dt", "--seed", "--language",
        "--profile-dir", "--screenshot", "--record", "--replay", "--export-sounds", "--summary",
    ];

    /// <summary>
    /// Two or three letters, then any number of parts of two to eight letters or digits: "en",
    /// "ru-RU" and "zh_Hant_TW" pass, "english" and "en_US.UTF-8" do not.
    /// </summary>
    [GeneratedRegex("^[A-Za-z]{2,3}([-_][A-Za-z0-9]{2,8})*$")]
    private static partial Regex LanguagePattern();

    /// <summary>
    /// An empty list is valid and gives the defaults of HostOptions.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        // Holds names after the split at "=", so "--seed=1 --seed 2" counts as a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // The record is immutable, so each option replaces this local with a changed copy; the
        // lambdas given to PathValue capture the variable itself and assign to it too.
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? value = null;
            // Only the first "=" splits: "--record=a=b" gives the value "a=b". "--seed=" gives an
            // empty value, not null, so it is rejected as a bad number instead of taking the next
            // argument.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }

            if (Flags.Contains(name))
            {
                if (value is not null) return CommandLineResult.Fail($"{name} takes no value");
                // Returns at once, so what follows is not examined: "--help --bogus" shows the
                // help, while "--bogus --help" is an error.
                if (name == "--help") return CommandLineResult.Help();
            }
            else if (Valued.Contains(name))
            {
                if (value is null)
                {
                    if (i + 1 >= args.Count) return CommandLineResult.Fail($"{name} needs a value");
                    // The next argument is taken whatever it starts with, which lets "--seed -5"
                    // work; advancing i keeps it from being read again as an option.
                    value = args[++i];
                }
            }
            else
            {
                return CommandLineResult.Fail(arg.StartsWith('-') ? $"unknown option {name}" : $"unexpected argument \"{arg}\"");
            }

            if (!seen.Add(name)) return CommandLineResult.Fail($"{name} is given more than once");

            string? error = null;
            switch (name)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--dump-profile": o = o with { DumpProfile = true }; break;
                case "--stats": o = o with { Stats = true }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--summary": error = PathValue(name, value!, p => o = o with { Summary = p }); break;
                case "--scene":
                    // Null marks a name that matched nothing. The match is case-sensitive, so
                    // "Arena" is refused.
                    SceneChoice? scene = value switch
                    {
                        "station" => SceneChoice.Station,
                        "arena" => SceneChoice.Arena,
                        "demo" => SceneChoice.Demo,
                        _ => null,
                    };
                    if (scene is null) error = $"--scene must be station, arena or demo, not \"{value}\"";
                    else o = o with { Scene = scene.Value };
                    break;
                case "--figures":
                    if (TryInt(value!, out int figures) && figures is >= 0 and <= 5000) o = o with { Figures = figures };
                    else error = $"--figures needs a whole number from 0 to 5000, not \"{value}\"";
                    break;
                case "--frames":
                    // NumberStyles.None admits digits only: "+5", " 5" and "1,000" all fail.
                    if (long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long frames) && frames >= 1)
                        o = o with { Frames = frames };
                    else error = $"--frames needs a whole number of at least 1, not \"{value}\"";
                    break;
                case "--seconds":
                    if (TryDouble(value!, out double seconds) && seconds > 0 && seconds <= 1e7) o = o with { Seconds = seconds };
                    else error = $"--seconds needs a positive number of seconds, not \"{value}\"";
                    break;
                // The lower limit itself is accepted, since "0.0001" rounds to the same float as
                // MinFixedDeltaTime.
                case "--fixed-dt":
                    // Checked as the float the engine steps with: 1e-50 is above 0 as a double but 0 as a float.
                    if (TryDouble(value!, out double dt) && (float)dt >= MinFixedDeltaTime && (float)dt <= 1f) o = o with { FixedDeltaTime = (float)dt };
                    else error = $"--fixed-dt needs a number of seconds from 0.0001 to 1, not \"{value}\"";
                    break;
                case "--seed":
                    if (TryInt(value!, out int seed)) o = o with { Seed = seed };
                    else error = $"--seed needs a whole number, not \"{value}\"";
                    break;
                case "--language":
                    if (LanguagePattern().IsMatch(value!)) o = o with { Language = NormalizeLanguage(value!) };
                    else error = $"--language needs a language code such as en or ru, not \"{value}\"";
                    break;
                case "--profile-dir": error = PathValue(name, value!, p => o = o with { ProfileDir = p }); break;
                case "--screenshot": error = PathValue(name, value!, p => o = o with { Screenshot = p }); break;
                case "--record": error = PathValue(name, value!, p => o = o with { Record = p }); break;
                case "--replay": error = PathValue(name, value!, p => o = o with { Replay = p }); break;
                case "--export-sounds": error = PathValue(name, value!, p => o = o with { ExportSounds = p }); break;
            }
            if (error is not null) return CommandLineResult.Fail(error);
        }

        // From here on the checks see the finished options, so a forbidden pair is caught in
        // either order.
        if (o.Headless && o.Screenshot is not null) return CommandLineResult.Fail("--screenshot needs a window; it cannot go with --headless");
        if (o.Screenshot is not null && !o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return CommandLineResult.Fail("--screenshot saves a PNG: the file name must end in .png");
        if (o.Record is not null && o.Replay is not null) return CommandLineResult.Fail("--record and --replay cannot be used together");
        // Figures stays null unless given, so even "--figures 12" without --scene fails here: the
        // scene is then the station.
        if (o.Figures is not null && o.Scene is not (SceneChoice.Demo or SceneChoice.Arena)) return CommandLineResult.Fail("--figures applies to --scene demo or arena only");
        // Both files are written, so sharing one path would cost one of the outputs.
        if (o.Record is not null && o.Screenshot is not null && SamePath(o.Record, o.Screenshot))
            return CommandLineResult.Fail("--record and --screenshot name the same file");
        if (o.Autoplay && o.Replay is not null) return CommandLineResult.Fail("--autoplay and --replay cannot be used together: both supply the input");
        if (o.Autoplay && o.Scene is not (SceneChoice.Station or SceneChoice.Arena)) return CommandLineResult.Fail("--autoplay plays the station and the arena only");
        if (o.Summary is not null && ((o.Record is not null && SamePath(o.Summary, o.Record)) || (o.Screenshot is not null && SamePath(o.Summary, o.Screenshot))))
            return CommandLineResult.Fail("--summary names the same file as --record or --screenshot");
        return CommandLineResult.Ok(o);
    }

    /// <summary>"ru-RU" → "ru": the engine keeps the language part only.</summary>
    public static string NormalizeLanguage(string code)
    {
        // "zh_Hant_TW" is cut at index 2 to "zh"; without a separator the whole code is kept.
        // Invariant lowercasing makes "IT" into "it" even under a Turkish system culture.
        int cut = code.IndexOfAny(['-', '_']);
        return (cut < 0 ? code : code[..cut]).ToLowerInvariant();
    }

    /// <summary>
    /// Returns the error text, or null after handing the value to set; a rejected value never
    /// reaches the options. Whether the path exists is not checked.
    /// </summary>
    private static string? PathValue(string name, string value, Action<string> set)
    {
        if (string.IsNullOrWhiteSpace(value)) return $"{name} needs a file or folder name";
        // Path.GetFullPath throws on a null character, so this test also protects the later
        // SamePath calls.
        if (value.IndexOf('\0') >= 0 || value.IndexOfAny(Path.GetInvalidPathChars()) >= 0) return $"{name} has characters a path cannot hold";
        set(value);
        return null;
    }

    /// <summary>
    /// Resolves both against the current folder first, so "out.png" and "./out.png" are equal;
    /// neither file has to exist.
    /// </summary>
    private static bool SamePath(string a, string b)
        => string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal);

    /// <summary>
    /// A number beyond the int range, such as 3000000000, gives false and no exception.
    /// </summary>
    private static bool TryInt(string s, out int v)
        => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);

    /// <summary>
    /// The decimal mark is a point under any system language, so "0,5" fails. The finite test is
    /// needed because "NaN" parses, and "1e999" parses as infinity.
    /// </summary>
    private static bool TryDouble(string s, out double v)
        => double.TryParse(s, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out v)
            && double.IsFinite(v);
}
