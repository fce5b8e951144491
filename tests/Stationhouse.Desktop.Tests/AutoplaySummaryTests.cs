/*
 * Checks autoplay and the JSON summary at three levels. Command lines go through CommandLine.Parse
 * alone, refused or failing summary paths go through HostSession within this process, and long
 * runs start the built host through HostProcess and read the summary it leaves behind. The
 * in-process tests follow the host's order of calls: TryStart, then HeadlessHost.Run, then Finish,
 * which writes the summary. The long runs use a fixed seed and a fixed time step, and each has its
 * own profile folder.
 */
using System.Text.Json;
using Stationhouse.Desktop.Cli;
using Stationhouse.Desktop.Hosting;

namespace Stationhouse.Desktop.Tests;

/// <summary><c>--autoplay</c> and <c>--summary FILE</c>: their options, refused paths, and long autoplayed runs of the host.</summary>
[Collection(StationStaticsCollection.Name)]
public class AutoplaySummaryTests
{
    /// <summary>
    /// A null error marks the one command line that must be accepted; the other rows name a part of
    /// the message expected with the refusal.
    /// </summary>
    [Theory]
    [InlineData(null, "--autoplay", "--headless", "--summary", "out.json")]
    [InlineData("--autoplay and --replay cannot be used together", "--autoplay", "--replay", "in.txt")]
    [InlineData("--autoplay plays the station and the arena only", "--autoplay", "--scene", "demo")]
    [InlineData("--summary names the same file as --record", "--summary", "x.txt", "--record", "x.txt")]
    [InlineData("--summary needs a file or folder name", "--summary", " ")]
    [InlineData("--autoplay takes no value", "--autoplay=yes")]
    public void Options(string? error, params string[] args)
    {
        var r = CommandLine.Parse(args);
        if (error is null)
        {
            // The pattern also fails on null options, and the parser's own error is then shown as
            // the reason.
            Assert.True(r.Options is { Autoplay: true, Summary: "out.json" }, r.Error);
            return;
        }
        Assert.Null(r.Options);
        Assert.Contains(error, r.Error);
    }

    [Theory]
    [InlineData("profile.db", "one of the profile's own files")]
    [InlineData("profile.db-wal", "one of the profile's own files")]
    [InlineData("stationhouse.log", "one of the profile's own files")]
    [InlineData("no-such-folder/s.json", "does not exist")]
    [InlineData(".", "is a folder")]
    public void A_summary_path_that_cannot_be_used_is_refused_with_exit_2_before_anything_runs(string name, string reason)
    {
        var dir = HostProcess.TempDir();
        var err = new StringWriter();
        // The names are joined to the profile folder, so "." stands for that folder itself and
        // "no-such-folder/s.json" has a parent that was never made.
        var options = new HostOptions { Headless = true, Frames = 3, ProfileDir = dir, Summary = Path.Combine(dir, name) };
        Assert.Equal(2, HostSession.TryStart(options, err, out var session));
        Assert.Null(session);
        Assert.Contains(reason, err.ToString());
        // Exit code 2 alone would not show when the refusal came. A missing database shows that
        // the path was checked before the profile was opened.
        Assert.False(File.Exists(Path.Combine(dir, "profile.db")), "the profile was opened although the run was refused");
    }

    [Fact]
    public void A_summary_that_cannot_be_written_at_exit_is_reported_and_the_profile_is_kept()
    {
        var dir = HostProcess.TempDir();
        var outDir = Path.Combine(dir, "out");
        Directory.CreateDirectory(outDir);
        // The path is usable at this point, so TryStart accepts it. Thirty frames of 0.02 s make a
        // run of 0.6 simulated seconds.
        var options = new HostOptions { Headless = true, Frames = 30, FixedDeltaTime = 0.02f, ProfileDir = dir, Summary = Path.Combine(outDir, "s.json") };
        Assert.Equal(0, HostSession.TryStart(options, TextWriter.Null, out var session));
        var err = new StringWriter();
        using (session)
        {
            Assert.Equal(0, HeadlessHost.Run(session!));
            // The folder has to go after the run and before Finish. Removed any earlier, the path
            // would be refused at the start, and the failure at exit would not be reached.
            // Directory.Delete without the recursive flag also throws if the run had already put
            // something in there.
            Directory.Delete(outDir);
            session!.Finish(TextWriter.Null, err, "headless");
            Assert.True(session.SummaryFailed);
        }
        Assert.Contains("cannot write the summary", err.ToString());
        // Failing to write the summary must not cost the player the saved profile, nor leave a
        // half-written temporary file.
        Assert.True(File.Exists(Path.Combine(dir, "profile.db")));
        Assert.False(File.Exists(Path.Combine(outDir, "s.json.tmp")));
    }
}

