/*
 * Starts the built host as a child process through HostProcess and judges it by exit code,
 * standard output, standard error and the files it leaves in a temporary profile folder. One test
 * holds a profile open inside the test process while a child asks for the same folder, so that
 * class joins the InProcessGame collection. The display rules are also checked directly, by
 * handing DisplayCheck a made-up environment and a made-up answer from the server. The window test
 * needs an X server from xvfb-run and is skipped when none can be had.
 */
using System.Text.Json;

namespace Stationhouse.Desktop.Tests;

/// <summary>The real host, started as a process: headless with no display at all, and in a window under Xvfb.</summary>
public class HostSmokeTests
{
    [Fact]
    public void Headless_runs_60_frames_with_no_display_and_prints_only_json_on_stdout()
    {
        var dir = HostProcess.TempDir();
        var r = HostProcess.Run("dotnet", [HostProcess.HostDll(), "--headless", "--frames", "60", "--scene", "demo", "--profile-dir", dir, "--dump-profile"],
            psi =>
            {
                // Both variables go, so a desktop session on the test machine cannot hide a
                // headless run that still needs a display.
                psi.Environment.Remove("DISPLAY");
                psi.Environment.Remove("WAYLAND_DISPLAY");
            }, TimeSpan.FromSeconds(60));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        // Parse takes the whole output as one JSON value, so a single log line on standard output
        // would make it throw. The frame message is therefore looked for on standard error.
        using var json = JsonDocument.Parse(r.Stdout);
        Assert.Equal(JsonValueKind.Object, json.RootElement.ValueKind);
        Assert.Contains("stopped after 60 frames", r.Stderr);
    }

    [Fact]
    public void A_bad_option_exits_2_with_the_usage_text()
    {
        var r = HostProcess.Run("dotnet", [HostProcess.HostDll(), "--frames", "many"], null, TimeSpan.FromSeconds(30));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--frames needs a whole number", r.Stderr);
        Assert.Contains("Usage: Stationhouse", r.Stderr);
    }

    [Fact]
    public void The_window_draws_a_picture_that_is_not_blank_and_F12_saves_one_into_the_profile()
    {
        var xvfbRun = HostProcess.Which("xvfb-run");
        // Assert.Skip throws, so xvfbRun is not null from here on.
        if (xvfbRun is null) Assert.Skip("No X server can be had: xvfb-run is not installed.");
        var dir = HostProcess.TempDir();
        var shot = Path.Combine(dir, "shots", "demo.png");
        // The replay presses F12 once, through the same path as the keyboard.
        var replay = Path.Combine(dir, "f12.txt");
        // F12 goes down at frame 30 and all keys are up at 31, well inside the 120 frames. Holding
        // the key or pressing it again could upset the count of one saved file below.
        File.WriteAllText(replay, "stationhouse-input 1\n30 keys F12\n31 keys -\n");
        // With -a, xvfb-run looks for a free display number, so parallel runs do not collide. The
        // screen size given with -s is the 1280 by 720 that both pictures are checked against.
        var r = HostProcess.Run(xvfbRun, ["-a", "-s", "-screen 0 1280x720x24", "dotnet", HostProcess.HostDll(),
            "--scene", "demo", "--frames", "120", "--screenshot", shot, "--profile-dir", dir, "--replay", replay], null, TimeSpan.FromSeconds(180));
        // Only a failure of Xvfb itself skips the test; a non-zero exit for another reason fails
        // at the next assertion.
        if (r.ExitCode != 0 && r.Stderr.Contains("Xvfb failed to start", StringComparison.Ordinal))
            Assert.Skip("No X server can be had: Xvfb failed to start.");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.DoesNotContain("[error]", r.Stderr, StringComparison.OrdinalIgnoreCase);
        Assert.True(File.Exists(shot), "no screenshot at the exact path asked for\n" + r.Stderr);

        // GetFiles does not look into subfolders, and demo.png does not fit the pattern, so the
        // --screenshot file is not counted here.
        var f12 = Directory.GetFiles(dir, "screenshot-*.png");
        Assert.Single(f12);
        Assert.Equal((1280, 720), (PngReader.Read(f12[0]).Width, PngReader.Read(f12[0]).Height));

        var (w, h, rgba) = PngReader.Read(shot);
        Assert.Equal((1280, 720), (w, h));
        // A blank frame is one colour; the demo has a floor, walls, figures and text.
        double sum = 0, sumSq = 0;
        var colours = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4)
        {
            double l = 0.299 * rgba[i] + 0.587 * rgba[i + 1] + 0.114 * rgba[i + 2];
            sum += l;
            sumSq += l * l;
            // Four bits are kept per channel, so near shades count as one colour: (0x12, 0x34,
            // 0x56) becomes 0x135. Slight shading alone cannot push the count past 60.
            colours.Add((rgba[i] >> 4) << 8 | (rgba[i + 1] >> 4) << 4 | rgba[i + 2] >> 4);
        }
        int n = w * h;
        // Variance is the mean of the squares less the square of the mean. One flat colour gives
        // about 0; half black and half white gives about 16256.
        double variance = sumSq / n - (sum / n) * (sum / n);
        Assert.True(variance > 150, $"luminance variance {variance:0.0}");
        Assert.True(colours.Count > 60, $"{colours.Count} distinct colours");
    }
}

