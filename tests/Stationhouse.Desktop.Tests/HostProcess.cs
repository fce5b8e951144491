/*
 * Helpers for tests that need the real program in its own process. HostDll finds the built
 * assembly, Run starts a command and collects its exit code and both outputs, and Which and
 * TempDir supply tools and working folders. A test usually passes the path from HostDll to
 * "dotnet" through Run.
 */
using System.Diagnostics;

namespace Stationhouse.Desktop.Tests;

/// <summary>Starts the built host (the Desktop project's own output) as a separate process.</summary>
internal static class HostProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>The host's Stationhouse.dll, built next to these tests by the project reference.</summary>
    public static string HostDll()
    {
        // Climbs from the test output folder until a folder holds the solution file, which marks
        // the root of the repository.
        var baseDir = AppContext.BaseDirectory;
        var dir = new DirectoryInfo(baseDir);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Stationhouse.slnx"))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException($"No repository above {baseDir}");
        // Same configuration and framework folder as this test assembly (…/bin/Debug/net10.0/).
        var tfm = new DirectoryInfo(baseDir.TrimEnd(Path.DirectorySeparatorChar)).Name;
        // For a path ending in bin/Debug/net10.0/ the last folder is the framework and its parent,
        // Debug, the configuration. The trailing separator is trimmed first.
        var config = new DirectoryInfo(baseDir.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
        var dll = Path.Combine(dir.FullName, "src", "Stationhouse.Desktop", "bin", config, tfm, "Stationhouse.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"The host is not built: {dll}");
        return dll;
    }

    public static Result Run(string fileName, IEnumerable<string> args, Action<ProcessStartInfo>? setup, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(fileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        setup?.Invoke(psi);
        using var p = Process.Start(psi)!;
        // Both pipes are read while the process runs. If one were left unread, a talkative child
        // could fill it and block until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // The whole tree is killed because a wrapper such as xvfb-run starts the host as its
            // own child.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{fileName} did not finish in {timeout}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Where an executable is on the PATH, or null.</summary>
    public static string? Which(string name)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var f = Path.Combine(d, name);
            // Folders are tried in PATH order and the first match wins.
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public static string TempDir()
    {
        // The random part keeps tests that run at the same time out of each other's folders.
        var d = Path.Combine(Path.GetTempPath(), "stationhouse-tests-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(d);
        return d;
    }
}