/// <summary>Long autoplayed runs of the host, in their own processes (no statics shared with this one).</summary>
public class AutoplayLivenessProcessTests
{
    /// <summary>
    /// Two seeds, each a fresh profile played by <c>--headless --autoplay</c> for 20 simulated minutes in
    /// its own process, side by side. The summary must show money and releases in every five-minute
    /// window, pieces and an officer bought, the ledger adding up, and nothing logged as an error.
    /// </summary>
    [Fact]
    public async Task Autoplay_from_a_fresh_profile_keeps_the_station_earning_in_two_seeds_run_side_by_side()
    {
        int[] seeds = [5, 8];
        // HostProcess.Run blocks until its process ends, so each seed gets its own task and the
        // two hosts run at the same time. Each has its own folder for profile and summary, and the
        // seed travels with the result to name the failing run.
        var runs = seeds.Select(seed => Task.Run(() =>
        {
            var dir = HostProcess.TempDir();
            var summary = Path.Combine(dir, "summary.json");
            var r = HostProcess.Run("dotnet",
                [HostProcess.HostDll(), "--headless", "--autoplay", "--seconds", "1200", "--fixed-dt", "0.02", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                 "--profile-dir", dir, "--summary", summary],
                null, TimeSpan.FromMinutes(5));
            return (seed, r, summary);
        })).ToArray();
        foreach (var (seed, r, path) in await Task.WhenAll(runs))
        {
            Assert.True(r.ExitCode == 0, $"seed {seed}: exit {r.ExitCode}\n{r.Stderr}");
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var s = doc.RootElement;
            // 1200 s at 0.02 s a step is 60,000 steps; the tenth of a second either way leaves
            // room for rounding and for a few steps at the end.
            Assert.InRange(s.GetProperty("simulatedSeconds").GetDouble(), 1199.9, 1200.1);
            var perMinute = s.GetProperty("earnedPerMinute").EnumerateArray().Select(e => e.GetInt32()).ToArray();
            // Twenty whole minutes: no trailing sliver of a minute that reads as a stall.
            Assert.True(perMinute.Length == 20, $"seed {seed}: {perMinute.Length} minutes");
            // Window w covers minutes w × 5 up to w × 5 + 5, so w = 3 sums entries 15 to 19. A
            // single minute may earn nothing, but five in a row may not.
            for (int w = 0; w < 4; w++)
                Assert.True(perMinute.Skip(w * 5).Take(5).Sum() > 0, $"seed {seed}: nothing earned in minutes {w * 5}–{w * 5 + 5}: {string.Join(",", perMinute)}");
            // The minutes must account for the whole total, so income cannot fall outside the list
            // or be counted twice.
            Assert.Equal(perMinute.Sum(), s.GetProperty("earnedTotal").GetInt64());
            Assert.True(s.GetProperty("prisonersReleased").GetInt64() >= 40, $"seed {seed}: {s.GetProperty("prisonersReleased")} released");
            Assert.True(s.GetProperty("piecesOwned").GetInt32() >= 4, $"seed {seed}: {s.GetProperty("piecesOwned")} pieces");
            Assert.True(s.GetProperty("officers").GetInt32() >= 1, $"seed {seed}: no officer");
            // By minute 20 the detective room is open and working.
            Assert.True(s.GetProperty("victimsServed").GetInt32() >= 1, $"seed {seed}: no victim served");
            Assert.True(s.GetProperty("detectives").GetInt32() >= 1, $"seed {seed}: no detective");
            // Standings belong to the arena scene, so the property must be absent here, not merely
            // empty.
            Assert.False(s.TryGetProperty("standings", out _), "standings written for the station");
            // Within ten minutes it has bought two pieces and hired an officer.
            var pieces = s.GetProperty("piecesBoughtAtSeconds").EnumerateArray().Select(e => e.GetDouble()).ToArray();
            var hires = s.GetProperty("officersHiredAtSeconds").EnumerateArray().Select(e => e.GetDouble()).ToArray();
            // Index 1 is the second purchase, which must come before 600 s. The length is tested
            // first, so a run with fewer purchases fails with the message instead of an index
            // error.
            Assert.True(pieces.Length >= 2 && pieces[1] < 600, $"seed {seed}: pieces bought at {string.Join(", ", pieces)} s");
            Assert.True(hires.Length >= 1 && hires[0] < 600, $"seed {seed}: officers hired at {string.Join(", ", hires)} s");
            // The autoplayer may pause, but 20 s or more without moving counts as being stuck.
            Assert.True(s.GetProperty("autoplay").GetProperty("longestStillSeconds").GetDouble() < 20, $"seed {seed}: stood still too long");
            Assert.Equal(0, s.GetProperty("errorLines").GetInt64());
            Assert.True(s.GetProperty("liveObjects").GetProperty("gameObjects").GetInt32() > 0);
            Assert.True(s.GetProperty("managedBytesEnd").GetInt64() > 0);
            Assert.Equal("ok", s.GetProperty("ledger").GetString());
        }
    }

