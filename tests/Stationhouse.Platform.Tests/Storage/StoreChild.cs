using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Platform.Tests.Storage;

/// <summary>
/// Runs this test executable as a second process for the lock and crash tests. The child is
/// started as <c>dotnet &lt;this assembly&gt;.dll</c> with <see cref="ModeVariable"/> set; the
/// module initializer below sees it and runs the child's work instead of the test runner.
/// </summary>
internal static class StoreChild
{
    public const int OpenedExitCode = 0;
    public const int LockedExitCode = 3;
    public const int FrameKeyCount = 50;

    private const string ModeVariable = "STATIONHOUSE_STORE_TEST_CHILD";
    private const string FolderVariable = "STATIONHOUSE_STORE_TEST_FOLDER";

    // Bounds the writer in case the test that started it dies before killing it.
    private static readonly TimeSpan WriterLifetime = TimeSpan.FromSeconds(60);

    public static string FrameKey(int i) => $"k{i}";

    /// <summary>Starts a child; <see cref="Process.StandardOutput"/> is redirected, stderr is collected into <paramref name="stderr"/>.</summary>
    public static Process Start(string mode, string folder, StringBuilder stderr)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(StoreChild).Assembly.Location);
        info.Environment[ModeVariable] = mode;
        info.Environment[FolderVariable] = folder;
        var process = new Process { StartInfo = info };
        process.ErrorDataReceived += (_, e) =>
        {
            lock (stderr)
            {
                stderr.AppendLine(e.Data);
            }
        };
        process.Start();
        process.BeginErrorReadLine();
        return process;
    }

    [ModuleInitializer]
    internal static void RunIfChild()
    {
        string? mode = Environment.GetEnvironmentVariable(ModeVariable);
        if (mode is null)
        {
            return;
        }

        string folder = Environment.GetEnvironmentVariable(FolderVariable)
            ?? throw new InvalidOperationException($"{FolderVariable} is not set.");
        Environment.Exit(mode switch
        {
            "open" => OpenOnce(folder),
            "crash-writer" => WriteFrames(folder),
            _ => throw new InvalidOperationException($"Unknown child mode '{mode}'."),
        });
    }

    /// <summary>The running host when it is <c>dotnet</c> itself, else the SDK's, else the one on PATH.</summary>
    private static string DotnetHost()
    {
        string? current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }

        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } sdkHost ? sdkHost : "dotnet";
    }

    private static int OpenOnce(string folder)
    {
        try
        {
            SqliteKeyValueStore.Open(folder, new StderrLog()).Dispose();
            Console.Out.WriteLine("opened");
            return OpenedExitCode;
        }
        catch (ProfileLockedException e)
        {
            Console.Out.WriteLine(e.Message);
            return LockedExitCode;
        }
    }

    /// <summary>Each frame sets <c>frame</c> and k0..k49 to n, commits, then prints n.</summary>
    private static int WriteFrames(string folder)
    {
        using var store = SqliteKeyValueStore.Open(folder, new StderrLog());
        string[] keys = [.. Enumerable.Range(0, FrameKeyCount).Select(FrameKey)];
        var clock = Stopwatch.StartNew();
        for (int n = store.GetInt("frame") + 1; clock.Elapsed < WriterLifetime; n++)
        {
            store.SetInt("frame", n);
            foreach (string key in keys)
            {
                store.SetInt(key, n);
            }

            store.Commit();
            Console.Out.WriteLine(n);
        }

        return 0;
    }

    private sealed class StderrLog : IStoreLog
    {
        public void Info(string message) => Console.Error.WriteLine(message);
        public void Warning(string message) => Console.Error.WriteLine(message);
        public void Error(string message) => Console.Error.WriteLine(message);
    }
}
