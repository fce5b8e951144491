using System.Runtime.CompilerServices;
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
        return Run(options, Console.Out, Console.Error);
    }

    public static int Run(HostOptions options, TextWriter output, TextWriter error)
    {
        if (!options.Headless && DisplayCheck.Problem(Environment.GetEnvironmentVariable, File.Exists) is { } problem)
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
                session.StopRequested = true;
            };
            Console.CancelKeyPress += onCancel;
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
        return code;
    }

    // Kept out of line so that running headless never loads the window host's code.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunWindow(HostSession session) => WindowHost.Run(session);
}