    [Fact]
    public void Autoplay_in_the_arena_writes_the_last_rounds_standings_best_first()
    {
        var dir = HostProcess.TempDir();
        var summary = Path.Combine(dir, "summary.json");
        // Forty simulated seconds must be enough for the arena to have standings to report.
        var r = HostProcess.Run("dotnet",
            [HostProcess.HostDll(), "--headless", "--autoplay", "--scene", "arena", "--seconds", "40", "--fixed-dt", "0.02", "--seed", "3",
             "--profile-dir", dir, "--summary", summary],
            null, TimeSpan.FromMinutes(2));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        using var doc = JsonDocument.Parse(File.ReadAllText(summary));
        var standings = doc.RootElement.GetProperty("standings").EnumerateArray()
            .Select(e => (Name: e.GetProperty("name").GetString(), Points: e.GetProperty("points").GetInt32(), IsPlayer: e.GetProperty("isPlayer").GetBoolean()))
            .ToArray();
        Assert.True(standings.Length >= 2, $"{standings.Length} standings");
        // Exactly one entry may be the player; the Single call further down relies on this.
        Assert.Single(standings, s => s.IsPlayer);
        Assert.All(standings, s => Assert.False(string.IsNullOrEmpty(s.Name)));
        // Neighbours are compared with >=, so tied scores are allowed in either order.
        for (int i = 1; i < standings.Length; i++) Assert.True(standings[i - 1].Points >= standings[i].Points, "not best first");
        Assert.True(standings.Single(s => s.IsPlayer).Points > 0, "the autoplayer caught nothing");
    }

    /// <summary>
    /// The autoplayer acts only through input: its recorded frames, replayed with no autoplayer on a
    /// fresh profile, buy the same pieces and hire the same officer at the same moments. (The recording
    /// keeps the stick to three decimals, so the two runs drift apart slowly; three minutes stay together.)
    /// </summary>
    [Fact]
    public void A_recorded_autoplay_replays_to_the_same_purchases()
    {
        var dir = HostProcess.TempDir();
        var recording = Path.Combine(dir, "autoplay.txt");
        // Both runs share the seed, the time step and the length, so the source of the input is
        // the only intended difference.
        string[] common = ["--headless", "--seconds", "180", "--fixed-dt", "0.02", "--seed", "6"];
        var played = HostProcess.Run("dotnet", [HostProcess.HostDll(), .. common, "--autoplay", "--record", recording,
            "--profile-dir", Path.Combine(dir, "a"), "--summary", Path.Combine(dir, "a.json")], null, TimeSpan.FromMinutes(3));
        Assert.True(played.ExitCode == 0, played.Stderr);
        // The replay gets profile folder "b" rather than "a"; otherwise it would start with the
        // pieces and officer the first run had already bought.
        var replayed = HostProcess.Run("dotnet", [HostProcess.HostDll(), .. common, "--replay", recording,
            "--profile-dir", Path.Combine(dir, "b"), "--summary", Path.Combine(dir, "b.json")], null, TimeSpan.FromMinutes(3));
        Assert.True(replayed.ExitCode == 0, replayed.Stderr);

        using var a = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "a.json")));
        using var b = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "b.json")));
        // Joins the recorded moments into one text, so a difference in count, order or value shows
        // up in the failure message. The moments must match exactly, with no tolerance.
        string Times(JsonDocument d, string field) => string.Join(", ", d.RootElement.GetProperty(field).EnumerateArray().Select(e => e.GetDouble()));
        // Two runs that bought nothing would also agree, so the first run must have purchases and
        // hires before the comparison means anything.
        Assert.NotEqual("", Times(a, "piecesBoughtAtSeconds"));
        Assert.NotEqual("", Times(a, "officersHiredAtSeconds"));
        Assert.Equal(Times(a, "piecesBoughtAtSeconds"), Times(b, "piecesBoughtAtSeconds"));
        Assert.Equal(Times(a, "officersHiredAtSeconds"), Times(b, "officersHiredAtSeconds"));
        // The summary has an autoplay section only when an autoplayer ran. Its absence shows that
        // the second run's purchases came from the recorded input.
        Assert.False(b.RootElement.TryGetProperty("autoplay", out _), "the replay ran an autoplayer");
    }
}
