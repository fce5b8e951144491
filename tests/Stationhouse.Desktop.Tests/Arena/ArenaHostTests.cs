/*
 * Runs the desktop host as a separate process on the arena scene, feeding it a scripted input
 * replay and a temporary profile folder. The headless test judges the run by its exit code, its
 * error output and the profile printed at the end; the windowed one reads back a screenshot and
 * skips when no virtual X server is available.
 */
using System.Text.Json;

namespace Stationhouse.Desktop.Tests.Arena;

/// <summary>The arena through the real host: a whole round headless, and a round drawn under Xvfb.</summary>
public class ArenaHostTests
{
    // W from frame 10 enters core play through the joystick, as a first drag does.
    private const string Replay = "stationhouse-input 1\n10 keys W\n120 keys D\n300 keys S+A\n500 keys -\n";

    [Fact]
    public void A_whole_round_plays_headless_from_the_first_key_to_the_finish_without_an_error()
    {
        var dir = HostProcess.TempDir();
        var replay = Path.Combine(dir, "round.txt");
        File.WriteAllText(replay, Replay);
        // At this fixed step 36 seconds are about 2160 frames, far beyond the replay's last entry
        // at frame 500.
        var r = HostProcess.Run("dotnet", [HostProcess.HostDll(), "--headless", "--scene", "arena", "--seconds", "36", "--fixed-dt", "0.0166667",
            "--profile-dir", dir, "--replay", replay, "--dump-profile"], null, TimeSpan.FromSeconds(90));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.DoesNotContain("[error]", r.Stderr, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("[warning]", r.Stderr, StringComparison.OrdinalIgnoreCase);
        // The whole of standard output is parsed, so the host may print nothing there but the
        // profile.
        using var json = JsonDocument.Parse(r.Stdout);
        // One entry into core play; "Continue" was not pressed, so the level is unchanged.
        Assert.Equal(1, json.RootElement.GetProperty("PlayedLevelsCount").GetInt32());
    }

    [Fact]
    public void The_arena_draws_a_round_in_a_window()
    {
        var xvfbRun = HostProcess.Which("xvfb-run");
        if (xvfbRun is null) Assert.Skip("No X server can be had: xvfb-run is not installed.");
        var dir = HostProcess.TempDir();
        var shot = Path.Combine(dir, "arena.png");
        var replay = Path.Combine(dir, "round.txt");
        File.WriteAllText(replay, Replay);
        // The run stops at 400 frames, so the shot is taken while the keys set at frame 300 are
        // still held.
        var r = HostProcess.Run(xvfbRun, ["-a", "-s", "-screen 0 1280x720x24", "dotnet", HostProcess.HostDll(),
            "--scene", "arena", "--frames", "400", "--fixed-dt", "0.0166667", "--screenshot", shot, "--profile-dir", dir, "--replay", replay],
            null, TimeSpan.FromSeconds(180));
        // Only a display that failed to start is skipped; other failures reach the assertion below
        // with their output.
        if (r.ExitCode != 0 && r.Stderr.Contains("Xvfb failed to start", StringComparison.Ordinal))
            Assert.Skip("No X server can be had: Xvfb failed to start.");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.DoesNotContain("[error]", r.Stderr, StringComparison.OrdinalIgnoreCase);
        var (w, h, rgba) = PngReader.Read(shot);
        Assert.Equal((1280, 720), (w, h));
        var colours = new HashSet<int>();
        // Keeps the top four bits of red, green and blue and ignores alpha, so near-equal shades
        // count once: (255, 128, 16) becomes 0xF81. A blank or nearly flat picture cannot pass 60.
        for (int i = 0; i < rgba.Length; i += 4) colours.Add((rgba[i] >> 4) << 8 | (rgba[i + 1] >> 4) << 4 | rgba[i + 2] >> 4);
        Assert.True(colours.Count > 60, $"{colours.Count} distinct colours");
    }
}
