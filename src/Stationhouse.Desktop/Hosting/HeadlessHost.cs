using System.Diagnostics;
using System.Numerics;
using Stationhouse.Desktop.Input;
using Stationhouse.Desktop.Ui;
using Stationhouse.Platform.Services.Ads;

namespace Stationhouse.Desktop.Hosting;

/// <summary>
/// Runs the engine with no window and no raylib at all: input comes from a replay (or none) on a
/// virtual 1280 × 720 screen. With a fixed frame time it runs as fast as it can; otherwise each
/// frame takes the real time since the last, paced to the engine's target frame rate.
/// </summary>
public static class HeadlessHost
{
    public static readonly Vector2 VirtualScreen = new(1280f, 720f);

    public static int Run(HostSession session)
    {
        var engine = session.Engine;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        double nextFrameAt = last;
        Span<double> phases = stackalloc double[5];
        var adPanel = new AdOverlayPanel();
        var previous = InputFrame.Idle;
        while (true)
        {
            double t0 = clock.Elapsed.TotalSeconds;
            float dt;
            if (session.Options.FixedDeltaTime is { } fixedDt) dt = fixedDt;
            else
            {
                dt = (float)(t0 - last);
                if (session.Frame == 0 || dt <= 0f) dt = 1f / TargetFps(engine.TargetFrameRate);
            }
            last = t0;

            var devices = session.Autoplay?.Next(InputFrame.Idle, VirtualScreen, dt) ?? InputFrame.Idle;
            var input = session.NextInput(devices);
            session.Scan.Scan(engine.Scene);
            // As in the window, a full-screen ad takes the pointer until it closes.
            var ad = AdOverlayPanel.Showing(engine.Services.Get<AdNetworkClient>(), engine.Services.Get<RegionalAdNetworkClient>());
            if (ad is not null) adPanel.Update(ad, input, previous, VirtualScreen);
            session.Router.Apply(input, session.Scan, VirtualScreen, dt, blocked: ad is not null);
            previous = input;
            double t1 = clock.Elapsed.TotalSeconds;
            engine.Step(dt);
            double t2 = clock.Elapsed.TotalSeconds;

            double idle = 0;
            if (session.Options.FixedDeltaTime is null)
            {
                nextFrameAt += 1.0 / TargetFps(engine.TargetFrameRate);
                // A late frame moves the schedule instead of being made up with a burst of quick ones.
                if (nextFrameAt < t2) nextFrameAt = t2;
                double wait = nextFrameAt - t2;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                idle = clock.Elapsed.TotalSeconds - t2;
            }
            phases[0] = t1 - t0;
            phases[1] = t2 - t1;
            phases[2] = 0;
            phases[3] = 0;
            phases[4] = idle;
            session.Stats.AddFrame(clock.Elapsed.TotalSeconds, phases);
            if (session.EndFrame(dt)) break;
        }
        return 0;
    }

    public static int TargetFps(int engineTarget) => engineTarget > 0 ? engineTarget : 60;
}
