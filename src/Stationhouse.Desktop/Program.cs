using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Stationhouse.Desktop.Cli;
using Stationhouse.Desktop.Hosting;

namespace Stationhouse.Desktop;

/// <summary>
/// Entry point: parses the command line, then runs the headless host or the window. The headless
/// path never reaches a raylib call (without an X display raylib's window setup crashes the process).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        StartTimes.Main = System.Diagnostics.Stopwatch.GetTimestamp();
        var warmup = StartWarmup.Begin(args);
        var parsed = CommandLine.Parse(args);
        if (parsed.HelpRequested)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine($"stationhouse: {parsed.Error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        try
        {
            warmup?.Continue(options);
            return Run(options, Console.Out, Console.Error, warmup);
        }
        catch (Exception ex)
        {
            // A fault of ours: the session's Dispose has already committed the profile on the way out.
            Console.Error.WriteLine($"stationhouse: unexpected error, the game stopped: {ex.GetType().Name}: {ex.Message}");
            Console.Error.WriteLine(ex.ToString());
            return 1;
        }
    }

    /// <summary>Exit code of a run whose last changes to the profile could not be saved.</summary>
    public const int ExitUnsaved = 3;

    public static int Run(HostOptions options, TextWriter output, TextWriter error, StartWarmup? warmup = null)
    {
        // Before the display check, so a refused path is told the same with or without a display.
        if (HostSession.CheckOutputs(options, error) is { } refused) return refused;
        if (options.ExportSounds is { } soundsDir)
            return Audio.SoundExport.Run(soundsDir, ProfileLocation.Resolve(options.ProfileDir, Environment.GetEnvironmentVariable), output, error);
        if (!options.Headless && DisplayCheck.Problem(Environment.GetEnvironmentVariable, DisplayCheck.Answers) is { } problem)
        {
            error.WriteLine($"stationhouse: {problem}");
            return 1;
        }
        // Ctrl+C, SIGTERM and SIGHUP are caught from before the profile opens and the scene loads, so
        // one that comes while the game is still starting stops it after its first frame, profile
        // committed, instead of killing it half loaded.
        var stop = new StopRequest();
        Console.CancelKeyPress += stop.OnCancelKey;
        try
        {
            using var onTerm = OnSignal(PosixSignal.SIGTERM, "SIGTERM", stop);
            using var onHup = OnSignal(PosixSignal.SIGHUP, "SIGHUP", stop);
            int code = HostSession.TryStart(options, error, out var session, warmup);
            if (session is null) return code;
            using (session)
            {
                stop.Attach(session);
                try
                {
                    code = options.Headless ? HeadlessHost.Run(session) : RunWindow(session);
                }
                finally
                {
                    // From here a Ctrl+C ends the process at once.
                    Console.CancelKeyPress -= stop.OnCancelKey;
                }
                session.Finish(output, error, options.Headless ? "headless" : "window");
                // Only the summary's write failed: the run itself went well.
                if (code == 0 && session.SummaryFailed) code = 1;
            }
            // The last commit failed (the log says so): the run did not end well, whatever else went right.
            if (session.LastChangesLost) code = ExitUnsaved;
            return code;
        }
        finally
        {
            Console.CancelKeyPress -= stop.OnCancelKey;
        }
    }

    /// <summary>
    /// A stop asked for by Ctrl+C or a signal: handed to the session, or kept until there is one.
    /// The first one ends the run cleanly (the frame finishes, the profile is committed and dumped if
    /// asked, the log says why); a second one ends the process the usual way.
    /// </summary>
    private sealed class StopRequest
    {
        private readonly Lock _gate = new();
        private HostSession? _session;
        private string? _pending;

        public void Attach(HostSession session)
        {
            lock (_gate)
            {
                _session = session;
                if (_pending is null) return;
                session.StopReason = _pending;
                session.StopRequested = true;
            }
        }

        /// <summary>True when the stop is taken (the caller then cancels the default end of the process).</summary>
        public bool Request(string reason)
        {
            lock (_gate)
            {
                if (_session is { } session)
                {
                    if (session.StopRequested) return false;
                    session.StopReason = reason;
                    session.StopRequested = true;
                    return true;
                }
                if (_pending is not null) return false;
                _pending = reason;
                return true;
            }
        }

        public void OnCancelKey(object? sender, ConsoleCancelEventArgs e)
        {
            if (Request("Ctrl+C")) e.Cancel = true;
        }
    }

    private static PosixSignalRegistration? OnSignal(PosixSignal signal, string name, StopRequest stop)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, ctx =>
            {
                if (stop.Request(name)) ctx.Cancel = true;
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    // Kept out of line so that running headless never loads the window host's code.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunWindow(HostSession session) => WindowHost.Run(session);
}
