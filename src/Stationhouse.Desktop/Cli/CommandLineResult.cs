namespace Stationhouse.Desktop.Cli;

/// <summary>What parsing the command line gave: options to run with, a request for help, or an error.</summary>
public sealed record CommandLineResult(HostOptions? Options, bool HelpRequested, string? Error)
{
    public static CommandLineResult Ok(HostOptions options) => new(options, false, null);
    public static CommandLineResult Help() => new(null, true, null);
    public static CommandLineResult Fail(string error) => new(null, false, error);
}
