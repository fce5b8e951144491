/*
 * Plays small input recordings into a headless session and checks their effect on the scene. A
 * recording is a header line followed by lines that each start with a frame number, with pointer
 * positions as fractions of the screen. HostSession.TryStart reads it and refuses a bad one, and
 * HeadlessHost.Run then plays the frames, after which the engine's objects can be inspected until
 * the session is disposed.
 */
using Stationhouse.Content.Demo;
using Stationhouse.Desktop.Cli;
using Stationhouse.Desktop.Hosting;

namespace Stationhouse.Desktop.Tests;

/// <summary>A recorded session played back headless into the demo scene, in this process (no raylib is touched).</summary>
[Collection(InProcessGame.Name)]
public class HeadlessReplayTests
{
    [Fact]
    public void A_replayed_click_and_drag_press_the_button_and_walk_the_officer()
    {
        var dir = HostProcess.TempDir();
        var replay = Path.Combine(dir, "input.txt");
        // The confetti button sits at the bottom right (x 1006–1256, y 620–696 of 1280 × 720).
        File.WriteAllText(replay, """
            stationhouse-input 1
            5 pointer 0.8828 0.9139 down
            7 pointer 0.8828 0.9139 up
            10 pointer 0.5000 0.7000 down
            12 pointer 0.5000 0.4000 down
            60 pointer 0.5000 0.4000 up
            """);
        // Eighty frames run past the last recorded event at frame 60, so the release is played
        // too.
        var options = new HostOptions { Scene = SceneChoice.Demo, Figures = 3, Headless = true, Frames = 80, FixedDeltaTime = 1f / 60f, ProfileDir = dir, Replay = replay };
        Assert.Equal(0, HostSession.TryStart(options, TextWriter.Null, out var session));
        using (session)
        {
            var officer = session!.Engine.Scene.Find("Officer")!;
            // The start position is read before the run, because the final check is on the
            // distance gained along Z.
            float z0 = officer.Transform.Position.Z;
            Assert.Equal(0, HeadlessHost.Run(session));
            Assert.Equal(80, session.Frame);
            var hud = session.Engine.Scene.FindFirstObjectOfType<DemoHud>()!;
            Assert.Equal(10, hud.Money);
            // Frames 12 to 60 at 1/60 s each and 4 m/s give 48 / 60 × 4 = 3.2 m, inside the range
            // below.
            var player = officer.GetComponent<DemoPlayer>()!;
            // About 48 frames of a full upward drag at 4 m/s.
            Assert.InRange(player.DistanceWalked, 2.5f, 3.5f);
            Assert.True(officer.Transform.Position.Z > z0 + 2.5f, "an upward drag walks toward +Z");
        }
    }

    [Fact]
    public void A_malformed_replay_is_refused_before_anything_runs()
    {
        var dir = HostProcess.TempDir();
        var replay = Path.Combine(dir, "bad.txt");
        File.WriteAllText(replay, "stationhouse-input 1\n3 pointer 0.5 0.5 down\n2 keys W\n");
        var err = new StringWriter();
        int code = HostSession.TryStart(new HostOptions { Headless = true, ProfileDir = dir, Replay = replay }, err, out var session);
        Assert.Equal(2, code);
        Assert.Null(session);
        Assert.Contains("bad.txt:3: frame 2 comes after frame 3", err.ToString());
    }
}
