using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Desktop.Tests.Reliability;

/// <summary>
/// The last commit of a run fails: the player must be told (one line) and the run must not end as a
/// success, while what was committed before stays as it was. The failure is real SQLite: once play has
/// started, a second connection puts triggers on the table that refuse every write, so each commit
/// from then on is rolled back.
/// </summary>
public class FinalCommitTests
{
    [Theory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")] // what Ctrl+C sends
    [InlineData("the end of --seconds")]
    public async Task A_failed_final_commit_is_told_once_exits_3_and_keeps_what_was_saved(string end)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("Signals are sent on Linux only here.");
        var cancel = TestContext.Current.CancellationToken;
        var dir = HostProcess.TempDir();
        // The whole-game player earns and spends from the first seconds: the profile is written every second or so.
        string[] args = [HostProcess.HostDll(), "--headless", "--autoplay", "--profile-dir", dir];
        // Real time: ten seconds of play.
        if (end == "the end of --seconds") args = [.. args, "--seconds", "10"];
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        var err = new System.Text.StringBuilder();
        var refused = new TaskCompletionSource();
        using var child = new Process { StartInfo = psi };
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (err) err.Append(e.Data).Append('\n');
            if (e.Data.Contains("Saving the profile failed", StringComparison.Ordinal)) refused.TrySetResult();
        };
        child.OutputDataReceived += (_, _) => { };
        child.Start();
        child.BeginErrorReadLine();
        child.BeginOutputReadLine();
        await WaitForPlay(dir, cancel);

        string db = Path.Combine(dir, ProfileFiles.Database);
        Sql(db, "CREATE TRIGGER refuse_insert BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'writes refused by the test'); END;"
            + "CREATE TRIGGER refuse_update BEFORE UPDATE ON prefs BEGIN SELECT RAISE(ABORT, 'writes refused by the test'); END;"
            + "CREATE TRIGGER refuse_delete BEFORE DELETE ON prefs BEGIN SELECT RAISE(ABORT, 'writes refused by the test'); END;");
        var saved = Rows(db);
        Assert.Contains(saved, r => r.StartsWith("PlayedLevelsCount|int|", StringComparison.Ordinal)); // play had started and was saved

        if (end != "the end of --seconds")
        {
            // Once a commit has been refused its changes are pending: the final commit has work to do.
            await refused.Task.WaitAsync(TimeSpan.FromSeconds(30), cancel);
            Assert.Equal(0, Kill(child.Id, end));
        }
        await child.WaitForExitAsync(cancel);
        child.WaitForExit(); // the last lines of standard error
        string text;
        lock (err) text = err.ToString();

        Assert.True(child.ExitCode == Program.ExitUnsaved, $"exit {child.ExitCode}\n{text}");
        Assert.Single(text.Split('\n'), l => l.Contains("could not be saved (", StringComparison.Ordinal) && l.Contains("what was saved before is kept", StringComparison.Ordinal));
        Assert.DoesNotContain("   at ", text);
        // Nothing committed before was touched, and the file opens as it is once writes are allowed again.
        Assert.Equal(saved, Rows(db));
        Sql(db, "DROP TRIGGER refuse_insert; DROP TRIGGER refuse_update; DROP TRIGGER refuse_delete;");
        using (var store = SqliteKeyValueStore.Open(dir, new Log()))
            Assert.True(store.GetInt("PlayedLevelsCount", 0) >= 1);
        Assert.Empty(Directory.GetFiles(dir, "profile.db.corrupt-*"));
    }

    /// <summary>
    /// Waits until the host in <paramref name="dir"/> is playing: the start of play is in the profile
    /// (by then the frame loop runs and the signal handlers are in place), however slow the machine.
    /// </summary>
    internal static async Task WaitForPlay(string dir, CancellationToken cancel)
    {
        string db = Path.Combine(dir, ProfileFiles.Database);
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < 60)
        {
            try
            {
                if (File.Exists(db) && Rows(db).Any(r => r.StartsWith("PlayedLevelsCount|int|", StringComparison.Ordinal))) return;
            }
            catch (SqliteException)
            {
                // The host is still making the file.
            }
            await Task.Delay(100, cancel);
        }
        Assert.Fail($"The host in {dir} did not start playing within a minute.");
    }

    private static int Kill(int pid, string signal)
    {
        using var p = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { $"-{signal[3..]}", $"{pid}" }, UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode;
    }

    private static void Sql(string db, string sql)
    {
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static List<string> Rows(string db)
    {
        using var c = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs ORDER BY key";
        using var reader = cmd.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read()) rows.Add($"{reader.GetString(0)}|{reader.GetString(1)}|{reader.GetValue(2)}");
        return rows;
    }
}
