using System.Globalization;
using System.Text.RegularExpressions;

namespace Stationhouse.Desktop.Tests.Reliability;

/// <summary>
/// The window's drawing keeps no per-frame garbage once warm: the renderer makes no GPU buffers after
/// its first frames and the draw path allocates next to nothing on the managed heap. Either kind of
/// per-frame allocation is what makes a long session's memory climb.
/// </summary>
public partial class WindowMemoryTests
{
    [GeneratedRegex(@"after warm-up: (\d+) GPU buffers made \((\d+) in all\), drawing allocated ([\d.]+) B a frame over (\d+) frames")]
    private static partial Regex WarmLine();

    [Theory]
    [InlineData("station", true)]
    [InlineData("arena", false)]
    public void After_warm_up_the_window_makes_no_GPU_buffers_and_the_draw_path_allocates_nothing(string scene, bool autoplay)
    {
        var xvfbRun = HostProcess.Which("xvfb-run");
        if (xvfbRun is null) Assert.Skip("No X server can be had: xvfb-run is not installed.");
        var dir = HostProcess.TempDir();
        List<string> args = ["-a", "-s", "-screen 0 1280x720x24", "dotnet", HostProcess.HostDll(),
            "--scene", scene, "--frames", "420", "--fixed-dt", "0.0166667", "--seed", "3", "--stats", "--profile-dir", dir];
        if (autoplay) args.Add("--autoplay");
        var r = HostProcess.Run(xvfbRun, [.. args], null, TimeSpan.FromSeconds(180));
        if (r.ExitCode != 0 && r.Stderr.Contains("Xvfb failed to start", StringComparison.Ordinal))
            Assert.Skip("No X server can be had: Xvfb failed to start.");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");

        var m = WarmLine().Match(r.Stderr);
        Assert.True(m.Success, "no warm-up line in --stats\n" + r.Stderr);
        int madeAfter = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        int madeInAll = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        double bytesPerFrame = double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        int frames = int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);

        Assert.True(frames >= 250, $"only {frames} frames counted after warm-up");
        // The scene is drawn through the renderer's own buffers (none would mean nothing was drawn).
        Assert.True(madeInAll > 0, "the renderer made no instance buffers at all");
        // Buffers grow by doubling as the station fills up, so a few may still come; one made per
        // frame would be hundreds here.
        Assert.True(madeAfter <= 3, $"{madeAfter} GPU buffers made after warm-up ({madeInAll} in all)");
        // A string or list made every frame costs tens of bytes a frame; a few one-off caches do not.
        Assert.True(bytesPerFrame < 16, $"the draw path allocates {bytesPerFrame} B a frame");
    }
}
