using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Stationhouse.Content.Station;
using Stationhouse.Desktop.Cli;
using Stationhouse.Desktop.Hosting;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Desktop.Tests.Reliability;

/// <summary>
/// The whole game, stopped while the officer stands in a half-bought zone (a normal end at several
/// frames, and a hard kill of a child host), then started again: the saved wallet plus what the saved
/// layout says was paid must account for every coin, and playing on charges only what is left.
/// </summary>
[Collection(InProcessGame.Name)]
public class ZoneMoneyTests
{
    public const int StartCoins = 100_000;

    // Walks left from the officer's start at (4, 0, 1) and stops inside the zone of "Large cell 1"
    // (220) at x ≈ −10.5; at 60 frames a second the zone charges from about frame 215 to 810.
    public const string WalkIntoLargeCell1 = "stationhouse-input 1\n0 keys Left\n218 keys -\n";

    [Theory]
    [InlineData(230)]
    [InlineData(400)]
    [InlineData(555)]
    [InlineData(809)]
    [InlineData(900)]
    public void A_run_stopped_in_a_zone_at_any_frame_loses_no_coin_and_playing_on_charges_only_the_rest(int stopAt)
    {
        var dir = HostProcess.TempDir();
        string replay = SeedProfile(dir);
        Assert.Equal(0, RunHeadless(dir, replay, stopAt));

        var (wallet, paid) = Account(dir);
        Assert.Equal(StartCoins, wallet + paid);
        Assert.True(paid > 0 || stopAt < 220, $"nothing was paid by frame {stopAt}");

        // Playing on: the same walk completes the zone, and the zone charges only what was left.
        Assert.Equal(0, RunHeadless(dir, replay, 900));
        var (after, paidAfter) = Account(dir);
        Assert.Equal(220, paidAfter);
        Assert.Equal(StartCoins - 220, after);
    }

    /// <summary>
    /// Child hosts in real time, killed (SIGKILL) at a random moment while the zone charges. The count
    /// is small for CI; set STATIONHOUSE_KILL_TRIALS for a long series.
    /// </summary>
    [Fact]
    public async Task A_host_killed_while_it_charges_a_zone_leaves_an_intact_profile_that_accounts_for_every_coin()
    {
        int trials = int.TryParse(Environment.GetEnvironmentVariable("STATIONHOUSE_KILL_TRIALS"), out int n) && n > 0 ? n : 4;
        int parallel = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        var random = new Random(20261223);
        var delays = Enumerable.Range(0, trials).Select(_ => random.NextDouble() * 11.0).ToArray();
        var results = new KillResult[trials];
        using var gate = new SemaphoreSlim(parallel);
        await Task.WhenAll(Enumerable.Range(0, trials).Select(async i =>
        {
            await gate.WaitAsync(TestContext.Current.CancellationToken);
            try { results[i] = await KillOnce(delays[i]); }
            finally { gate.Release(); }
        }));

        var failures = results.Where(r => r.Problem is not null).Select(r => r.Problem).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // Most kills land while the zone charges (some before the officer reaches it, some after it completes).
        Assert.Contains(results, r => r.Paid is > 0 and < 220);
        TestContext.Current.SendDiagnosticMessage(
            $"{trials} hard kills: {results.Count(r => r.Paid is > 0 and < 220)} inside the zone, 0 profiles damaged, 0 coins lost");
    }

    private sealed record KillResult(int Paid, string? Problem);

    private static async Task<KillResult> KillOnce(double delaySeconds)
    {
        var cancel = TestContext.Current.CancellationToken;
        var dir = HostProcess.TempDir();
        string replay = SeedProfile(dir);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[HostProcess.HostDll(), "--headless", "--profile-dir", dir, "--replay", replay, "--seconds", "60"]) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        using var child = Process.Start(psi)!;
        var stderr = child.StandardError.ReadToEndAsync(cancel);
        _ = child.StandardOutput.ReadToEndAsync(cancel);
        // Wait until the zone has started to charge (read from the profile the child is writing).
        var watch = Stopwatch.StartNew();
        while (ReadWallet(dir) is null or StartCoins)
        {
            if (child.HasExited) return new KillResult(0, $"the host ended on its own: {await stderr}");
            if (watch.Elapsed > TimeSpan.FromSeconds(40)) break;
            await Task.Delay(50, cancel);
        }
        await Task.Delay(TimeSpan.FromSeconds(delaySeconds), cancel);
        child.Kill(); // SIGKILL
        await child.WaitForExitAsync(cancel);

        using (var check = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, "profile.db"), Pooling = false }.ToString()))
        {
            check.Open();
            using var cmd = check.CreateCommand();
            cmd.CommandText = "PRAGMA quick_check";
            var ok = (string?)cmd.ExecuteScalar();
            if (ok != "ok") return new KillResult(0, $"{dir}: the profile is damaged: {ok}");
        }
        var (wallet, paid) = Account(dir);
        if (wallet + paid != StartCoins) return new KillResult(paid, $"{dir}: killed {delaySeconds:0.00} s in: wallet {wallet} + paid {paid} != {StartCoins}");
        Directory.Delete(dir, recursive: true);
        return new KillResult(paid, null);
    }

    /// <summary>A profile holding <see cref="StartCoins"/>, and the walk into the zone beside it.</summary>
    private static string SeedProfile(string dir)
    {
        using (var store = SqliteKeyValueStore.Open(dir, new Log()))
        {
            store.SetInt("EarnedPoints", StartCoins);
            // The walk is timed for a player who has seen the first tutorial shots (they hold the camera).
            store.SetInt(ProfileKeys.Tutorial1.Name, 1);
            store.SetInt(ProfileKeys.Tutorial2.Name, 1);
            store.Commit();
        }
        string replay = Path.Combine(dir, "walk.txt");
        File.WriteAllText(replay, WalkIntoLargeCell1);
        return replay;
    }

    private static int RunHeadless(string dir, string replay, int frames)
    {
        var options = new HostOptions { Headless = true, Frames = frames, FixedDeltaTime = 1f / 60f, ProfileDir = dir, Replay = replay };
        int code = HostSession.TryStart(options, TextWriter.Null, out var session);
        if (session is null) return code;
        using (session)
        {
            code = HeadlessHost.Run(session);
            session.Finish(TextWriter.Null, TextWriter.Null, "headless");
        }
        return code;
    }

    /// <summary>The saved wallet, and the coins the saved layout says went into zones.</summary>
    private static (int Wallet, int Paid) Account(string dir)
    {
        using var store = SqliteKeyValueStore.Open(dir, new Log());
        int wallet = store.GetInt("EarnedPoints", 0);
        string text = store.GetString("LevelData", "");
        var map = new OrderedDictionary<int, (bool Owned, int Price)>();
        var problems = new List<string>();
        if (text.Length > 0) LevelDataXml.Read(text, map, problems);
        Assert.Empty(problems);
        int paid = 0;
        foreach (var (id, _, price) in StationPieces.Catalogue)
            if (map.TryGetValue(id, out var e)) paid += e.Owned ? price : price - e.Price;
        return (wallet, paid);
    }

    private static int? ReadWallet(string dir)
    {
        string db = Path.Combine(dir, "profile.db");
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT value FROM prefs WHERE key = 'EarnedPoints'";
            return cmd.ExecuteScalar() is long v ? (int)v : null;
        }
        catch (SqliteException)
        {
            return null;
        }
    }
}
