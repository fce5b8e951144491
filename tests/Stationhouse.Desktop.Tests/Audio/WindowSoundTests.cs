namespace Stationhouse.Desktop.Tests.Audio;

/// <summary>
/// The window's whole sound path (the bank made on a worker, every sound handed to raylib, the
/// station's music streaming, cues played) run for real against an ALSA null device, which needs
/// no sound card.
/// </summary>
public class WindowSoundTests
{
    [Fact]
    public void The_station_window_loads_and_plays_every_sound_on_a_null_device()
    {
        var xvfbRun = HostProcess.Which("xvfb-run");
        if (xvfbRun is null) Assert.Skip("No X server can be had: xvfb-run is not installed.");
        var dir = HostProcess.TempDir();
        var home = Path.Combine(dir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default {\n  type null\n}\n");
        // A walk so the player's steps are raised and played.
        var replay = Path.Combine(dir, "walk.txt");
        File.WriteAllText(replay, "stationhouse-input 1\n20 stick 0.000 1.000\n140 stick 0.000 0.000\n");
        var r = HostProcess.Run(xvfbRun, ["-a", "-s", "-screen 0 1280x720x24", "dotnet", HostProcess.HostDll(),
            "--frames", "240", "--profile-dir", Path.Combine(dir, "profile"), "--replay", replay, "--stats"],
            psi =>
            {
                psi.Environment["HOME"] = home;
                psi.Environment["STATIONHOUSE_AUDIO"] = "on";
            }, TimeSpan.FromSeconds(180));
        if (r.ExitCode != 0 && r.Stderr.Contains("Xvfb failed to start", StringComparison.Ordinal))
            Assert.Skip("No X server can be had: Xvfb failed to start.");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        if (r.Stderr.Contains("The audio device is not ready", StringComparison.Ordinal))
            Assert.Skip("ALSA's null device could not be opened here.");
        Assert.DoesNotContain("[error]", r.Stderr, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("could not be loaded", r.Stderr, StringComparison.Ordinal);
        var all = Stationhouse.Game.Audio.Sounds.All;
        int effects = all.Count(s => s.Kind == Stationhouse.Platform.Audio.SoundKind.Effect), loops = all.Count - effects;
        Assert.Contains($"Sounds ready: {effects} effects and {loops} music loops", r.Stderr);
        Assert.Matches(@"sound cues raised [1-9]\d*, dropped 0", r.Stderr);
    }
}
