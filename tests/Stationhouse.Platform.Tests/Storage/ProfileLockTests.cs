/*
 * Checks that a profile folder can be open only once at a time, both within one process and across
 * processes. While the first store is open, a second Open in this process must throw and a child
 * process must exit with the locked code, both giving the same message; after the first store is
 * disposed, a new child must succeed.
 */
using System.Text;
using Stationhouse.Platform.Storage;
using Xunit;

namespace Stationhouse.Platform.Tests.Storage;

public sealed class ProfileLockTests
{
    [Fact]
    public async Task ASecondOpenerIsRefusedUntilTheFirstCloses()
    {
        using var folder = new TempProfileFolder();
        string expected = $"The profile at {folder.Path} is already open in another Stationhouse process.";

        using (folder.Open())
        {
            var inProcess = Assert.Throws<ProfileLockedException>(() => folder.Open());
            Assert.Equal(expected, inProcess.Message);

            var (exitCode, output) = await RunOpenerAsync(folder.Path);
            Assert.Equal((StoreChild.LockedExitCode, expected), (exitCode, output));
        }

        Assert.Equal((StoreChild.OpenedExitCode, "opened"), await RunOpenerAsync(folder.Path));
    }

    private static async Task<(int ExitCode, string Output)> RunOpenerAsync(string folder)
    {
        var stderr = new StringBuilder();
        using var child = StoreChild.Start("open", folder, stderr);
        // Output is read to its end before waiting, since a child blocked on a full pipe would
        // never exit.
        string output = await child.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        await child.WaitForExitAsync(TestContext.Current.CancellationToken);
        // For an unexpected exit code the error output is added to the text, so that the failed
        // assertion shows why the child broke.
        return (child.ExitCode, output.Trim() + (child.ExitCode is StoreChild.OpenedExitCode or StoreChild.LockedExitCode ? "" : $" / stderr: {stderr}"));
    }
}
