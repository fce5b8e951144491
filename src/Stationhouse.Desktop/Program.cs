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
            return Run(options, Console.Out, Console.Error);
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

    public static int Run(HostOptions options, TextWriter output, TextWriter error)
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
        int code = HostSession.TryStart(options, error, out var session);
        if (session is null) return code;
        using (session)
        {
            ConsoleCancelEventHandler onCancel = (_, e) =>
            {
                // The first Ctrl+C ends the run cleanly (profile saved); a second one kills it.
                if (session.StopRequested) return;
                e.Cancel = true;
                session.StopReason = "Ctrl+C";
                session.StopRequested = true;
            };
            Console.CancelKeyPress += onCancel;
            // SIGTERM (a shutdown, `kill`) and SIGHUP (the terminal closed) end the run like Ctrl+C:
            // the frame finishes, the profile is committed and dumped if asked, the log says so.
            using var onTerm = OnSignal(PosixSignal.SIGTERM, "SIGTERM", session);
            using var onHup = OnSignal(PosixSignal.SIGHUP, "SIGHUP", session);
            try
            {
                code = options.Headless ? HeadlessHost.Run(session) : RunWindow(session);
            }
            finally
            {
                Console.CancelKeyPress -= onCancel;
            }
            session.Finish(output, error, options.Headless ? "headless" : "window");
            // Only the summary's write failed: the run itself went well.
            if (code == 0 && session.SummaryFailed) code = 1;
        }
        // The last commit failed (the log says so): the run did not end well, whatever else went right.
        if (session.LastChangesLost) code = ExitUnsaved;
        return code;
    }

    private static PosixSignalRegistration? OnSignal(PosixSignal signal, string name, HostSession session)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, ctx =>
            {
                // A second signal while the first is being handled ends the process the usual way.
                if (session.StopRequested) return;
                ctx.Cancel = true;
                session.StopReason = name;
                session.StopRequested = true;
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
