/*
 * Checks what CommandLine.Parse accepts and refuses, and which exit code Program.Main makes of it.
 * A parse ends in one of three ways: options, an error text or a request for help. The good rows
 * test the options with a predicate, while the bad rows look for a reason and make sure that no
 * options come back with it.
 */
using Stationhouse.Desktop.Cli;

namespace Stationhouse.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each row pairs the arguments with a predicate over the parsed options, so a row checks only
    /// the values it is about. The rows also fix the defaults, both spellings of a value ("--scene
    /// arena" and "--scene=arena"), the reduction of "ru-RU" to "ru", and 0.0001 and 1 as allowed
    /// ends of the time step range.
    /// </summary>
    public static TheoryData<string[], Func<HostOptions, bool>> Good => new()
    {
        { [], o => o.Scene == SceneChoice.Station && !o.Headless && o.Seed == HostOptions.DefaultSeed && o.Frames is null },
        { ["--scene", "demo", "--figures", "200"], o => o.Scene == SceneChoice.Demo && o.FigureCount == 200 },
        { ["--scene=arena"], o => o.Scene == SceneChoice.Arena },
        { ["--scene", "demo"], o => o.FigureCount == HostOptions.DefaultFigures },
        { ["--headless", "--frames", "60"], o => o.Headless && o.Frames == 60 },
        { ["--seconds", "2.5", "--fixed-dt", "0.02"], o => o.Seconds == 2.5 && o.FixedDeltaTime == 0.02f },
        { ["--fixed-dt=1"], o => o.FixedDeltaTime == 1f },
        { ["--fixed-dt", "0.0001"], o => o.FixedDeltaTime == 1e-4f },
        { ["--seed", "-7"], o => o.Seed == -7 },
        { ["--language", "ru-RU"], o => o.Language == "ru" },
        { ["--language", "EN"], o => o.Language == "en" },
        { ["--profile-dir", "/tmp/p", "--dump-profile", "--stats"], o => o.ProfileDir == "/tmp/p" && o.DumpProfile && o.Stats },
        { ["--screenshot", "out/shot.PNG"], o => o.Screenshot == "out/shot.PNG" },
        { ["--record", "in.txt"], o => o.Record == "in.txt" },
        { ["--replay", "in.txt", "--headless"], o => o.Replay == "in.txt" && o.Headless },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void Accepts_good_command_lines(string[] args, Func<HostOptions, bool> check)
    {
        var r = CommandLine.Parse(args);
        Assert.Null(r.Error);
        Assert.NotNull(r.Options);
        // A failed predicate says nothing by itself, so the arguments are joined as the message.
        Assert.True(check(r.Options!), string.Join(' ', args));
    }

    /// <summary>
    /// The number rows aim at different failures. 1e400 is too large for a float or a double, 1e-50
    /// is too small for a float, and 1e-9 fits but lies below the 0.0001 limit. 99999999999 does
    /// not fit in 32 bits. Other rows use values that are fine alone but clash with another option,
    /// such as a screenshot without a window.
    /// </summary>
    [Theory]
    [InlineData("unknown option --bogus", "--bogus")]
    [InlineData("unexpected argument \"demo\"", "demo")]
    [InlineData("--scene must be station, arena or demo", "--scene", "lobby")]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("--frames needs a whole number of at least 1", "--frames", "0")]
    [InlineData("--frames needs a whole number of at least 1", "--frames", "1.5")]
    [InlineData("--frames needs a whole number of at least 1", "--frames", "-3")]
    [InlineData("--seconds needs a positive number", "--seconds", "0")]
    [InlineData("--seconds needs a positive number", "--seconds", "NaN")]
    [InlineData("--fixed-dt needs a number of seconds from 0.0001 to 1", "--fixed-dt", "0")]
    [InlineData("--fixed-dt needs a number of seconds from 0.0001 to 1", "--fixed-dt", "2")]
    [InlineData("--fixed-dt needs a number of seconds from 0.0001 to 1", "--fixed-dt", "1e400")]
    [InlineData("--fixed-dt needs a number of seconds from 0.0001 to 1", "--fixed-dt", "1e-50")]
    [InlineData("--fixed-dt needs a number of seconds from 0.0001 to 1", "--fixed-dt", "1e-9")]
    [InlineData("--seed needs a whole number", "--seed", "abc")]
    [InlineData("--seed needs a whole number", "--seed", "99999999999")]
    [InlineData("--language needs a language code", "--language", "english!")]
    [InlineData("--language needs a language code", "--language", "e")]
    [InlineData("--figures needs a whole number from 0 to 5000", "--scene", "demo", "--figures", "9000")]
    [InlineData("--figures applies to --scene demo or arena only", "--figures", "10")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--frames is given more than once", "--frames", "1", "--frames", "2")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "a.png")]
    [InlineData("--screenshot saves a PNG", "--screenshot", "a.jpg")]
    [InlineData("--record and --replay cannot be used together", "--record", "a.txt", "--replay", "b.txt")]
    [InlineData("--profile-dir needs a file or folder name", "--profile-dir", " ")]
    public void Refuses_bad_command_lines_with_a_reason(string expected, params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.Null(r.Options);
        Assert.False(r.HelpRequested);
        Assert.NotNull(r.Error);
        // Only a part has to match, so the message may add detail around the expected reason.
        Assert.Contains(expected, r.Error);
    }

    [Fact]
    public void Help_wins_wherever_it_stands()
    {
        // The unknown option after --help would be refused on its own, yet the request for help
        // still takes precedence.
        Assert.True(CommandLine.Parse(["--scene", "demo", "--help", "--bogus"]).HelpRequested);
    }

    [Fact]
    public void Main_exits_2_on_a_bad_option_and_0_on_help()
    {
        // The console writers are shared by the whole process, so they are put back in the finally
        // block even when an assertion fails. Otherwise later tests would write into
        // TextWriter.Null.
        var err = Console.Error;
        var output = Console.Out;
        try
        {
            Console.SetError(TextWriter.Null);
            Console.SetOut(TextWriter.Null);
            Assert.Equal(2, Program.Main(["--frames", "zero"]));
            Assert.Equal(0, Program.Main(["--help"]));
        }
        finally
        {
            Console.SetError(err);
            Console.SetOut(output);
        }
    }
}
