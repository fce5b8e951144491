/*
 * Replays a recorded pointer press on the HUD through a full headless session and checks that the
 * pause menu opens and game time stops. The profile is prepared first and its store closed, then
 * HostSession opens the same folder and FrameLoop runs 60 fixed steps. A callback after each frame
 * notes the menu state and time scale, and the assertions read those notes once the loop has
 * ended.
 */
using Stationhouse.Desktop.Cli;
using Stationhouse.Desktop.Hosting;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Desktop.Tests;

[Collection(InProcessGame.Name)]
public class HudPauseButtonTests
{
    // Play starts with a key; the HUD's pause button sits at the top right (1184–1256 × 22–86 of 1280 × 720).
    private const string Recording = """
        stationhouse-input 1
        0 keys Up
        2 keys -
        30 pointer 0.9530 0.0750 down
        32 pointer 0.9530 0.0750 up
        """;

    [Fact]
    public void The_hud_pause_button_opens_the_pause_menu_and_stops_game_time_as_esc_does()
    {
        var dir = HostProcess.TempDir();
        using (var store = SqliteKeyValueStore.Open(dir, new Log()))
        {
            store.SetInt(ProfileKeys.Tutorial1.Name, 1);
            store.SetInt(ProfileKeys.Tutorial2.Name, 1);
            store.Commit();
        }
        string replay = Path.Combine(dir, "pause.txt");
        // The press lands at 0.9530 × 1280 ≈ 1220 and 0.0750 × 720 = 54, the middle of the button.
        File.WriteAllText(replay, Recording);
        var options = new HostOptions { Headless = true, Frames = 60, FixedDeltaTime = 1f / 60f, ProfileDir = dir, Replay = replay };
        Assert.Equal(0, HostSession.TryStart(options, TextWriter.Null, out var session));
        using (session)
        {
            var opened = new List<(long Frame, bool Open, float Scale)>();
            var loop = new FrameLoop(session!, new HeadlessHost.Devices(false))
            {
                AfterFrame = l => opened.Add((session!.Frame, l.Menu.IsOpen, session.Engine.Time.TimeScale)),
            };
            Assert.Equal(0, loop.Run());
            // The button is pressed at frame 30 and released at 32. Frames 30 to 35 are left
            // unchecked, so the test does not fix the exact frame on which the menu opens.
            Assert.All(opened.Where(o => o.Frame < 30), o => Assert.False(o.Open));
            var after = opened.Where(o => o.Frame >= 36).ToList();
            Assert.NotEmpty(after);
            Assert.All(after, o => Assert.True(o.Open && o.Scale == 0f, $"frame {o.Frame}: open {o.Open}, time scale {o.Scale}"));
            Assert.False(session!.Engine.PauseRequested);
        }
    }
}
