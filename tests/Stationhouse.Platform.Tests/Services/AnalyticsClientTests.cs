/*
 * Checks that AnalyticsClient appends design events to an analytics.jsonl file, one JSON object
 * per line, and reports them to the log. The tests drive a real client against a temporary folder
 * and read the file back from disk, while a memory sink, attached in the constructor before a test
 * body runs, collects the log lines. The cases cover the exact bytes written, ids that need
 * escaping, and a folder that cannot be created.
 */
using System.Text.Json;
using Stationhouse.Platform.Services.Analytics;

namespace Stationhouse.Platform.Tests.Services;

public sealed class AnalyticsClientTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps cases apart.
    /// Nothing is created on disk here.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stationhouse-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly MemoryLogSink _sink = new();

    public AnalyticsClientTests() => _log.AddSink(_sink);

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, which is what remains if a test fails
        // before its first write.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Each_design_event_is_one_json_line_with_a_time_stamp_and_a_log_line()
    {
        // The fixed clock makes the output exact: 10:15:30.250 at +02:00 must be written as
        // 08:15:30.250Z, so the stamp is converted to UTC and keeps its milliseconds.
        var time = new DateTimeOffset(2026, 12, 23, 10, 15, 30, 250, TimeSpan.FromHours(2));
        var client = new AnalyticsClient(Path.Combine(_folder, "profile"), _log, () => time);
        client.Initialize();
        client.DesignEvent("ItemUnlocked:CellRoom2");
        client.DesignEvent("MoneyLevelReached:12", 3f);

        var lines = File.ReadAllLines(client.FilePath);
        Assert.Equal(
        [
            """{"time":"2026-12-23T08:15:30.250Z","type":"design","id":"ItemUnlocked:CellRoom2"}""",
            """{"time":"2026-12-23T08:15:30.250Z","type":"design","id":"MoneyLevelReached:12","value":3}""",
        ], lines);
        // Plain UTF-8 from the first byte: no byte-order mark before the first object.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(string.Join("\n", lines) + "\n"), File.ReadAllBytes(client.FilePath));
        Assert.Equal(Path.Combine(_folder, "profile", "analytics.jsonl"), client.FilePath);
        Assert.True(_sink.Contains(LogLevel.Info, "Analytics design event \"ItemUnlocked:CellRoom2\""));
        Assert.Equal(2, client.EventCount);
    }

    [Theory]
    [InlineData("Error:quote\"and\\backslash")]
    [InlineData("line\nbreak\u0000nul")]
    [InlineData("ItemUnlocked:Камера")]
    public void Ids_with_quotes_breaks_or_any_script_stay_on_one_line_and_read_back_unchanged(string id)
    {
        // Initialize is left out on purpose: events sent before it are still written, but carry
        // the beforeInit flag asserted below.
        var client = new AnalyticsClient(_folder, _log);
        client.DesignEvent(id);
        // ReadAllLines splits on a raw line break, so an unescaped one in the id would give two
        // lines and fail Assert.Single.
        var lines = File.ReadAllLines(client.FilePath);
        var line = Assert.Single(lines);
        using var doc = JsonDocument.Parse(line);
        Assert.Equal(id, doc.RootElement.GetProperty("id").GetString());
        Assert.True(doc.RootElement.GetProperty("beforeInit").GetBoolean());
        Assert.True(DateTimeOffset.TryParse(doc.RootElement.GetProperty("time").GetString(), out _));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_logged_once_and_nothing_throws()
    {
        Directory.CreateDirectory(_folder);
        string blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "a file where the profile folder should be");
        var client = new AnalyticsClient(blocker, _log);
        client.DesignEvent("a");
        client.DesignEvent("b");
        Assert.Equal(0, client.EventCount);
        // Two events failed, yet one error is expected, so the second failure must stay silent.
        Assert.Single(_sink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not write"));
    }
}
