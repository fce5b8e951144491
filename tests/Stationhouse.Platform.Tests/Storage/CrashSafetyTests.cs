/*
 * Proves that killing a writer process at an arbitrary moment loses no committed frame and leaves
 * no half-written one. A child process keeps committing numbered frames and prints each number
 * after its commit; the test kills it, drains its output, then opens the same profile and compares
 * the stored frame with the last one printed. The three rounds share one folder, so each child
 * builds on what survived the kill before it.
 */
using System.Globalization;
using System.Text;
using Xunit;

namespace Stationhouse.Platform.Tests.Storage;

public sealed class CrashSafetyTests
{
    [Fact]
    public async Task AWriterKilledMidFrameLeavesTheLastCommittedFrame()
    {
        var cancel = TestContext.Current.CancellationToken;
        using var folder = new TempProfileFolder();
        var random = new Random(20261223);
        int reported = 0;

        // Three kills, each child going on from the frame the previous one left.
        for (int round = 0; round < 3; round++)
        {
            var stderr = new StringBuilder();
            using (var child = StoreChild.Start("crash-writer", folder.Path, stderr))
            {
                // Kills once the printed frame is 200 to 999 past the last known one, so the first
                // round stops somewhere from 200 to 999.
                int killAt = reported + 200 + random.Next(800);
                while (reported < killAt)
                {
                    string line = await child.StandardOutput.ReadLineAsync(cancel)
                        ?? throw new InvalidOperationException($"The writer stopped on its own: {stderr}");
                    reported = int.Parse(line, CultureInfo.InvariantCulture);
                }

                child.Kill(); // SIGKILL on Linux and macOS, TerminateProcess on Windows
                await child.WaitForExitAsync(cancel);
                // Numbers printed before the kill may still sit in the pipe. Skipping them would
                // leave reported too low and make the range check below fail.
                string rest = await child.StandardOutput.ReadToEndAsync(cancel);
                foreach (string line in rest.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                {
                    reported = int.Parse(line, CultureInfo.InvariantCulture); // printed only after its commit
                }
            }

            Assert.Equal("ok", folder.QuickCheck());
            var log = new RecordingLog();
            using var store = folder.Open(log);
            Assert.Empty(log.Errors);
            Assert.Empty(log.Warnings);
            int frame = store.GetInt("frame", -1);
            Assert.InRange(frame, reported, reported + 1); // +1: committed, killed before printing
            for (int i = 0; i < StoreChild.FrameKeyCount; i++)
            {
                // A frame writes its number under each of these keys, so one differing value would
                // mean that a commit was applied in part.
                Assert.Equal(frame, store.GetInt(StoreChild.FrameKey(i), -1));
            }

            reported = frame;
        }
    }
}
