/*
 * Starts the real host as a child process and judges it from outside, by exit code, output and the
 * files it leaves. The signal tests give each child its own profile folder, poll that folder until
 * the wanted stage is reached, send a signal with kill and then read the last lines. The
 * screenshot tests run the host under a virtual X server with a target that cannot be written, and
 * also call the PNG check directly on small files. Where the platform, the rights or a tool is
 * lacking, tests skip.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Stationhouse.Desktop.Tests.Reliability;

public class SignalTests
{
    // Sent to the child's own process id with kill(1).
    private static int SendSignal(int pid, int signal)
    {
        // The number becomes the option, so 15 gives "kill -15 pid". A non-zero result means kill
        // could not deliver it, for example because the child had already ended.
        using var p = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { $"-{signal}", $"{pid}" }, UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode;
    }

    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGHUP", 1)]
    public async Task A_signal_ends_the_run_like_ctrl_c_with_the_final_commit_the_dump_and_the_last_log_line(string name, int signal)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("POSIX signals are sent on Linux only here.");
        var cancel = TestContext.Current.CancellationToken;
        var dir = HostProcess.TempDir();
        var replay = Path.Combine(dir, "walk.txt");
        // Play starts and the officer walks: the profile has writes pending in every frame that follows.
        File.WriteAllText(replay, "stationhouse-input 1\n0 keys Left\n");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[HostProcess.HostDll(), "--headless", "--profile-dir", dir, "--replay", replay, "--dump-profile"]) psi.ArgumentList.Add(a);
        // Without DISPLAY the child cannot reach an X server the test run may have.
        psi.Environment.Remove("DISPLAY");
        using var child = Process.Start(psi)!;
        // Both reads start before any waiting: a child that filled an unread pipe would block and
        // never exit.
        var stdout = child.StandardOutput.ReadToEndAsync(cancel);
        var stderr = child.StandardError.ReadToEndAsync(cancel);
        // Running in real time: let it get into play first (a signal before the handlers are in place
        // ends the process the default way, as it should).
        var log = Path.Combine(dir, "stationhouse.log");
        // Polls the profile database until a PlayedLevelsCount row appears and fails after a
        // minute, so the dump checked below has that key.
        await FinalCommitTests.WaitForPlay(dir, cancel);
        await Task.Delay(500, cancel);
        Assert.Equal(0, SendSignal(child.Id, signal));
        await child.WaitForExitAsync(cancel);

        Assert.Equal(0, child.ExitCode);
        // Parsing throws unless standard output is exactly one JSON document, so a stray log line
        // there fails the test too.
        using var json = JsonDocument.Parse(await stdout);
        Assert.True(json.RootElement.GetProperty("PlayedLevelsCount").GetInt32() >= 1, "play had started: the dump shows it");
        string err = await stderr;
        // TrimEnd drops the closing newline; without it the last piece of the split would be empty
        // rather than the final message.
        Assert.Matches($@"Stationhouse stopped after \d+ frames \({name}\)\.", err.TrimEnd().Split('\n')[^1]);
        Assert.Contains($"({name})", File.ReadAllLines(log)[^1]);
    }

    [Fact]
    public async Task A_signal_while_the_game_is_still_loading_stops_it_cleanly_after_its_first_frame()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("POSIX signals are sent on Linux only here.");
        var cancel = TestContext.Current.CancellationToken;
        var dir = HostProcess.TempDir();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[HostProcess.HostDll(), "--headless", "--profile-dir", dir]) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        using var child = Process.Start(psi)!;
        var stdout = child.StandardOutput.ReadToEndAsync(cancel);
        var stderr = child.StandardError.ReadToEndAsync(cancel);
        // "starting" is logged just before the scene is built: the signal lands while it loads.
        var log = Path.Combine(dir, "stationhouse.log");
        // Polls every 5 ms, as a longer pause could let loading finish before the signal is sent.
        // After 30 seconds the loop just ends and the signal goes out anyway, leaving the
        // assertions below to decide.
        var watch = Stopwatch.StartNew();
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("Stationhouse starting", StringComparison.Ordinal)) && watch.Elapsed.TotalSeconds < 30)
            await Task.Delay(5, cancel);
        Assert.Equal(0, SendSignal(child.Id, 15));
        await child.WaitForExitAsync(cancel);
        await stdout;

        Assert.Equal(0, child.ExitCode);
        // The frame count is left open because it depends on when the signal lands.
        Assert.Matches(@"Stationhouse stopped after \d+ frames \(SIGTERM\)\.", (await stderr).TrimEnd().Split('\n')[^1]);
    }
}

/// <summary>
/// Covers both ends of saving a screenshot: the whole host when its target is unwritable, and the
/// check that decides whether a file on disk is a complete PNG.
/// </summary>
public class ScreenshotTests
{
    [Theory]
    [InlineData("a folder that cannot be made")]
    [InlineData("a full disk")]
    public void A_screenshot_that_cannot_be_written_is_reported_leaves_no_file_and_exits_1(string where)
    {
        var xvfbRun = HostProcess.Which("xvfb-run");
        if (xvfbRun is null) Assert.Skip("No X server can be had: xvfb-run is not installed.");
        var dir = HostProcess.TempDir();
        string shot;
        Action? cleanup = null;
        if (where == "a full disk")
        {
            if (!OperatingSystem.IsLinux() || Environment.UserName != "root") Assert.Skip("Mounting a small full disk needs root.");
            var mount = Path.Combine(dir, "disk");
            Directory.CreateDirectory(mount);
            if (Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", mount) != 0) Assert.Skip("No tmpfs can be mounted here.");
            // Set only once the mount has succeeded, so the finally block unmounts nothing that
            // was never mounted.
            cleanup = () => Run("umount", mount);
            try
            {
                // A buffer size of 1 turns buffering off, so each 1024-byte write reaches the disk
                // and the loop ends with an IOException when it is full, after roughly 64 writes
                // for 64k.
                using var fill = new FileStream(Path.Combine(mount, "fill"), FileMode.Create, FileAccess.Write, FileShare.None, 1);
                while (true) fill.Write(new byte[1024]);
            }
            catch (IOException)
            {
            }
            shot = Path.Combine(mount, "shot.png");
        }
        else
        {
            // A file where the folder should be.
            File.WriteAllText(Path.Combine(dir, "taken"), "x");
            // A path through a regular file fails even for root, whom folder permissions would not
            // stop.
            shot = Path.Combine(dir, "taken", "shot.png");
        }
        try
        {
            // The host's own exit code is printed by a shell inside xvfb-run, whose cleanup may add its own.
            var r = HostProcess.Run(xvfbRun, ["-a", "-s", "-screen 0 1280x720x24", "sh", "-c", "dotnet \"$@\"; echo \"host exit $?\" >&2", "sh",
                HostProcess.HostDll(), "--scene", "demo", "--frames", "10", "--screenshot", shot, "--profile-dir", Path.Combine(dir, "profile")], null, TimeSpan.FromSeconds(120));
            if (r.Stderr.Contains("Xvfb failed to start", StringComparison.Ordinal)) Assert.Skip("Xvfb failed to start.");
            // The echoed line is searched because r.ExitCode is not the host's: the shell ends
            // with the status of echo.
            Assert.True(r.Stderr.Contains("host exit 1", StringComparison.Ordinal), $"exit {r.ExitCode}\n{r.Stderr}");
            Assert.Contains("[error] Screenshot not saved", r.Stderr);
            Assert.DoesNotContain("Screenshot saved", r.Stderr);
            Assert.False(File.Exists(shot));
            var folder = Path.GetDirectoryName(shot)!;
            // Catches a partial PNG left under another name. When "taken" is a file there is no
            // folder to list, and this is passed over.
            if (Directory.Exists(folder)) Assert.DoesNotContain(Directory.GetFiles(folder), f => f.EndsWith(".png", StringComparison.Ordinal));
        }
        finally
        {
            cleanup?.Invoke();
        }
    }

    [Fact]
    public void Only_a_png_written_to_its_end_counts_as_saved()
    {
        var dir = HostProcess.TempDir();
        byte[] png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");
        // Problem is a fragment expected in the message, or null where the file must be accepted.
        // The cut case lacks only its last 8 bytes, so a check of the start alone would let it
        // through.
        var cases = new (string Name, byte[] Bytes, string? Problem)[]
        {
            ("good.png", png, null),
            ("empty.png", [], "empty"),
            ("cut.png", png[..^8], "cut short"),
            ("text.png", "not a picture at all"u8.ToArray(), "not a PNG"),
        };
        foreach (var (name, bytes, problem) in cases)
        {
            var path = Path.Combine(dir, name);
            File.WriteAllBytes(path, bytes);
            var got = Hosting.ScreenshotFile.Check(path);
            if (problem is null) Assert.Null(got);
            else Assert.Contains(problem, got);
        }
        Assert.Contains("no file", Hosting.ScreenshotFile.Check(Path.Combine(dir, "missing.png")));
    }

    /// <summary>
    /// Gives the exit code, or -1 when the program cannot be started, so callers treat a missing
    /// mount command like a failed one.
    /// </summary>
    private static int Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