/// <summary>Two copies of the game on one profile folder.</summary>
[Collection(InProcessGame.Name)]
public class ProfileLockTests
{
    [Fact]
    public void A_second_host_on_a_held_profile_prints_why_and_exits_1()
    {
        var dir = HostProcess.TempDir();
        var options = new Cli.HostOptions { Headless = true, ProfileDir = dir, Scene = Cli.SceneChoice.Demo, Frames = 1 };
        // This process holds the profile while a second one tries to open it.
        Assert.Equal(0, Hosting.HostSession.TryStart(options, TextWriter.Null, out var session));
        using (session)
        {
            var r = HostProcess.Run("dotnet", [HostProcess.HostDll(), "--headless", "--frames", "5", "--profile-dir", dir],
                psi => psi.Environment.Remove("DISPLAY"), TimeSpan.FromSeconds(60));
            Assert.Equal(1, r.ExitCode);
            Assert.Contains("already open in another Stationhouse process", r.Stderr);
        }
    }
}

public class DisplayCheckTests
{
    /// <summary>
    /// The third value is what the fake probe answers. Bad names are paired with true, to show that
    /// they are refused whatever a server would say; the Wayland row is paired with false, to show
    /// that no X server is needed there.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, "DISPLAY is not set")]
    [InlineData(":99", null, false, "no X server answers on DISPLAY=:99 (/tmp/.X11-unix/X99)")]
    [InlineData(":0.1", null, false, "DISPLAY=:0.1")]
    [InlineData(":99", null, true, null)]
    [InlineData("remote:10.0", null, false, "no X server answers on DISPLAY=remote:10.0 (remote:6010)")]
    [InlineData("remote:10.0", null, true, null)]
    [InlineData("nonsense", null, true, "is not a display name")]
    [InlineData(":x", null, true, "is not a display name")]
    [InlineData(null, "wayland-0", false, null)]
    public void A_window_is_only_tried_where_a_display_answers(string? display, string? wayland, bool answers, string? problem)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var got = Hosting.DisplayCheck.Problem(k => env.GetValueOrDefault(k), _ => answers);
        if (problem is null) Assert.Null(got);
        else Assert.Contains(problem, got);
    }

    /// <summary>
    /// A local name maps to a socket file and a remote one to port 6000 plus the display number,
    /// with the screen after the dot dropped: localhost:10.0 gives 6010. host:99999 would need port
    /// 105999, above the limit of 65535, so it has no endpoint.
    /// </summary>
    [Theory]
    [InlineData(":0", "/tmp/.X11-unix/X0")]
    [InlineData("unix:3.0", "/tmp/.X11-unix/X3")]
    [InlineData("localhost:10.0", "localhost:6010")]
    [InlineData("[::1]:2", "::1:6002")]
    [InlineData("host:99999", null)]
    [InlineData("host:", null)]
    [InlineData("host:1.", null)]
    public void Display_names_map_to_where_the_server_listens(string display, string? endpoint)
        => Assert.Equal(endpoint, Hosting.DisplayCheck.Parse(display)?.ToString());

    [Fact]
    public void A_display_on_a_port_nobody_listens_on_exits_1_before_the_window_library_is_touched()
    {
        // A port on this machine that was free a moment ago: nothing answers there.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port, which can be read only after Start. Stop then
        // frees it, so that a connection finds no listener.
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        // The display number is the port less 6000, so port 43210 becomes display 37210. A lower
        // port would give a negative number, which is not a display name.
        if (port < 6000) Assert.Skip($"The free port {port} is below the X range.");
        var r = HostProcess.Run("dotnet", [HostProcess.HostDll(), "--scene", "demo", "--frames", "5", "--profile-dir", HostProcess.TempDir()],
            psi => { psi.Environment["DISPLAY"] = $"127.0.0.1:{port - 6000}"; }, TimeSpan.FromSeconds(60));
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("no X server answers on DISPLAY=127.0.0.1:", r.Stderr);
    }

    [Fact]
    public void The_window_host_without_a_display_says_so_and_exits_1_instead_of_crashing()
    {
        var r = HostProcess.Run("dotnet", [HostProcess.HostDll(), "--scene", "demo", "--frames", "5", "--profile-dir", HostProcess.TempDir()],
            psi => { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); }, TimeSpan.FromSeconds(60));
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("run with --headless", r.Stderr);
    }
}
