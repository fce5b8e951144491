using System.Numerics;
using System.Text.Json;
using Stationhouse.Desktop.Cli;
using Stationhouse.Desktop.Hosting;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Desktop.Tests.Reliability;

/// <summary>
/// One recording, played through the headless host and through the window: both run the frame the
/// same way, so a full-screen ad blocks the recorded walk in both and the officer ends in the same place.
/// </summary>
[Collection(InProcessGame.Name)]
public class SameFrameTests
{
    // At 0.1 s a frame the periodic interstitial comes up at 120 s of game time, about frame 1200.
    // The recording starts play, then holds Left while that ad is on screen, then again after it,
    // into the zone of "Large cell 1", where the officer stands until the end.
    private const float Dt = 0.1f;
    private const int Frames = 1450;
    private const string Recording = """
        stationhouse-input 1
        0 keys Up
        1 keys -
        1203 keys Left
        1240 keys -
        1330 keys Left
        1366 keys -
        """;

    private static string Prepare(string dir)
    {
        using (var store = SqliteKeyValueStore.Open(dir, new Log()))
        {
            store.SetInt("EarnedPoints", 1000);
            store.Commit();
        }
        string replay = Path.Combine(dir, "walk.txt");
        File.WriteAllText(replay, Recording);
        return replay;
    }

    [Fact]
    public void Headless_play_input_is_blocked_while_a_full_screen_ad_shows_as_in_the_window()
    {
        var dir = HostProcess.TempDir();
        var options = new HostOptions { Headless = true, Frames = Frames, FixedDeltaTime = Dt, ProfileDir = dir, Replay = Prepare(dir) };
        Assert.Equal(0, HostSession.TryStart(options, TextWriter.Null, out var session));
        using (session)
        {
            var player = session!.Engine.Scene.Find("Player")!;
            var path = new List<(long Frame, bool Ad, Vector3 At)>();
            var loop = new FrameLoop(session, new HeadlessHost.Devices(false))
            {
                AfterFrame = l => path.Add((session.Frame, l.ShowingAd is not null, player.Transform.Position)),
            };
            Assert.Equal(0, loop.Run());

            var held = path.Where(p => p.Frame is > 1203 and <= 1240).ToList();
            Assert.True(held.Count(p => p.Ad) >= 20, "the interstitial was not on screen while Left was held: "
                + string.Join(' ', path.Where(p => p.Ad).Select(p => p.Frame).Take(5)));
            // Not a step while the ad is up; the second hold, after it, walks.
            var underAd = held.Where(p => p.Ad).ToList();
            Assert.True(Vector3.Distance(underAd[0].At, underAd[^1].At) < 0.01f, $"walked {Vector3.Distance(underAd[0].At, underAd[^1].At)} m under the ad");
            var after = path.Where(p => p.Frame is > 1330 and <= 1346).ToList();
            Assert.DoesNotContain(after, p => p.Ad);
            Assert.True(Vector3.Distance(after[0].At, after[^1].At) > 2f, "the hold after the ad did not walk");
        }
    }

    [Fact]
    public void One_recording_through_the_window_and_headless_gives_the_same_profile()
    {
        var xvfbRun = HostProcess.Which("xvfb-run");
        if (xvfbRun is null) Assert.Skip("No X server can be had: xvfb-run is not installed.");
        string Dump(bool window)
        {
            var dir = HostProcess.TempDir();
            string replay = Prepare(dir);
            string[] args = [HostProcess.HostDll(), "--frames", $"{Frames}", "--fixed-dt", "0.1", "--profile-dir", dir, "--replay", replay, "--dump-profile"];
            var r = window
                ? HostProcess.Run(xvfbRun, ["-a", "-s", "-screen 0 1280x720x24", "dotnet", .. args], null, TimeSpan.FromSeconds(180))
                : HostProcess.Run("dotnet", [.. args, "--headless"], psi => psi.Environment.Remove("DISPLAY"), TimeSpan.FromSeconds(120));
            if (window && r.ExitCode != 0 && r.Stderr.Contains("Xvfb failed to start", StringComparison.Ordinal))
                Assert.Skip("No X server can be had: Xvfb failed to start.");
            Assert.True(r.ExitCode == 0, $"{(window ? "window" : "headless")}: exit {r.ExitCode}\n{r.Stderr}");
            using var json = JsonDocument.Parse(r.Stdout);
            return r.Stdout;
        }
        string headless = Dump(window: false);
        string inWindow = Dump(window: true);
        // The walk after the ad crosses a zone, so the coins and the saved layout follow the path.
        Assert.Contains("\"LevelData\": \"<items>", headless);
        Assert.DoesNotContain("\"EarnedPoints\": 1000,", headless);
        Assert.Equal(headless, inWindow);
    }
}
