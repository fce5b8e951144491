/*
 * Checks two ways of keeping a log from growing without bound: a sink that folds repeated lines
 * into counts, and a file sink that rotates by size. The first test drives a simulated clock and
 * reads what reached a MemoryLogSink behind the limiter, so two hours pass without waiting. The
 * second writes real files into a temporary directory and deletes it at the end.
 */
using Xunit;

namespace Stationhouse.Platform.Tests.Diagnostics;

public sealed class LogFloodTests
{
    [Fact]
    public void An_error_repeated_every_frame_is_written_once_then_counted_at_most_once_a_minute()
    {
        long now = 0;
        var seen = new MemoryLogSink();
        var sink = new RepeatLimitingSink([seen], () => now, 60_000);
        var log = new Log();
        log.AddSink(sink);
        // Two hours at 60 frames a second of the same failing commit, with other lines between.
        for (int frame = 0; frame < 2 * 3600 * 60; frame++)
        {
            // Milliseconds from the frame number, in long arithmetic: frame 60 gives 1,000 and the
            // last frame, 431,999, gives 7,199,983.
            now = frame * 1000L / 60;
            log.Error("Saving the profile failed: disk full");
            if (frame % 36_000 == 0) log.Info($"checkpoint {frame}");
            if (frame == 5) log.Warning("something else");
        }
        // Writes out the count still held back, so the last error line carries the full total:
        // 432,000 errors less the first, which was written itself.
        sink.Flush();

        var errors = seen.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Equal("Saving the profile failed: disk full", errors[0]);
        Assert.InRange(errors.Count, 100, 125); // the first line, then one count a minute
        Assert.StartsWith("… repeated 3,600 times: Saving the profile failed", errors[1]);
        Assert.EndsWith("(431,999 in all): Saving the profile failed: disk full", errors[^1]);
        Assert.Single(seen.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal(12, seen.Lines.Count(l => l.Level == LogLevel.Info)); // info lines always pass
    }

    [Fact]
    public void The_log_file_rotates_at_its_size_limit_and_keeps_one_older_copy()
    {
        var dir = Directory.CreateTempSubdirectory("sh-log-").FullName;
        var path = Path.Combine(dir, "stationhouse.log");
        // The block closes the sink before the files are measured and read.
        using (var sink = new FileLogSink(path, maxBytes: 10_000))
        {
            // About 69 characters a line makes some 69,000 in all, enough to pass the limit
            // several times.
            for (int i = 0; i < 1000; i++) sink.Write(new LogLine(LogLevel.Info, $"line {i} " + new string('x', 60)));
        }
        Assert.True(new FileInfo(path).Length <= 10_000 + 200);
        Assert.True(new FileInfo(path + ".1").Length <= 10_000 + 200);
        Assert.Equal(2, Directory.GetFiles(dir).Length);
        Assert.EndsWith("line 999 " + new string('x', 60), File.ReadAllLines(path)[^1]);
        Directory.Delete(dir, recursive: true);
    }
}
