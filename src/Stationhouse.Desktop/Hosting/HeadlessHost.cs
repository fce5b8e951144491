using System.Numerics;
using Stationhouse.Desktop.Input;
using Stationhouse.Platform.Services.Haptics;

namespace Stationhouse.Desktop.Hosting;

/// <summary>
/// Runs the engine with no window and no raylib at all: input comes from a replay (or none) on a
/// virtual 1280 × 720 screen, through the same <see cref="FrameLoop"/> as the window (so the pause
/// menu and full-screen ads block play input here too). With a fixed frame time it runs as fast as it
/// can; otherwise each frame takes the real time since the last, paced to the engine's target frame rate.
/// </summary>
public static class HeadlessHost
{
    public static readonly Vector2 VirtualScreen = new(1280f, 720f);

    public static int Run(HostSession session) => new FrameLoop(session, new Devices(session.Options.FixedDeltaTime is null)).Run();

    public static int TargetFps(int engineTarget) => FrameLoop.TargetFps(engineTarget);

    /// <summary>No devices, no drawing; the switches of a window do nothing.</summary>
    internal sealed class Devices(bool realTime) : IFrameHost
    {
        public InputFrame ReadDevices() => InputFrame.Idle;
        public Vector2 ScreenSize => VirtualScreen;
        public bool CloseRequested => false;
        public bool PacesInRealTime => realTime;
        public bool IsFullscreen => false;
        public void ToggleFullscreen() { }
        public void RequestScreenshot() { }
        public void Rumble(RumbleRequest rumble) { }
        public void BeginFrame() { }
        public void Render() { }
        public double DrawSeconds => 0;
        public double PresentSeconds => 0;
    }
}
